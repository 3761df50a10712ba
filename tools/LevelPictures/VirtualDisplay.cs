using System.Diagnostics;

namespace Tallyfoss.LevelPictures;

/// <summary>
/// An Xvfb of our own for the pictures: it picks a free display number itself (-displayfd), so runs of this tool
/// and the window tests never share a screen. Stopped, by its own process, when disposed.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _xvfb;

    public string Name { get; }

    private VirtualDisplay(Process xvfb, string name)
    {
        _xvfb = xvfb;
        Name = name;
    }

    /// <summary>A display large enough for every window size asked for, or null with the reason.</summary>
    public static VirtualDisplay? Start(int width, int height, out string? problem)
    {
        problem = null;
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb == null) { problem = "Xvfb is not installed (apt-get install xvfb)"; return null; }
        var p = Process.Start(new ProcessStartInfo(xvfb, $"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out int n) && !p.HasExited)
            return new VirtualDisplay(p, ":" + n);
        try { p.Kill(); } catch (InvalidOperationException) { }
        p.Dispose();
        problem = "Xvfb did not start";
        return null;
    }

    public void Dispose()
    {
        try { _xvfb.Kill(); _xvfb.WaitForExit(5000); } catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}
