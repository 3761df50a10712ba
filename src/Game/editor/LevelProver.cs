using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Tallyfoss.Game;

/// <summary>
/// Proves a level made in the editor with the level checker in a child process (`levelcheck --prove FILE`), so the
/// editor's frames go on while it searches: whether it is won with plain balls, the fewest balls, the best stars, how
/// many random throws win, the search time and the winning script. The checker is found beside the game's source tree
/// (tools/LevelCheck built), beside the game, or named by <c>TALLYFOSS_LEVELCHECK</c> (its .dll or executable).
/// </summary>
public sealed class LevelProver : IDisposable
{
    public const string CheckerVariable = "TALLYFOSS_LEVELCHECK";

    private Process? _process;
    private readonly Stopwatch _watch = new();
    private string? _line;
    private string _errors = "";

    /// <summary>The verdict once the checker has finished (null while it runs or when it failed).</summary>
    public JsonObject? Verdict { get; private set; }

    /// <summary>Why there is no verdict (the checker missing, failing), or null.</summary>
    public string? Failure { get; private set; }

    public bool Running => _process != null && !Finished();

    public double Seconds => _watch.Elapsed.TotalSeconds;

    /// <summary>The checker: the environment's, else a build of tools/LevelCheck beside the content folder; null when there is none.</summary>
    public static string? FindChecker()
    {
        if (Environment.GetEnvironmentVariable(CheckerVariable) is { Length: > 0 } named) return File.Exists(named) ? named : null;
        var beside = Path.Combine(AppContext.BaseDirectory, "LevelCheck.dll");
        if (File.Exists(beside)) return beside;
        // a game run from the source tree (its build output or its content folder) finds the tree's checker
        // (the newest build of it, Release or Debug)
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetFullPath(Engine.ContentPaths.Root) })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var found = new[] { "Release", "Debug" }.Select(c => Path.Combine(dir.FullName, "tools", "LevelCheck", "bin", c, "net10.0", "LevelCheck.dll"))
                    .Where(File.Exists).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
                if (found != null) return found;
            }
        return null;
    }

    /// <summary>Starts proving a level file; false (with <see cref="Failure"/>) when the checker cannot be started.</summary>
    public bool Start(string levelFile, int samples = 20)
    {
        Verdict = null;
        Failure = null;
        _line = null;
        var checker = FindChecker();
        if (checker == null)
        {
            Failure = "the level checker is not built (dotnet build tools/LevelCheck)";
            return false;
        }
        bool dll = checker.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(dll ? "dotnet" : checker) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (dll) info.ArgumentList.Add(checker);
        foreach (var a in new[] { "--prove", levelFile, "--samples", samples.ToString(System.Globalization.CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        try
        {
            _process = Process.Start(info);
            if (_process == null) throw new InvalidOperationException("no process");
            _process.OutputDataReceived += (_, e) => { if (e.Data?.StartsWith("PROVE ", StringComparison.Ordinal) == true) _line = e.Data; };
            _process.ErrorDataReceived += (_, e) => { if (e.Data != null && _errors.Length < 2000) _errors += e.Data + "\n"; };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Failure = "cannot start the level checker: " + e.Message;
            Engine.Log.Warning($"editor: starting the level checker {checker}: {e}");
            _process = null;
            return false;
        }
        _watch.Restart();
        return true;
    }

    private bool Finished()
    {
        if (_process == null || !_process.HasExited) return false;
        _process.WaitForExit(); // the last lines of output are in
        _watch.Stop();
        try
        {
            if (_line != null) Verdict = JsonNode.Parse(_line["PROVE ".Length..]) as JsonObject;
            else Failure = "the level checker stopped without a verdict: " + _errors.Trim();
        }
        catch (System.Text.Json.JsonException e) { Failure = "the level checker's verdict cannot be read: " + e.Message; }
        _process.Dispose();
        _process = null;
        return true;
    }

    /// <summary>Stops a search still running.</summary>
    public void Dispose()
    {
        if (_process == null) return;
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        _process.Dispose();
        _process = null;
    }
}
