using BenchmarkDotNet.Attributes;
using Tallyfoss.Engine;
using Tallyfoss.Game;

namespace Tallyfoss.Bench;

/// <summary>
/// Garbage per frame in steady play: the busiest world-0 level at rest (its stack settled, the
/// ball in the pouch) and the main menu standing still, each a second of frames (60) through the
/// engine loop with the interface's layout and drawing walk as the window runs them, without the
/// GPU. The memory diagnoser's "Allocated" column is per 60 frames; it should read 0 B (or "-").
/// <c>... -- frame-garbage</c> prints the same figure per frame without BenchmarkDotNet.
/// </summary>
[MemoryDiagnoser]
public class FrameGarbageBench
{
    public const int Frames = 60;

    /// <summary>Gameplay: world 0's busiest level; MainMenu: the still main menu.</summary>
    [Params("Level", "MainMenu")]
    public string Screen { get; set; } = "Level";

    private FrameGarbageScene? _scene;

    [GlobalSetup]
    public void Setup() => _scene = FrameGarbageScene.Open(Screen);

    [GlobalCleanup]
    public void Cleanup() => _scene?.Dispose();

    [Benchmark(OperationsPerInvoke = 1)]
    public void SecondOfFrames()
    {
        for (int i = 0; i < Frames; i++) _scene!.Frame();
    }

    /// <summary>Bytes allocated on this thread per frame over <paramref name="frames"/> frames, after a warm-up.</summary>
    public static int Run(int frames, bool byType)
    {
        foreach (var screen in new[] { "Level", "MainMenu" })
        {
            using var scene = FrameGarbageScene.Open(screen);
            using var types = byType ? new AllocationTypes() : null;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) scene.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"{screen}: {bytes / (double)frames:0.0} B per frame over {frames} frames");
            types?.Print();
        }
        return 0;
    }
}

/// <summary>A headless runtime standing on one screen, warmed up, that runs one 60 Hz frame at a time.</summary>
public sealed class FrameGarbageScene : IDisposable
{
    /// <summary>World 0's busiest level: the most bodies of the first twenty.</summary>
    public const int BusyLevel = 19;

    private readonly Runtime _runtime;
    private readonly string _folder;

    private FrameGarbageScene(Runtime runtime, string folder)
    {
        _runtime = runtime;
        _folder = folder;
    }

    public static FrameGarbageScene Open(string screen)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tallyfoss-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var options = new LaunchOptions
        {
            Headless = true,
            Seed = 1,
            NoAds = true,
            DataDir = Path.Combine(folder, "data"),
            StateDir = Path.Combine(folder, "state"),
        };
        if (screen == "Level") { options.World = 0; options.Level = BusyLevel; }
        else options.Scene = GameScenes.MainMenu;
        var clock = new SteppedClock(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc));
        var runtime = GameLauncher.Boot(options, clock);
        Log.ToStandardError = false;
        var problem = GameLauncher.Validate(options, runtime.Scenes.Source!);
        if (problem != null) throw new InvalidOperationException(problem);
        Input.SetScreenSize(1280, 720);
        GameLauncher.LoadStart(runtime, GameLauncher.StartScene(options, runtime.Scenes.Source!));
        var scene = new FrameGarbageScene(runtime, folder);
        // settle: the stack comes to rest, menus finish their entrance tweens, caches fill
        for (int i = 0; i < 600; i++) scene.Frame();
        return scene;
    }

    public void Frame()
    {
        _runtime.RunFrame(1f / 60f);
        // the window draws the interface every frame it draws: the same walk, with a painter that only measures
        UiSystem.Instance?.Draw(_painter);
    }

    private readonly MeasuringPainter _painter = new();

    public void Dispose()
    {
        _runtime.Shutdown();
        Log.CloseFile();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

/// <summary>A painter that draws nothing and measures text as a fixed-pitch font would.</summary>
internal sealed class MeasuringPainter : IPainter
{
    public int ScreenWidth => Input.screenWidth;

    public int ScreenHeight => Input.screenHeight;

    public void DrawSprite(Sprite? sprite, Microsoft.Xna.Framework.Matrix world, Microsoft.Xna.Framework.Color tint, bool flipX = false, bool flipY = false) { }

    public void DrawSpriteRect(Sprite? sprite, RectangleF screenRect, Microsoft.Xna.Framework.Color tint, in SpriteDrawOptions options = default) { }

    public void DrawText(string text, Microsoft.Xna.Framework.Vector2 position, float sizePx, Microsoft.Xna.Framework.Color color, bool bold = false,
        TextAlign align = TextAlign.Left, TextVAlign valign = TextVAlign.Baseline, float rotationDegrees = 0f)
    { }

    public Microsoft.Xna.Framework.Vector2 MeasureText(string text, float sizePx, bool bold = false)
    {
        int lines = 1, longest = 0, run = 0;
        foreach (char c in text)
        {
            if (c == '\n') { lines++; run = 0; continue; }
            longest = Math.Max(longest, ++run);
        }
        return new(longest * sizePx * 0.55f, lines * LineHeight(sizePx, bold));
    }

    public float LineHeight(float sizePx, bool bold = false) => sizePx * 1.2f;

    public void PushClip(RectangleF screenRect) { }

    public void PopClip() { }

    public void PushTransform(Microsoft.Xna.Framework.Matrix transform) { }

    public void PopTransform() { }
}

/// <summary>The runtime's sampled allocation events (one per ~100 KB) counted by type: where the garbage comes from.</summary>
internal sealed class AllocationTypes : System.Diagnostics.Tracing.EventListener
{
    private readonly Dictionary<string, int> _counts = new();

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload == null || e.PayloadNames == null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload[i] as string ?? "?";
        lock (_counts) _counts[name] = _counts.GetValueOrDefault(name) + 1;
    }

    public void Print()
    {
        lock (_counts)
            foreach (var (name, n) in _counts.OrderByDescending(p => p.Value).Take(25)) Console.WriteLine($"  {n,5} {name}");
    }
}
