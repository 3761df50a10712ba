using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Tallyfoss.Game;

/// <summary>
/// Proves a level made in the editor with the level checker in a child process (`levelcheck --prove FILE`), so the
/// editor's frames go on while it searches: whether it is won with plain balls, the fewest balls, the best stars, how
/// many random throws win, the search time and the winning script. The checker is found beside the game's source tree
/// (tools/LevelCheck built), beside the game, or named by <c>TALLYFOSS_LEVELCHECK</c> (its .dll or executable).
/// While it searches the checker prints progress lines, read on the output's own thread and kept as the latest
/// <see cref="Progress"/>, so a frame only looks at a field. A checker that dies, prints no verdict, prints garbage or
/// says nothing for <see cref="SilenceLimit"/> ends with a <see cref="Failure"/> in words; it never throws into the frame.
/// </summary>
public sealed class LevelProver : IDisposable
{
    public const string CheckerVariable = "TALLYFOSS_LEVELCHECK";

    /// <summary>The checker's verdict line starts with this; the JSON follows.</summary>
    public const string VerdictMark = "PROVE ";

    private readonly string? _checker;
    private Process? _process;
    private readonly Stopwatch _watch = new();
    private readonly object _lock = new();
    private string? _line, _garbage;
    private string _errors = "";
    private long _lastHeard;
    private ProveProgress? _progress;

    /// <param name="checker">The checker to run (a .dll or an executable) instead of the one <see cref="FindChecker"/> finds.</param>
    public LevelProver(string? checker = null) => _checker = checker;

    /// <summary>How long the checker may print nothing before it counts as hung and is stopped.</summary>
    public TimeSpan SilenceLimit { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>The verdict once the checker has finished (null while it runs or when it failed).</summary>
    public JsonObject? Verdict { get; private set; }

    /// <summary>Why there is no verdict (the checker missing, failing, hung), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>The checker's latest report of where its search stands, or null before its first.</summary>
    public ProveProgress? Progress
    {
        get { lock (_lock) return _progress; }
    }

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

    /// <summary>
    /// Starts proving a level file; false (with <see cref="Failure"/>) when the checker cannot be started. A proof
    /// already running is stopped first: one prover runs one checker.
    /// </summary>
    public bool Start(string levelFile, int samples = 20)
    {
        Stop();
        Verdict = null;
        Failure = null;
        lock (_lock)
        {
            _line = null;
            _garbage = null;
            _errors = "";
            _progress = null;
        }
        var checker = _checker ?? FindChecker();
        if (checker == null || !File.Exists(checker))
        {
            Failure = checker == null ? GameTexts.Get("Editor.CheckerNotBuilt") : UserLevels.Say("Editor.NoCheckerAt", checker);
            return false;
        }
        bool dll = checker.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(dll ? "dotnet" : checker) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (dll) info.ArgumentList.Add(checker);
        foreach (var a in new[] { "--prove", levelFile, "--samples", samples.ToString(System.Globalization.CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        try
        {
            var process = new Process { StartInfo = info };
            process.OutputDataReceived += (_, e) => Heard(e.Data);
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (_lock) if (_errors.Length < 2000) _errors += e.Data + "\n";
            };
            if (!process.Start()) throw new InvalidOperationException("no process");
            _process = process;
            Volatile.Write(ref _lastHeard, Stopwatch.GetTimestamp());
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Failure = UserLevels.Say("Editor.CheckerNotStarted", e.Message);
            Engine.Log.Warning($"editor: starting the level checker {checker}: {e}");
            _process = null;
            return false;
        }
        _watch.Restart();
        return true;
    }

    /// <summary>A line of the checker's output (on the reader's thread): the verdict, progress, or something else kept for the message.</summary>
    private void Heard(string? data)
    {
        if (data == null) return;
        Volatile.Write(ref _lastHeard, Stopwatch.GetTimestamp());
        lock (_lock)
        {
            if (data.StartsWith(VerdictMark, StringComparison.Ordinal)) _line = data;
            else if (ProveProgress.Parse(data) is { } p) _progress = p;
            else if (data.Trim().Length > 0) _garbage = data.Length > 200 ? data[..200] : data;
        }
    }

    private bool Finished()
    {
        if (_process == null) return true;
        if (!_process.HasExited)
        {
            if (Stopwatch.GetElapsedTime(Volatile.Read(ref _lastHeard)) <= SilenceLimit) return false;
            Stop();
            Failure = UserLevels.Say("Editor.CheckerSilent", SilenceLimit.TotalSeconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
            Engine.Log.Warning($"editor: the level checker said nothing for {SilenceLimit.TotalSeconds:0} s and was stopped");
            return true;
        }
        _process.WaitForExit(); // the last lines of output are in
        _watch.Stop();
        int code = _process.ExitCode;
        string? line, garbage, errors;
        lock (_lock) (line, garbage, errors) = (_line, _garbage, _errors.Trim());
        try
        {
            if (line != null) Verdict = JsonNode.Parse(line[VerdictMark.Length..]) as JsonObject ?? throw new System.Text.Json.JsonException("not an object");
            else
            {
                var why = errors.Length > 0 ? errors : garbage != null ? UserLevels.Say("Editor.CheckerPrinted", garbage) : GameTexts.Get("Editor.CheckerPrintedNothing");
                Failure = UserLevels.Say("Editor.CheckerNoVerdict", code.ToString(System.Globalization.CultureInfo.InvariantCulture), why);
            }
        }
        catch (System.Text.Json.JsonException e) { Failure = UserLevels.Say("Editor.VerdictUnreadable", e.Message); }
        _process.Dispose();
        _process = null;
        return true;
    }

    /// <summary>Stops a proof still running: the checker is ended and there is no verdict (no failure either).</summary>
    public void Cancel()
    {
        if (_process == null) return;
        Stop();
        Verdict = null;
        Failure = null;
    }

    private void Stop()
    {
        if (_process == null) return;
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        _watch.Stop();
        _process.Dispose();
        _process = null;
    }

    /// <summary>Stops a search still running.</summary>
    public void Dispose() => Stop();
}
