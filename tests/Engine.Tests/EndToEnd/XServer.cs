using System.Diagnostics;

namespace Tallyfoss.Engine.Tests.EndToEnd;

/// <summary>
/// A display for the window tests: an Xvfb started here, else the one in DISPLAY. When none can
/// be had the tests skip, except under CI (the CI variable set), where they fail.
/// </summary>
public sealed class XServer : IDisposable
{
    private readonly Process? _xvfb;

    public XServer() : this(ScreenWidth, ScreenHeight) { }

    /// <summary>A display with a screen of that size (a benchmark's larger windows). Not a constructor: a test class fixture may have only one.</summary>
    public static XServer WithScreen(int screenWidth, int screenHeight) => new(screenWidth, screenHeight);

    private XServer(int screenWidth, int screenHeight)
    {
        // A display of our own whenever Xvfb is there: test assemblies run side by side, and two
        // of them driving one pointer would click into each other's windows.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var xvfb = FindTool("Xvfb");
        if (xvfb == null)
        {
            if (!string.IsNullOrEmpty(display)) Display = display;
            else Problem = "no DISPLAY and no Xvfb (apt-get install xvfb)";
            return;
        }
        // -displayfd lets Xvfb pick a free display number itself and write it out once it listens,
        // so test assemblies starting at the same moment never race for one. The screen is larger
        // than the 1280x720 windows so the pointer can leave a window and come back (see OutsidePoint).
        var p = Process.Start(new ProcessStartInfo(xvfb, $"-displayfd 1 -screen 0 {screenWidth}x{screenHeight}x24 -nolisten tcp") { RedirectStandardError = true, RedirectStandardOutput = true })!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result, out int n) && !p.HasExited)
        {
            _xvfb = p;
            Display = $":{n}";
        }
        else
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        if (Display == null) Problem = "Xvfb did not start";
    }

    public const int ScreenWidth = 1400, ScreenHeight = 800;

    /// <summary>
    /// A root-window point outside any 1280x720 window (placed at the corner or centred). Moving the
    /// pointer there and back into a window makes the X server send it a crossing event: SDL only
    /// counts the mouse as over its window (and MonoGame only reads the buttons) after one.
    /// </summary>
    public static (int x, int y) OutsidePoint => (ScreenWidth - 1, ScreenHeight - 1);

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

    /// <summary>
    /// ImageMagick's <c>import</c>, which captures an X window as it is on the screen. Debian's own
    /// binary first: a stand-in of another tool can come first on PATH.
    /// </summary>
    public static string? FindImport()
    {
        foreach (var p in new[] { "/usr/bin/import-im6.q16", "/usr/bin/import-im7.q16", "/usr/bin/import" })
            if (File.Exists(p)) return p;
        return FindTool("import");
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try { _xvfb.Kill(); _xvfb.WaitForExit(5000); } catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}
