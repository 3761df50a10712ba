/*
 * Publishes the game into a temporary folder with the repository's script, then inspects and runs
 * the result. Start launches each child process and returns its exit code and combined output,
 * which the assertions quote on failure. The checks go in order: precompiled assemblies, desktop
 * files that agree on one id, then a headless run from an empty folder whose state dump and save
 * locations are examined. Bash and the repository's tools folder must be present.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Xml.Linq;

namespace Tallyfoss.Game.Tests.cli;

/// <summary>The release folder tools/publish.sh makes: it starts on its own, headless, from anywhere.</summary>
public sealed class PublishedBuildTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tallyfoss-publish").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Climbs from the test binaries to the nearest folder holding the solution file, so the depth
    /// of the build output folder does not matter.
    /// </summary>
    private static string RepositoryRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Tallyfoss.sln"))) return d.FullName;
            throw new InvalidOperationException("the tests do not run inside the repository");
        }
    }

    private static (int code, string output) Start(string file, IEnumerable<string> args, string workingDirectory, IDictionary<string, string>? env = null)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingDirectory };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) start.Environment[k] = v;
        using var p = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read; reading them
        // one after the other could block the child on a full pipe and leave both sides waiting.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.Result);
    }

    /// <summary>True when the assembly carries precompiled native code beside its IL.</summary>
    private static bool IsReadyToRun(string path)
    {
        using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(path));
        // A file without managed code has no CorHeader, so the pattern gives false instead of
        // failing.
        return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }

    [Fact]
    public void ThePublishedFolderStartsHeadlessFromAnywhereAndKeepsSavesInTheXdgFolders()
    {
        var out_ = Path.Combine(_dir, "tallyfoss");
        var (code, output) = Start("bash", new[] { Path.Combine(RepositoryRoot, "tools", "publish.sh"), out_ }, RepositoryRoot);
        Assert.True(code == 0, "publish failed:\n" + output);

        // the game's own code is precompiled, so the build starts without waiting for the JIT
        foreach (var assembly in new[] { "Tallyfoss.dll", "Tallyfoss.Game.dll", "Tallyfoss.Engine.dll" })
            Assert.True(IsReadyToRun(Path.Combine(out_, assembly)), $"{assembly} is not precompiled (ReadyToRun)");

        // the menu entry, the icon and the metainfo name the same application
        const string id = "io.tallyfoss.Tallyfoss";
        var desktop = File.ReadAllLines(Path.Combine(out_, "share", "applications", id + ".desktop"));
        // Compares whole lines, so the icon name must match the id exactly; for Exec just the key
        // is required.
        Assert.Contains("Icon=" + id, desktop);
        Assert.Contains(desktop, l => l.StartsWith("Exec=", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(out_, "share", "icons", "hicolor", "scalable", "apps", id + ".svg")));
        var meta = XDocument.Load(Path.Combine(out_, "share", "metainfo", id + ".metainfo.xml"));
        Assert.Equal(id, meta.Root!.Element("id")!.Value);
        Assert.Equal(id + ".desktop", meta.Root.Element("launchable")!.Value);

        // started from another folder, with nothing but the XDG variables saying where saves go
        var elsewhere = Directory.CreateDirectory(Path.Combine(_dir, "elsewhere")).FullName;
        // DOTNET_ROOT names a folder that is not created, so a runtime cannot be found through it.
        // The XDG folders do not exist yet either, and the run has to create them. Start adds
        // these to the inherited variables.
        var env = new Dictionary<string, string>
        {
            ["XDG_DATA_HOME"] = Path.Combine(_dir, "xdg-data"),
            ["XDG_STATE_HOME"] = Path.Combine(_dir, "xdg-state"),
            ["DOTNET_ROOT"] = Path.Combine(_dir, "no-dotnet-here"),
        };
        var dump = Path.Combine(_dir, "dump.json");
        (code, output) = Start(Path.Combine(out_, "Tallyfoss"), new[] { "--headless", "--scene", GameScenes.MainMenu, "--until", "1", "--dump-state", dump }, elsewhere, env);
        Assert.True(code == 0, "the published build did not run:\n" + output);
        var state = JsonNode.Parse(File.ReadAllText(dump))!;
        Assert.Equal(GameScenes.MainMenu, (string?)state["scene"]!["name"]);
        Assert.True(Directory.Exists(Path.Combine(_dir, "xdg-data", "tallyfoss")), "no save folder $XDG_DATA_HOME/tallyfoss");
        Assert.True(File.Exists(Path.Combine(_dir, "xdg-state", "tallyfoss", "tallyfoss.log")), "no log in $XDG_STATE_HOME/tallyfoss");
        // The dump path is absolute, so anything found here would have been written relative to
        // the working folder.
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
    }
}
