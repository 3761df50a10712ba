/*
 * Opens a MonoGame window, draws one of three frame loads for a set time, then writes its timing,
 * CPU and memory figures as JSON if a path was given, and quits. LoadContent builds only the
 * textures the mode needs. After that each tick runs Update, which paces the frame and checks the
 * time, and then Draw, which counts the frame. All intervals come from one stopwatch started with
 * the object. Draw stamps the end of the first frame, and both the warm-up and the run length
 * count from that stamp.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tallyfoss.Floor;

/// <summary>
/// The least a MonoGame DesktopGL window can do for each of the game's kinds of frame, paced as the
/// game paces its frames on a display where vsync does not hold (a frame may start one sixtieth of a
/// second after the last one started). Its figures are read the way the game reads its own: the
/// whole process's CPU (the GL rasterizer's threads included) from getrusage, the first frame from
/// the process's start.
/// </summary>
public sealed class FloorGame : Game
{
    private const double Period = 1.0 / 60;
    private const double WarmSeconds = 1.0;

    private readonly FloorOptions _o;
    private readonly GraphicsDeviceManager _graphics;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private SpriteBatch? _batch;
    private Texture2D? _picture, _spriteA, _spriteB;
    /// <summary>
    /// NaN means not set yet: no frame start is planned, and the first-frame time would be dumped
    /// as null.
    /// </summary>
    private double _next = double.NaN, _firstFrameMs = double.NaN, _firstFrameAt;
    private int _frames;
    /// <summary>
    /// Clock, CPU seconds and frame count when the warm-up ended, null until then. Steady figures
    /// are differences from this snapshot, which keeps start-up work out of them.
    /// </summary>
    private (double wall, double cpu, int frames)? _warm;

    public FloorGame(FloorOptions o)
    {
        _o = o;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = o.Width,
            PreferredBackBufferHeight = o.Height,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // Without the fixed step MonoGame calls Update once per Draw, so the sleep in Update sets
        // the frame rate.
        IsFixedTimeStep = false;
        Window.Title = "Tallyfoss floor";
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        if (_o.Mode == FloorMode.Clear) return;
        _picture = Pattern(_o.Width, _o.Height, round: false, seed: 1);
        if (_o.Mode == FloorMode.Mix)
        {
            _spriteA = Pattern(256, 256, round: true, seed: 2);
            _spriteB = Pattern(256, 256, round: true, seed: 3);
        }
    }

    /// <summary>A picture of its own: bands of colour, and for a sprite a soft-edged disc of alpha.</summary>
    private Texture2D Pattern(int w, int h, bool round, int seed)
    {
        var pixels = new Color[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                byte r = (byte)(x * 255 / w), g = (byte)(y * 255 / h), b = (byte)((x + y + seed * 40) & 255);
                byte a = 255;
                if (round)
                {
                    double dx = (x + 0.5) / w - 0.5, dy = (y + 0.5) / h - 0.5;
                    double d = Math.Sqrt(dx * dx + dy * dy);
                    // d is 0 at the centre and 0.5 at the rim. Alpha is full up to 0.45 and then
                    // falls to 0: at d = 0.475 it is 0.025 * 20 * 255, cut to 127. The clamp keeps
                    // the middle and the corners within a byte.
                    a = (byte)Math.Clamp((0.5 - d) * 20 * 255, 0, 255);
                }
                // premultiplied, as SpriteBatch's alpha blend expects
                pixels[y * w + x] = new Color(r * a / 255, g * a / 255, b * a / 255, a);
            }
        var t = new Texture2D(GraphicsDevice, w, h);
        t.SetData(pixels);
        return t;
    }

    protected override void Update(GameTime gameTime)
    {
        double now = _clock.Elapsed.TotalSeconds;
        // _next is the earliest start of the coming frame. A late frame plans afresh from now, so
        // lost time is not made up by a burst. An early one sleeps: planned for 0.1167 s and
        // reached at 0.105 s, it waits 0.0117 s and the plan moves on to 0.1333 s.
        if (double.IsNaN(_next) || now >= _next) _next = now + Period;
        else
        {
            double wait = _next - now;
            _next += Period;
            if (wait > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        if (_frames > 0)
        {
            double since = _clock.Elapsed.TotalSeconds - _firstFrameAt;
            // Taken once, and before the exit check. A run shorter than the warm-up can end with
            // no snapshot, and its dump then has no steady figures.
            if (_warm == null && since >= WarmSeconds) _warm = (_clock.Elapsed.TotalSeconds, CpuSeconds(), _frames);
            if (since >= _o.Seconds) { WriteDump(); Exit(); }
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(90, 150, 210));
        int w = GraphicsDevice.PresentationParameters.BackBufferWidth, h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        if (_o.Mode != FloorMode.Clear)
        {
            _batch!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp);
            _batch.Draw(_picture!, new Rectangle(0, 0, w, h), Color.White);
            _batch.End();
        }
        // The background already covers the window once in one call, so sprites only make up what
        // lies above 1. The test also keeps calls from being 0 in the division below.
        if (_o.Mode == FloorMode.Mix && _o.DrawCalls > 1 && _o.Overdraw > 1)
        {
            // the rest of the game's pixels in the rest of its draw calls, four moving sprites a call
            const int perCall = 4;
            int calls = _o.DrawCalls - 1;
            // Pixels per sprite. With 1.32 overdraw, 48 calls and 1280x720 this is 0.32 * 921600 /
            // (47 * 4), about 1569, which gives a side of 39.
            double area = (_o.Overdraw - 1) * w * h / (calls * perCall);
            int side = Math.Max(1, (int)Math.Sqrt(area));
            double t = _clock.Elapsed.TotalSeconds;
            for (int c = 0; c < calls; c++)
            {
                _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
                // One texture per Begin/End lets SpriteBatch send the four sprites as a single
                // draw call; mixing textures inside would raise the count.
                var tex = c % 2 == 0 ? _spriteA! : _spriteB!;
                for (int s = 0; s < perCall; s++)
                {
                    int k = c * perCall + s;
                    // The irrational factors scatter the sprites by index and the time term drifts
                    // them at differing speeds. The remainder wraps each position into 0..1, which
                    // is then scaled by the room left beside the sprite.
                    double fx = (k * 0.6180339887 + t * 0.05 * (1 + k % 3)) % 1.0;
                    double fy = (k * 0.4142135623 + t * 0.03 * (1 + k % 5)) % 1.0;
                    _batch.Draw(tex, new Rectangle((int)(fx * (w - side)), (int)(fy * (h - side)), side, side), Color.White);
                }
                _batch.End();
            }
        }
        base.Draw(gameTime);
        _frames++;
        if (_frames == 1)
        {
            _firstFrameAt = _clock.Elapsed.TotalSeconds;
            // Counted from the process's start, so runtime start-up is included. If the start time
            // cannot be read, the stopwatch's shorter count stands in.
            try { _firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
            catch (InvalidOperationException) { _firstFrameMs = _firstFrameAt * 1000; }
        }
    }

    private void WriteDump()
    {
        if (_o.DumpPath == null) return;
        double wall = _clock.Elapsed.TotalSeconds, cpu = CpuSeconds();
        var sb = new StringBuilder("{");
        // JSON has no NaN or infinity, so those become null. Each field ends with a comma, which
        // is why the mode entry must come last to close the object.
        void Field(string name, double value) => sb.Append(CultureInfo.InvariantCulture, $"\"{name}\": {(double.IsFinite(value) ? value.ToString("0.####", CultureInfo.InvariantCulture) : "null")}, ");
        Field("framesDrawn", _frames);
        Field("firstFrameMs", Math.Round(_firstFrameMs));
        Field("cpuSeconds", cpu);
        Field("peakRssMB", PeakResidentMB());
        // Does not match while _warm is null. Needing a frame after the snapshot keeps the
        // divisions from dividing by zero. For 1.8 CPU seconds over 540 frames in 9 s: 3.3333 ms
        // per frame, 60 fps, 0.2 cores.
        if (_warm is var (w0, c0, f0) && _frames > f0)
        {
            Field("steadyCpuMsPerFrame", (cpu - c0) * 1000 / (_frames - f0));
            Field("steadyFps", (_frames - f0) / (wall - w0));
            Field("steadyCores", (cpu - c0) / (wall - w0));
        }
        sb.Append(CultureInfo.InvariantCulture, $"\"mode\": \"{_o.Mode.ToString().ToLowerInvariant()}\", \"lpNumThreads\": \"{Environment.GetEnvironmentVariable("LP_NUM_THREADS")}\"}}");
        File.WriteAllText(_o.DumpPath, sb.ToString());
    }

    /// <summary>
    /// Filled by native code, so order and sizes must follow the C struct. The unread fields must
    /// stay, or the call would write past the end.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long utimeSec, utimeUsec, stimeSec, stimeUsec;
        public long maxRss, ixRss, idRss, isRss, minFlt, majFlt, nSwap, inBlock, ouBlock, msgSnd, msgRcv, nSignals, nvCsw, nivCsw;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRUsage(int who, out RUsage usage);

    private static double CpuSeconds()
    {
        // 0 asks for the calling process, all its threads together; user and system time are
        // summed. A failed call falls back to .NET's own count.
        if (GetRUsage(0, out var u) == 0) return u.utimeSec + u.stimeSec + (u.utimeUsec + u.stimeUsec) / 1e6;
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime.TotalSeconds;
    }

    /// <summary>
    /// Linux reports the peak in KiB: 200000 becomes 204.8 MB.
    /// </summary>
    private static double PeakResidentMB() => GetRUsage(0, out var u) == 0 ? u.maxRss * 1024 / 1e6 : double.NaN;

    protected override void UnloadContent()
    {
        // Textures the mode did not build are still null here.
        _picture?.Dispose();
        _spriteA?.Dispose();
        _spriteB?.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }
}
