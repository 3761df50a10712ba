/*
 * Runs the repository's built programs as child processes and checks how they answer --help and
 * bad options. RunTool finds the program's dll below the solution folder, in the same
 * configuration and framework folders as this test's own build, and starts it in an empty
 * temporary folder. It hands back the exit code, both output streams and whether that folder
 * stayed empty, which the two theories then judge. The programs must already be built, since
 * nothing here builds them.
 */
using System.Diagnostics;

namespace Tallyfoss.Game.Tests.cli;

/// <summary>
/// Every program of the repository (the game, the tools, the bench) answers --help with its usage
/// and exit code 0, in a process of its own, and writes nothing where it was started.
/// </summary>
public class ToolHelpTests
{
    // the build configuration and framework folders this test runs from (bin/Debug/net10.0)
    private static readonly string s_output = Path.Combine(
        Path.GetFileName(Path.GetDirectoryName(AppContext.BaseDirectory.TrimEnd('/'))!),
        Path.GetFileName(AppContext.BaseDirectory.TrimEnd('/')));

    /// <summary>
    /// Climbs from the test's output folder to the nearest parent holding Tallyfoss.sln, and throws
    /// when it reaches the root of the drive without finding one.
    /// </summary>
    private static string Repository()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tallyfoss.sln"))) return d.FullName;
        throw new InvalidOperationException("Tallyfoss.sln not found above " + AppContext.BaseDirectory);
    }

    private static async Task<(int code, string stdout, string stderr, bool madeNothing)> RunTool(string project, string assembly, params string[] args)
    {
        // For Fuzz in a Debug build this gives tools/Fuzz/bin/Debug/net10.0/Fuzz.dll below the
        // repository.
        var dll = Path.Combine(Repository(), project, "bin", s_output, assembly + ".dll");
        Assert.True(File.Exists(dll), $"{dll} is not built (build Tallyfoss.sln first)");
        var here = Directory.CreateTempSubdirectory("tallyfoss-help-");
        try
        {
            var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = here.FullName, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(dll);
            // ArgumentList passes each entry as one argument, so values with spaces or a leading
            // dash need no quoting.
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // This read is started before stdout is awaited, so both pipes empty together; a child
            // that filled an unread stderr pipe would stall and never close its stdout.
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = await p.StandardOutput.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync(limit.Token);
            // The folder is looked at while the return value is built, which happens before the
            // finally block deletes it.
            return (p.ExitCode, stdout, await stderr, !here.EnumerateFileSystemInfos().Any());
        }
        finally { here.Delete(recursive: true); }
    }

    [Theory]
    [InlineData("src/Tallyfoss", "Tallyfoss", "--headless")]
    [InlineData("tools/Fuzz", "Fuzz", "--inputs")]
    [InlineData("tools/Soak", "Soak", "--frames")]
    [InlineData("tools/PromoGif", "PromoGif", "OUTPUT_FOLDER")]
    [InlineData("tools/GifUpload", "GifUpload", "--key-file")]
    [InlineData("tools/SoundSynth", "SoundSynth", "--check")]
    [InlineData("tools/LevelCheck", "LevelCheck", "--from")]
    [InlineData("tools/LevelPictures", "LevelPictures", "--sizes")]
    [InlineData("bench/Tallyfoss.Bench", "Tallyfoss.Bench", "window-memory")]
    public async Task Each_program_answers_help_with_its_usage_and_exit_code_zero(string project, string assembly, string option)
    {
        var (code, stdout, stderr, madeNothing) = await RunTool(project, assembly, "--help");
        Assert.True(code == 0, $"{assembly} --help exited {code}: {stderr}");
        Assert.Contains("Usage:", stdout);
        // Each row names a word from that program's own usage, so a bare "Usage:" heading is not
        // enough to pass.
        Assert.Contains(option, stdout);
        Assert.True(madeNothing, "asking for help made files (a folder named --help?)");
    }

    /// <summary>
    /// The rows cover unknown options, an option without its value, a required option left out, and
    /// values out of range or not a number. The strings after the expected message become the
    /// program's arguments, so the first row runs LevelCheck with "--from 0".
    /// </summary>
    [Theory]
    [InlineData("tools/LevelCheck", "LevelCheck", "levelcheck: --from counts from 1", "--from", "0")]
    [InlineData("tools/Fuzz", "Fuzz", "fuzz: --inputs must be 0 or more", "--inputs", "-1")]
    [InlineData("tools/Soak", "Soak", "soak: Unrecognized command or argument '--bogus'", "--bogus")]
    [InlineData("tools/PromoGif", "PromoGif", "PromoGif: unknown option '--out'", "--out", "x")]
    [InlineData("tools/SoundSynth", "SoundSynth", "SoundSynth: Required argument missing for option: '--out'", "--out")]
    [InlineData("tools/GifUpload", "GifUpload", "GifUpload: Option '--user' is required", "--file", "a.gif")]
    [InlineData("bench/Tallyfoss.Bench", "Tallyfoss.Bench", "bench: Unrecognized command or argument '--nope'", "frame-garbage", "--nope")]
    [InlineData("bench/Tallyfoss.Bench", "Tallyfoss.Bench", "bench: --frames: 'x' is not a whole number", "frame-garbage", "--frames", "x")]
    public async Task A_bad_option_is_named_and_exits_with_code_two_having_done_nothing(string project, string assembly, string said, params string[] args)
    {
        var (code, _, stderr, madeNothing) = await RunTool(project, assembly, args);
        Assert.True(code == 2, $"{assembly} {string.Join(' ', args)} exited {code}: {stderr}");
        // The message has to be on stderr; stdout is ignored here.
        Assert.Contains(said, stderr);
        Assert.True(madeNothing);
    }
}
