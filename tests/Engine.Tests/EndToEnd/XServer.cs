using System.Diagnostics;

namespace Tallyfoss.Engine.Tests.EndToEnd;

/// <summary>
/// A display for the window tests: the one in DISPLAY, else an Xvfb started here. When none can
/// be had the tests skip, except under CI (the CI variable set), where they fail.
/// </summary>
public sealed class XServer : IDisposable
{
    private readonly Process? _xvfb;

    public XServer()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display)) { Display = display; return; }
        var xvfb = FindTool("Xvfb");
        if (xvfb == null) { Problem = "no DISPLAY and no Xvfb (apt-get install xvfb)"; return; }
        for (int n = 97; n < 110 && Display == null; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock")) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x720x24 -nolisten tcp") { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            for (int i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{n}") && !p.HasExited; i++) Thread.Sleep(100);
            if (p.HasExited) continue;
            _xvfb = p;
            Display = $":{n}";
        }
        if (Display == null) Problem = "Xvfb did not start";
    }

    public string? Display { get; }

    public string? Problem { get; }

    public static bool InCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    public static string? FindTool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/bin"))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try { _xvfb.Kill(); _xvfb.WaitForExit(5000); } catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}
