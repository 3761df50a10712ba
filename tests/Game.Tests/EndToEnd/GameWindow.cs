using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json.Nodes;
using SkiaSharp;
using Tallyfoss.Engine.Tests.EndToEnd;

namespace Tallyfoss.Game.Tests.EndToEnd;

/// <summary>
/// The real game executable in a window on the test display, driven with xdotool. What the
/// player sees is checked on captures of the X window itself (ImageMagick's import), not on the
/// game's own render target. Each run has its own folder for settings, log, F12 screenshots, the
/// captures, the screenshot and the state dump written at exit. The folder is removed once the
/// test has <see cref="Passed"/>.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const int Width = 1280, Height = 720;

    /// <summary>Ends the run early (screenshot and dump still written); the run's --until is the safety net.</summary>
    public const string QuitKey = "F10";

    private readonly Process _game;
    private readonly string _display;
    private readonly string _xdotool;
    private readonly string _import;
    private int _captures;
    private readonly ConcurrentQueue<string> _output = new();
    private int _shotsSeen;

    public string Folder { get; }
    public string FinalShot => Path.Combine(Folder, "end.png");
    public string DumpPath => Path.Combine(Folder, "dump.json");
    /// <summary>Where F12 screenshots must go: the run's --state-dir.</summary>
    public string ShotFolder => Path.Combine(Folder, "state", "screenshots");

    /// <summary>The default state folder (XDG_STATE_HOME), which a run given --state-dir must leave alone.</summary>
    public string XdgStateFolder => Path.Combine(Folder, "xdg-state");

    public string LogPath => Path.Combine(Folder, "state", "tallyfoss.log");

    /// <summary>The F12 screenshots written so far, oldest first.</summary>
    public string[] Shots() => Directory.Exists(ShotFolder) ? Directory.GetFiles(ShotFolder, "*.png").OrderBy(f => f, StringComparer.Ordinal).ToArray() : Array.Empty<string>();

    /// <summary>Keep the folder after the run, so its pictures can be looked at: until the test calls <see cref="Passed"/>.</summary>
    public bool Keep { get; set; } = true;

    /// <summary>The test's checks all held: the run's folder can go.</summary>
    public void Passed() => Keep = false;

    public string WindowId { get; private set; } = "";

    /// <summary>The window size asked for (the game shrinks a window that does not fit the screen).</summary>
    public int RequestedWidth { get; }

    public int RequestedHeight { get; }

    private GameWindow(string display, string xdotool, string args, int width, int height, string? settingsJson = null)
    {
        RequestedWidth = width;
        RequestedHeight = height;
        _display = display;
        _xdotool = xdotool;
        _import = XServer.FindImport() ?? "import";
        Folder = Path.Combine(Path.GetTempPath(), "tallyfoss-e2e-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Folder);
        if (settingsJson != null)
        {
            Directory.CreateDirectory(Path.Combine(Folder, "data"));
            File.WriteAllText(Path.Combine(Folder, "data", "settings.json"), settingsJson);
        }
        var dll = Path.Combine(AppContext.BaseDirectory, "Tallyfoss.dll");
        var psi = new ProcessStartInfo("dotnet",
            $"\"{dll}\" {args} --quit-key {QuitKey} --windowed --size {width}x{height} --screenshot \"{FinalShot}\" --dump-state \"{DumpPath}\" " +
            $"--data-dir \"{Path.Combine(Folder, "data")}\" --state-dir \"{Path.Combine(Folder, "state")}\"")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        Environment(psi, display);
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(Folder, "xdg-state");
        _game = Process.Start(psi)!;
        _game.ErrorDataReceived += (_, e) => { if (e.Data != null) _output.Enqueue(e.Data); };
        _game.OutputDataReceived += (_, e) => { if (e.Data != null) _output.Enqueue(e.Data); };
        _game.BeginErrorReadLine();
        _game.BeginOutputReadLine();
    }

    /// <summary>What a windowed run of the game needs here: the display, X11 for SDL, the null sound device, calmer malloc for llvmpipe.</summary>
    public static void Environment(ProcessStartInfo psi, string display)
    {
        psi.Environment["DISPLAY"] = display;
        psi.Environment["SDL_VIDEODRIVER"] = "x11";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["MALLOC_TRIM_THRESHOLD_"] = "536870912";
        psi.Environment["MALLOC_TOP_PAD_"] = "67108864";
    }

    /// <summary>True when the tests can open windows; under CI a missing display or tool fails the test instead.</summary>
    public static bool CanRun(XServer x, out string xdotool)
    {
        xdotool = XServer.FindTool("xdotool") ?? "";
        string? problem = x.Problem ?? (xdotool == "" ? "xdotool is not installed (apt-get install xdotool)"
            : XServer.FindImport() == null ? "ImageMagick's import is not installed (apt-get install imagemagick)" : null);
        if (problem == null) return true;
        if (XServer.InCi) Assert.Fail("window tests need a display under CI: " + problem);
        return false;
    }

    /// <summary>
    /// Starts the game with these options (plus window, screenshot, dump and folders) and waits until it draws and takes keys;
    /// <paramref name="settingsJson"/>, when given, is the stored settings it starts from.
    /// </summary>
    public static GameWindow Start(XServer x, string xdotool, string args, int width = Width, int height = Height, string? settingsJson = null)
    {
        var w = new GameWindow(x.Display!, xdotool, args, width, height, settingsJson);
        try { w.WaitReady(); }
        catch { w.Dispose(); throw; }
        return w;
    }

    public string Output => string.Join("\n", _output);

    private void WaitReady()
    {
        var sw = Stopwatch.StartNew();
        while (WindowId == "" && sw.Elapsed.TotalSeconds < 30 && !_game.HasExited)
        {
            var found = Xdo("search --name \"^Tallyfoss$\"", 5000);
            WindowId = found.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            if (WindowId == "") Thread.Sleep(200);
        }
        Assert.True(WindowId != "", $"no game window appeared (exited: {_game.HasExited}):\n{Output}");
        // the art is built before the first frame; a screenshot taken with F12 proves frames run and keys arrive
        MoveTo(4, Math.Min(RequestedHeight, XServer.ScreenHeight) - 4); // inside the window (keys typed through the focus land there), on no button
        Assert.True(TryShot(30, out var first), $"the game (window {WindowId}, exited: {_game.HasExited}) never answered F12 with a screenshot:\n{Output}");
        first!.Dispose();
    }

    private readonly record struct Result(int Code, string Output, string Error);

    private Result Xdo(string args, int timeoutMs = 10000) => Tool(_xdotool, args, timeoutMs);

    private Result Tool(string tool, string args, int timeoutMs)
    {
        var psi = new ProcessStartInfo(tool, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(); return new Result(-1, "", "xdotool timed out"); }
        return new Result(p.ExitCode, output.Result, error.Result);
    }

    /// <summary>Moves the pointer to a window pixel (y down from the top) without pressing, entering the window from outside.</summary>
    public void MoveTo(int x, int y)
    {
        var (ox, oy) = XServer.OutsidePoint;
        Xdo($"mousemove {ox} {oy}");
        Thread.Sleep(60);
        Xdo($"mousemove --window {WindowId} {x} {y}");
        Thread.Sleep(150);
    }

    /// <summary>A click slow enough for a frame to see both the press and the release, even on a busy machine (frames of several hundred ms).</summary>
    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Xdo("mousedown 1");
        Thread.Sleep(400);
        Xdo("mouseup 1");
        Thread.Sleep(200);
    }

    public void Click((int x, int y) p) => Click(p.x, p.y);

    /// <summary>Presses at a pixel, moves by (dx, dy) in small relative steps (a held button only reports relative motion) and releases.</summary>
    public void Drag(int x, int y, int dx, int dy, int steps = 10)
    {
        MoveTo(x, y);
        Thread.Sleep(150);
        Xdo("mousedown 1");
        Thread.Sleep(300);
        int doneX = 0, doneY = 0;
        for (int i = 1; i <= steps; i++)
        {
            int sx = dx * i / steps - doneX, sy = dy * i / steps - doneY;
            Xdo($"mousemove_relative -- {sx} {sy}");
            doneX += sx;
            doneY += sy;
            Thread.Sleep(100);
        }
        Thread.Sleep(600);
        Xdo("mouseup 1");
        Thread.Sleep(200);
    }

    /// <summary>Lets go of the left button where the pointer is.</summary>
    public void Release()
    {
        Xdo("mouseup 1");
        Thread.Sleep(200);
    }

    /// <summary>
    /// Holds a key for a moment (a press shorter than a frame is missed). Sent to the window
    /// itself; <paramref name="viaFocus"/> types it through the X test extension instead, to
    /// whatever window has the keyboard (without a window manager: the one under the pointer).
    /// </summary>
    public void Key(string name, bool viaFocus = false, int holdMs = 500)
    {
        string target = viaFocus ? "" : $"--window {WindowId} ";
        var down = Xdo($"keydown {target}{name}");
        Thread.Sleep(holdMs);
        Xdo($"keyup {target}{name}");
        Thread.Sleep(100);
        if (down.Code != 0) _output.Enqueue($"(xdotool keydown {name}: exit {down.Code} {down.Error.Trim()})");
    }

    /// <summary>A key pressed and released at once (xdotool's own key stroke: far shorter than a frame).</summary>
    public void Tap(string name)
    {
        var r = Xdo($"key --delay 0 --window {WindowId} {name}");
        if (r.Code != 0) _output.Enqueue($"(xdotool key {name}: exit {r.Code} {r.Error.Trim()})");
        Thread.Sleep(100);
    }

    /// <summary>Takes a screenshot with F12 and decodes it; false when none came within the time.</summary>
    public bool TryShot(double seconds, out SKBitmap? shot)
    {
        shot = null;
        var sw = Stopwatch.StartNew();
        for (int attempt = 0; sw.Elapsed.TotalSeconds < seconds && !_game.HasExited; attempt++)
        {
            // a key sent to the window has always been seen; should one go astray, the next tries
            // the focus path and a longer hold (a slow frame can miss a short press)
            if (attempt % 2 == 1) MoveTo(4, Math.Min(RequestedHeight, XServer.ScreenHeight) - 4); // the focus path needs the pointer in the window (on no button)
            Key("F12", viaFocus: attempt % 2 == 1);
            for (int i = 0; i < 40; i++)
            {
                var files = Shots();
                if (files.Length > _shotsSeen)
                {
                    var file = files[^1];
                    Thread.Sleep(100); // let the writer finish the file
                    shot = SKBitmap.Decode(file);
                    if (shot != null)
                    {
                        _shotsSeen = files.Length;
                        return true;
                    }
                }
                Thread.Sleep(50);
            }
        }
        return false;
    }

    /// <summary>
    /// Captures the game's X window as it is on the screen (kept in the run's folder as
    /// <c>screen-NNN.png</c>); null when the capture failed (noted in <see cref="Output"/>).
    /// </summary>
    public SKBitmap? Capture()
    {
        var file = Path.Combine(Folder, $"screen-{++_captures:000}.png");
        var r = Tool(_import, $"-window {WindowId} \"{file}\"", 20000);
        var bmp = r.Code == 0 && File.Exists(file) ? SKBitmap.Decode(file) : null;
        if (bmp == null) _output.Enqueue($"(import -window {WindowId}: exit {r.Code} {r.Error.Trim()})");
        return bmp;
    }

    /// <summary>The newest capture's file.</summary>
    public string LastCapture => Path.Combine(Folder, $"screen-{_captures:000}.png");

    /// <summary>Captures the window until a capture passes the check; fails with <paramref name="what"/> after the time.</summary>
    public SKBitmap WaitFor(Func<SKBitmap, bool> check, string what, double seconds = 8)
    {
        var shot = Poll(check, seconds);
        if (shot != null) return shot;
        Assert.Fail($"{what}: not seen on the screen within {seconds} s (last capture {LastCapture})\n{Output}");
        return null!;
    }

    /// <summary>Like <see cref="WaitFor"/> but returns false instead of failing.</summary>
    public bool Sees(Func<SKBitmap, bool> check, double seconds)
    {
        using var shot = Poll(check, seconds);
        return shot != null;
    }

    private SKBitmap? Poll(Func<SKBitmap, bool> check, double seconds)
    {
        var sw = Stopwatch.StartNew();
        do
        {
            if (_game.HasExited) return null;
            var shot = Capture();
            if (shot != null)
            {
                if (check(shot)) return shot;
                shot.Dispose();
            }
            Thread.Sleep(150);
        }
        while (sw.Elapsed.TotalSeconds < seconds);
        return null;
    }

    /// <summary>Ends the run with the quit key (its time limit if the key goes astray); returns the state dump it wrote.</summary>
    public JsonObject Quit(double seconds = 60)
    {
        var sw = Stopwatch.StartNew();
        for (int attempt = 0; attempt < 3 && !_game.HasExited; attempt++)
        {
            Key(QuitKey, viaFocus: attempt == 1);
            _game.WaitForExit(TimeSpan.FromSeconds(4));
        }
        bool ended = _game.WaitForExit(TimeSpan.FromSeconds(Math.Max(1, seconds - sw.Elapsed.TotalSeconds)));
        Assert.True(ended, $"the game did not end on its time limit:\n{Output}");
        _game.WaitForExit(); // flush the output readers
        Assert.True(_game.ExitCode == 0, $"the game exited with {_game.ExitCode}:\n{Output}");
        Assert.True(File.Exists(DumpPath), "no state dump was written:\n" + Output);
        return (JsonObject)JsonNode.Parse(File.ReadAllText(DumpPath))!;
    }

    /// <summary>Waits for the run to end by itself (its --until) and returns the state dump it wrote.</summary>
    public JsonObject WaitForEnd(double seconds)
    {
        bool ended = _game.WaitForExit(TimeSpan.FromSeconds(seconds));
        Assert.True(ended, $"the game did not end on its time limit within {seconds} s:\n{Output}");
        _game.WaitForExit();
        Assert.True(_game.ExitCode == 0, $"the game exited with {_game.ExitCode}:\n{Output}");
        Assert.True(File.Exists(DumpPath), "no state dump was written:\n" + Output);
        return (JsonObject)JsonNode.Parse(File.ReadAllText(DumpPath))!;
    }

    /// <summary>Runs the game headless with these options and returns its state dump.</summary>
    public static JsonObject RunHeadless(string args, string folder)
    {
        Directory.CreateDirectory(folder);
        var dump = Path.Combine(folder, "dump.json");
        var dll = Path.Combine(AppContext.BaseDirectory, "Tallyfoss.dll");
        var psi = new ProcessStartInfo("dotnet",
            $"\"{dll}\" --headless {args} --dump-state \"{dump}\" --data-dir \"{Path.Combine(folder, "data")}\" --state-dir \"{Path.Combine(folder, "state")}\"")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the headless run did not end");
        Assert.True(p.ExitCode == 0, $"the headless run exited with {p.ExitCode}:\n{output.Result}{error.Result}");
        return (JsonObject)JsonNode.Parse(File.ReadAllText(dump))!;
    }

    public int ProcessId => _game.Id;

    public bool HasExited => _game.HasExited;

    public void Dispose()
    {
        if (!_game.HasExited)
        {
            try { _game.Kill(); _game.WaitForExit(5000); } catch (InvalidOperationException) { }
        }
        _game.Dispose();
        if (!Keep)
        {
            try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>A pixel in window coordinates (y down).</summary>
    public static SKColor At(SKBitmap bmp, int x, int y) => bmp.GetPixel(Math.Clamp(x, 0, bmp.Width - 1), Math.Clamp(y, 0, bmp.Height - 1));

    /// <summary>The share of pixels in a box around (x, y) that pass the check.</summary>
    public static double Share(SKBitmap bmp, int x, int y, int half, Func<SKColor, bool> check)
    {
        int n = 0, ok = 0;
        for (int yy = y - half; yy <= y + half; yy++)
            for (int xx = x - half; xx <= x + half; xx++)
            {
                n++;
                if (check(At(bmp, xx, yy))) ok++;
            }
        return (double)ok / n;
    }
}
