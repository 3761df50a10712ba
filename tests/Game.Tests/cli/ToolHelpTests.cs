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

    private static string Repository()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tallyfoss.sln"))) return d.FullName;
        throw new InvalidOperationException("Tallyfoss.sln not found above " + AppContext.BaseDirectory);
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
        var dll = Path.Combine(Repository(), project, "bin", s_output, assembly + ".dll");
        Assert.True(File.Exists(dll), $"{dll} is not built (build Tallyfoss.sln first)");
        var here = Directory.CreateTempSubdirectory("tallyfoss-help-");
        try
        {
            var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = here.FullName, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add("--help");
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = await p.StandardOutput.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync(limit.Token);
            Assert.True(p.ExitCode == 0, $"{assembly} --help exited {p.ExitCode}: {await stderr}");
            Assert.Contains("Usage:", stdout);
            Assert.Contains(option, stdout);
            Assert.Empty(here.EnumerateFileSystemInfos()); // asking for help makes nothing (no folder named --help)
        }
        finally { here.Delete(recursive: true); }
    }
}
