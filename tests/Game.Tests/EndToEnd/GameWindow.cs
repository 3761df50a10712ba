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
/// <para>
/// Nothing here waits on the clock for the game to be ready: the run writes a line per input its
/// window takes (its --trace), and a press, a release, a key or the pointer's arrival is sent and then
/// waited for there, so a click on a busy machine is neither lost nor doubled. What the screen shows
/// is waited for on captures. The times given are guards only, which fail saying what was awaited.
/// </para>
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

    /// <summary>The run's trace: a line per input its window took (see the engine's InputTrace).</summary>
    public string TracePath => Path.Combine(Folder, "trace.txt");

    /// <summary>How long anything the window should do at once may take on a loaded machine before the test gives up on it.</summary>
    public const double Guard = 60;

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
            $"--data-dir \"{Path.Combine(Folder, "data")}\" --state-dir \"{Path.Combine(Folder, "state")}\" --trace \"{TracePath}\"")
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
        // the art is built before the first frame, which the trace reports
        var ready = Traced(l => l.Is("ready"), "the first frame drawn", 3 * Guard);
        var size = ready.Words[1].Split('x');
        DrawnSize = (int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture));
        var sw = Stopwatch.StartNew();
        while (WindowId == "" && sw.Elapsed.TotalSeconds < Guard && !_game.HasExited)
        {
            var found = Xdo("search --name \"^Tallyfoss$\"", 10000);
            WindowId = found.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            if (WindowId == "") Thread.Sleep(200);
        }
        Assert.True(WindowId != "", $"no game window appeared (exited: {_game.HasExited}):\n{Output}");
        // a screenshot taken with F12 proves frames run and keys arrive
        MoveTo(Corner.x, Corner.y); // inside the window (keys typed through the focus land there), on no button
        Assert.True(TryShot(Guard, out var first), $"the game (window {WindowId}, exited: {_game.HasExited}) never answered F12 with a screenshot:\n{Output}");
        first!.Dispose();
    }

    /// <summary>The size of the window's first frame (a window asked larger than the screen comes up shrunk).</summary>
    public (int width, int height) DrawnSize { get; private set; } = (Width, Height);

    /// <summary>A pixel inside the window's bottom-left corner, on no button.</summary>
    private (int x, int y) Corner => (4, DrawnSize.height - 4);

    /// <summary>A line of the trace: the window frame that wrote it and its words.</summary>
    public readonly record struct TraceLine(long Frame, string[] Words)
    {
        public bool Is(params string[] words)
        {
            if (Words.Length < words.Length) return false;
            for (int i = 0; i < words.Length; i++)
                if (Words[i] != words[i]) return false;
            return true;
        }

        /// <summary>The pointer's place on a pointer line.</summary>
        public (int x, int y) At => (int.Parse(Words[^2], System.Globalization.CultureInfo.InvariantCulture), int.Parse(Words[^1], System.Globalization.CultureInfo.InvariantCulture));

        public override string ToString() => $"{Frame} {string.Join(' ', Words)}";
    }

    private readonly List<TraceLine> _traced = new();
    private long _traceRead;
    private string _tracePartial = "";

    /// <summary>The trace lines written so far (read on; a line is only taken once it is whole).</summary>
    public IReadOnlyList<TraceLine> Trace()
    {
        try
        {
            using var f = new FileStream(TracePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (f.Length > _traceRead)
            {
                f.Seek(_traceRead, SeekOrigin.Begin);
                var bytes = new byte[f.Length - _traceRead];
                int n = f.Read(bytes, 0, bytes.Length);
                _traceRead += n;
                var text = _tracePartial + System.Text.Encoding.UTF8.GetString(bytes, 0, n);
                int end = text.LastIndexOf('\n');
                _tracePartial = text[(end + 1)..];
                foreach (var line in text[..Math.Max(0, end)].Split('\n', StringSplitOptions.RemoveEmptyEntries))
                {
                    var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (words.Length >= 2 && long.TryParse(words[0], out long frame)) _traced.Add(new TraceLine(frame, words[1..]));
                }
            }
        }
        catch (FileNotFoundException) { }
        catch (DirectoryNotFoundException) { }
        return _traced;
    }

    /// <summary>The number of trace lines so far: a mark to wait for what comes after it.</summary>
    public int TraceMark => Trace().Count;

    /// <summary>The first trace line from <paramref name="mark"/> on that matches, waited for up to <paramref name="seconds"/>; null when none came.</summary>
    public TraceLine? TryTraced(Func<TraceLine, bool> match, double seconds, int mark = 0)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            var lines = Trace();
            for (int i = mark; i < lines.Count; i++)
                if (match(lines[i])) return lines[i];
            if (_game.HasExited || sw.Elapsed.TotalSeconds >= seconds) return null;
            Thread.Sleep(20);
        }
    }

    /// <summary>The window frame of the newest trace line (the trace ticks every 30 frames).</summary>
    public long LastFrame { get { var t = Trace(); return t.Count > 0 ? t[^1].Frame : 0; } }

    /// <summary>
    /// What the window made of something just sent (from <paramref name="mark"/> on): the matching line, or
    /// null once it has run <see cref="LostAfterFrames"/> frames past <paramref name="sentFrame"/> without it
    /// (the input went astray) or the guard ran out.
    /// </summary>
    private TraceLine? Answer(Func<TraceLine, bool> match, int mark, long sentFrame)
    {
        var line = TryTraced(l => match(l) || l.Is("tick") && l.Frame >= sentFrame + LostAfterFrames, Guard, mark);
        return line is { } l && match(l) ? l : null;
    }

    /// <summary>Frames a window runs past an input before the input counts as lost (SDL hands a frame all events that came before it).</summary>
    public const int LostAfterFrames = 90;

    /// <summary>The game time of the trace's newest tick (0 before the first).</summary>
    public double GameTime()
    {
        var t = Trace();
        for (int i = t.Count - 1; i >= 0; i--)
            if (t[i].Is("tick")) return double.Parse(t[i].Words[1], System.Globalization.CultureInfo.InvariantCulture);
        return 0;
    }

    /// <summary>Waits until the window has run at least <paramref name="frames"/> more frames (to the next tick of the trace past them).</summary>
    public void WaitFrames(int frames)
    {
        long from = LastFrame;
        Traced(l => l.Is("tick") && l.Frame >= from + frames, $"{frames} frames of the window", Guard, TraceMark);
    }

    /// <summary>Waits until the game's clock has reached <paramref name="seconds"/> of game time (the trace's ticks say it).</summary>
    public void WaitGameTime(double seconds, string what, double guard = 5 * Guard)
        => Traced(l => l.Is("tick") && double.Parse(l.Words[1], System.Globalization.CultureInfo.InvariantCulture) >= seconds, $"{what} (game time {seconds} s)", guard, TraceMark);

    /// <summary>Like <see cref="TryTraced"/>, failing with <paramref name="what"/> when nothing came.</summary>
    public TraceLine Traced(Func<TraceLine, bool> match, string what, double seconds = Guard, int mark = 0)
    {
        var line = TryTraced(match, seconds, mark);
        if (line is { } l) return l;
        var tail = string.Join("\n", Trace().TakeLast(12));
        Assert.Fail($"{what}: the window did not report it within {seconds} s (exited: {_game.HasExited}); its last input lines:\n{tail}\n{Output}");
        return default;
    }

    private readonly record struct Result(int Code, string Output, string Error);

    private Result Xdo(string args, int timeoutMs = 10000) => Tool(_xdotool, args, timeoutMs);

    /// <summary>An xdotool call tried again when it fails or hangs (the X server itself can be slow to answer).</summary>
    private Result XdoSure(string args)
    {
        Result r = default;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            r = Xdo(args, 20000);
            if (r.Code == 0) return r;
            _output.Enqueue($"(xdotool {args}: exit {r.Code} {r.Error.Trim()}; trying again)");
        }
        return r;
    }

    private Result Tool(string tool, string args, int timeoutMs)
    {
        var psi = new ProcessStartInfo(tool, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(); return new Result(-1, "", $"{Path.GetFileName(tool)} timed out"); }
        return new Result(p.ExitCode, output.Result, error.Result);
    }

    /// <summary>Where the window last saw the pointer, from the trace; null before it saw it at all.</summary>
    private (int x, int y)? SeenAt()
    {
        var lines = Trace();
        for (int i = lines.Count - 1; i >= 0; i--)
            if (lines[i].Is("pointer")) return lines[i].At;
        return null;
    }

    /// <summary>
    /// Moves the pointer to a window pixel (y down from the top) without pressing, entering the window
    /// from outside, and waits until the window has seen it there.
    /// </summary>
    public void MoveTo(int x, int y)
    {
        var (ox, oy) = XServer.OutsidePoint;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            int mark = TraceMark;
            long sent = LastFrame;
            bool wasHere = SeenAt() == (x, y);
            XdoSure($"mousemove {ox} {oy}");
            XdoSure($"mousemove --window {WindowId} {x} {y}");
            if (Answer(l => l.Is("pointer") && l.At == (x, y), mark, sent) != null) return;
            // a window that saw the pointer here last and not its trip outside writes no new line
            if (wasHere && !Trace().Skip(mark).Any(l => l.Is("pointer"))) return;
            _output.Enqueue($"(the window did not see the pointer arrive at ({x}, {y}); moving it again)");
        }
        Traced(l => l.Is("pointer") && l.At == (x, y), $"the pointer at ({x}, {y})", Guard, TraceMark);
    }

    /// <summary>Presses the left button where the pointer is and waits until the window has seen the press; false when it never did.</summary>
    private bool Press()
    {
        int mark = TraceMark;
        long sent = LastFrame;
        XdoSure("mousedown 1");
        return Answer(l => l.Is("pointer", "down"), mark, sent) != null;
    }

    /// <summary>
    /// A click the window surely saw: the press is sent and waited for in the trace, then the release.
    /// A press the window never saw (the pointer's crossing into it lost) is let go and made again.
    /// </summary>
    public void Click(int x, int y)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            MoveTo(x, y);
            if (Press())
            {
                Release();
                return;
            }
            XdoSure("mouseup 1");
            _output.Enqueue($"(the window never saw a press at ({x}, {y}); pressing again)");
        }
        Assert.Fail($"the window never saw a press at ({x}, {y}):\n{string.Join("\n", Trace().TakeLast(12))}\n{Output}");
    }

    public void Click((int x, int y) p) => Click(p.x, p.y);

    /// <summary>
    /// Presses at a pixel, moves by (dx, dy) in small steps, each seen by the window before the next, and
    /// releases once the window has the pointer at the end. The steps are relative moves (a mouse), or with
    /// <paramref name="absolute"/> moves to window pixels (a touch screen, a pen tablet, a remote desktop).
    /// </summary>
    public void Drag(int x, int y, int dx, int dy, int steps = 10, bool absolute = false)
    {
        MoveTo(x, y);
        if (!Press()) Assert.Fail($"the window never saw the press that starts a drag at ({x}, {y}):\n{string.Join("\n", Trace().TakeLast(12))}\n{Output}");
        int doneX = 0, doneY = 0;
        for (int i = 1; i <= steps; i++)
        {
            int sx = dx * i / steps - doneX, sy = dy * i / steps - doneY;
            int mark = TraceMark;
            XdoSure(absolute ? $"mousemove --window {WindowId} {x + doneX + sx} {y + doneY + sy}" : $"mousemove_relative -- {sx} {sy}");
            doneX += sx;
            doneY += sy;
            if (sx != 0 || sy != 0) Answer(l => l.Is("pointer", "at"), mark, LastFrame); // each step lands in a frame of its own
        }
        var end = (x: x + dx, y: y + dy);
        if (SeenAt() is not { } seen || Math.Abs(seen.x - end.x) > 2 || Math.Abs(seen.y - end.y) > 2)
            _output.Enqueue($"(the drag's end ({end.x}, {end.y}) not seen by the window; last seen at {SeenAt()})");
        Release();
    }

    /// <summary>Lets go of the left button where the pointer is and waits until the window has seen it.</summary>
    public void Release()
    {
        int mark = TraceMark;
        XdoSure("mouseup 1");
        Traced(l => l.Is("pointer", "up"), "the release of the left button", Guard, mark);
    }

    /// <summary>
    /// Holds a key for a moment (a press shorter than a frame is missed). Sent to the window
    /// itself; <paramref name="viaFocus"/> types it through the X test extension instead, to
    /// whatever window has the keyboard (without a window manager: the one under the pointer).
    /// </summary>
    /// <para>The press and the release are each waited for in the trace; a press the window never saw goes through the focus next.</para>
    public void Key(string name, bool viaFocus = false, int holdMs = 500)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            bool focus = viaFocus || attempt % 2 == 1;
            if (focus && attempt > 0) MoveTo(Corner.x, Corner.y); // the focus path needs the pointer in the window
            string target = focus ? "" : $"--window {WindowId} ";
            int mark = TraceMark;
            long sent = LastFrame;
            XdoSure($"keydown {target}{name}");
            bool seen = Answer(l => l.Is("key", "down"), mark, sent) != null;
            if (seen) Thread.Sleep(holdMs); // held for as long as asked, counted from when the window had it
            mark = TraceMark;
            XdoSure($"keyup {target}{name}");
            if (seen)
            {
                // a key that ends the run has no release to see
                if (TryTraced(l => l.Is("key", "up"), Guard, mark) == null && !_game.HasExited)
                    Assert.Fail($"the release of the key {name}: the window did not report it within {Guard} s:\n{string.Join("\n", Trace().TakeLast(12))}\n{Output}");
                return;
            }
            _output.Enqueue($"(the window never saw the key {name} {(focus ? "through the focus" : "sent to it")}; trying again)");
        }
        Assert.Fail($"the window never saw the key {name}:\n{string.Join("\n", Trace().TakeLast(12))}\n{Output}");
    }

    /// <summary>A key pressed and released at once (xdotool's own key stroke: far shorter than a frame), waited for in the trace.</summary>
    public void Tap(string name)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            int mark = TraceMark;
            long sent = LastFrame;
            var r = XdoSure($"key --delay 0 --window {WindowId} {name}");
            if (r.Code != 0) _output.Enqueue($"(xdotool key {name}: exit {r.Code} {r.Error.Trim()})");
            if (Answer(l => l.Is("key", "up"), mark, sent) != null) return;
        }
        Assert.Fail($"the window never saw a tap of {name}:\n{string.Join("\n", Trace().TakeLast(12))}\n{Output}");
    }

    /// <summary>Takes a screenshot with F12 and decodes it; false when none came within the time.</summary>
    public bool TryShot(double seconds, out SKBitmap? shot)
    {
        shot = null;
        var sw = Stopwatch.StartNew();
        for (int attempt = 0; attempt < 2 && sw.Elapsed.TotalSeconds < seconds && !_game.HasExited; attempt++)
        {
            // the key is seen for sure (see Key); the picture is saved in the frame drawn after it
            Key("F12", holdMs: 0);
            while (sw.Elapsed.TotalSeconds < seconds && !_game.HasExited)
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
        // import can hang or fail on a loaded X server: tried again before the capture counts as lost
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var r = Tool(_import, $"-window {WindowId} \"{file}\"", 30000);
            var bmp = r.Code == 0 && File.Exists(file) ? SKBitmap.Decode(file) : null;
            if (bmp != null) return bmp;
            _output.Enqueue($"(import -window {WindowId}: exit {r.Code} {r.Error.Trim()})");
            if (_game.HasExited) break;
        }
        return null;
    }

    /// <summary>The newest capture's file.</summary>
    public string LastCapture => Path.Combine(Folder, $"screen-{_captures:000}.png");

    /// <summary>
    /// Captures the window until a capture passes the check; fails with <paramref name="what"/> when none
    /// did within the time, which is a guard only: never less than <see cref="Guard"/>.
    /// </summary>
    public SKBitmap WaitFor(Func<SKBitmap, bool> check, string what, double seconds = Guard)
    {
        seconds = Math.Max(seconds, Guard);
        var shot = Poll(check, seconds);
        if (shot != null) return shot;
        Assert.Fail($"{what}: not seen on the screen within {seconds} s (last capture {LastCapture})\n{Output}");
        return null!;
    }

    /// <summary>
    /// Like <see cref="WaitFor"/>, but the check must hold on two captures in a row: a screen still
    /// sliding or fading in passes once at most, so a click after this lands where the layout says.
    /// </summary>
    public SKBitmap WaitSteady(Func<SKBitmap, bool> check, string what, double seconds = Guard)
    {
        bool last = false;
        var shot = Poll(s =>
        {
            bool now = check(s);
            bool twice = now && last;
            last = now;
            return twice;
        }, Math.Max(seconds, Guard));
        if (shot != null) return shot;
        Assert.Fail($"{what}: not seen steady on the screen within {Math.Max(seconds, Guard)} s (last capture {LastCapture})\n{Output}");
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

    /// <summary>Ends the run with the quit key, seen by the window for sure; returns the state dump it wrote.</summary>
    public JsonObject Quit(double seconds = 2 * Guard)
    {
        if (!_game.HasExited) Key(QuitKey, holdMs: 0);
        bool ended = _game.WaitForExit(TimeSpan.FromSeconds(Math.Max(seconds, Guard)));
        Assert.True(ended, $"the game did not end after it saw the quit key:\n{Output}");
        _game.WaitForExit(); // flush the output readers
        Assert.True(_game.ExitCode == 0, $"the game exited with {_game.ExitCode}:\n{Output}");
        Assert.True(File.Exists(DumpPath), "no state dump was written:\n" + Output);
        return (JsonObject)JsonNode.Parse(File.ReadAllText(DumpPath))!;
    }

    /// <summary>Waits for the run to end by itself (its --until) and returns the state dump it wrote.</summary>
    public JsonObject WaitForEnd(double seconds)
    {
        seconds = Math.Max(seconds, Guard);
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
