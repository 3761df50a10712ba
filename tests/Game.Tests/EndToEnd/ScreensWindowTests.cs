using SkiaSharp;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Tests.EndToEnd;
using Tallyfoss.Game.Tests.screens;
using Xunit.Abstractions;

namespace Tallyfoss.Game.Tests.EndToEnd;

/// <summary>
/// Every screen a player meets, captured from the real X window at three window sizes and in
/// four languages: the main menu, the world page, a level page, the first level with its hint,
/// the same while aiming, the win panel and the loss panel. A scripted run walks through them;
/// each capture must show the screen with every piece of its interface drawn where the layout
/// puts it (nothing clipped away), and the layout at that window size must keep every piece
/// inside the window and apart from the others. A window asked larger than the screen must come
/// up shrunk to fit, in the same shape.
/// <para>
/// The script holds the game still on each screen (a <c>wait</c> named after it) until the test has
/// looked at it and lets it go, and between the holds the run plays as fast as it can draw
/// (<c>--fast</c>): a loaded machine makes the tour slower, never different.
/// </para>
/// <para>A class per window size, each on a display of its own, so the sizes run side by side.</para>
/// </summary>
public abstract class ScreensWindowTests : IClassFixture<XServer>
{
    [Collection("ScreensWindowTests 1280x720")]
    public sealed class At1280x720 : ScreensWindowTests
    {
        public At1280x720(XServer x, ITestOutputHelper output) : base(x, output, 1280, 720) { }
    }

    [Collection("ScreensWindowTests 900x800")]
    public sealed class At900x800 : ScreensWindowTests
    {
        public At900x800(XServer x, ITestOutputHelper output) : base(x, output, 900, 800) { }
    }

    /// <summary>Larger than the screen: the window comes up shrunk.</summary>
    [Collection("ScreensWindowTests 1920x1080")]
    public sealed class At1920x1080 : ScreensWindowTests
    {
        public At1920x1080(XServer x, ITestOutputHelper output) : base(x, output, 1920, 1080) { }
    }

    private readonly XServer _x;

    private readonly ITestOutputHelper _out;

    private readonly int _width, _height;

    private ScreensWindowTests(XServer x, ITestOutputHelper output, int width, int height)
    {
        _x = x;
        _out = output;
        _width = width;
        _height = height;
    }

    public static readonly TheoryData<string> Languages = new() { "English", "Russian", "Arabic", "Japanese" };

    // Game seconds: each screen is held once it has had the time to settle (a menu a second, a level
    // two, a panel three and a half). The throw is the first level's winning one; should the ball miss
    // in this run, the win panel is brought up as a win would.
    private const string Script = """
        3 wait main-menu
        3 press Canvas/Play
        4.5 wait world-page
        4.5 press Canvas/WorldPage/WorldsScroll/WorldsContent/w0_card/Button
        6 wait level-page
        6 press Canvas/LevelPage0/LevelsScroll/Levels/Level_(1)
        9 wait level-with-the-hint
        9 down -5.6 -1
        9.1 move -6.043 -0.922
        9.2 move -6.486 -0.844
        10 wait aiming
        10 up -6.486 -0.844
        14.5 call Gameplay/Controller ShowNewLevelComplete
        18.5 wait win-panel
        18.5 press Gameplay/UI/LevelComplete/Bottom/RetryButton
        21.5 call Gameplay/Controller OnGameFail
        25.5 wait loss-panel
        """;

    private static readonly (float x, float y) PulledBall = (-6.486f, -0.844f);

    /// <summary>Where the pulled ball shows: a small box round it, placed by the level's camera at this window size.</summary>
    private const string PulledBallSpot = "pulled ball";

    private sealed record Layout(List<Region> Regions, Dictionary<string, Region> Spots);

    private sealed record Screen(string Name, string LayoutOf, string[] SpotPaths, Func<SKBitmap, Func<string, Region>, bool> Shows)
    {
        /// <summary>The script's wait that holds the game on this screen.</summary>
        public string Wait => Name.Replace(' ', '-');
    }

    private static bool Green(SKColor c) => c.Green - c.Red > 40 && c.Green - c.Blue > 30;

    private static bool Orange(SKColor c) => c.Red > 200 && c.Green is > 110 and < 210 && c.Blue < 120;

    private static bool Blue(SKColor c) => c.Blue - c.Red > 80 && c.Blue - c.Green > 30;

    private static bool CardFrame(SKColor c) => c.Green - c.Red > 25 && c.Green - c.Blue > 40;

    private static bool Ball(SKColor c) => c.Red > 150 && c.Red - c.Green > 70 && c.Red - c.Blue > 70;

    private static bool Has(SKBitmap s, Region r, float fx, float fy, Func<SKColor, bool> colour, int half = 3, double share = 0.8)
        => GameWindow.Share(s, (int)(r.X + r.Width * fx), (int)(r.Y + r.Height * fy), half, colour) >= share;

    /// <summary>At least <paramref name="share"/> of the box's pixels have the colour.</summary>
    private static bool Covers(SKBitmap s, Region r, Func<SKColor, bool> colour, double share)
    {
        int n = 0, ok = 0, step = Math.Max(1, (int)Math.Min(r.Width, r.Height) / 12);
        for (int y = (int)r.Y; y < (int)r.Bottom; y += step)
            for (int x = (int)r.X; x < (int)r.Right; x += step)
            {
                n++;
                if (colour(GameWindow.At(s, x, y))) ok++;
            }
        return n > 0 && (double)ok / n >= share;
    }

    private const string Play = "Canvas/Play", Card0 = "Canvas/WorldPage/WorldsScroll/WorldsContent/w0_card",
        Face1 = "Canvas/LevelPage0/LevelsScroll/Levels/Level_(1)/face", Pause = "Gameplay/UI/HUD/InGameButtons/PauseButton",
        HintOk = "Gameplay/UI/HUD/Tutorial/OkButton", WinPanel = "Gameplay/UI/LevelComplete/Panel",
        WinStar = "Gameplay/UI/LevelComplete/Panel/Star0", LossPanel = "Gameplay/UI/LevelFailed/Panel";

    private static readonly Screen[] Tour =
    {
        new("main menu", "main menu", new[] { Play }, (s, l) => Covers(s, l(Play), Green, 0.4)),
        new("world page", "world page", new[] { Card0 }, (s, l) => Has(s, l(Card0), 0.015f, 0.5f, CardFrame, 1)),
        new("level page", "level page", new[] { Face1 }, (s, l) => Covers(s, l(Face1), Orange, 0.3)),
        new("level with the hint", "level with the hint", new[] { Pause, HintOk },
            (s, l) => Covers(s, l(Pause), Blue, 0.3) && Covers(s, l(HintOk), Green, 0.3)),
        new("aiming", "level with the hint", new[] { Pause, HintOk },
            (s, l) => Covers(s, l(Pause), Blue, 0.3) && Covers(s, l(PulledBallSpot), Ball, 0.5)),
        new("win panel", "win panel", new[] { WinPanel, WinStar },
            (s, l) => Has(s, l(WinPanel), 0.06f, 0.5f, CoreLoopWindowTests.Cream) && Has(s, l(WinStar), 0.5f, 0.5f, CoreLoopWindowTests.Gold, 4, 0.5)),
        new("loss panel", "loss panel", new[] { LossPanel },
            (s, l) => Has(s, l(LossPanel), 0.06f, 0.5f, CoreLoopWindowTests.Cream) && !Has(s, l(WinStar), 0.5f, 0.5f, CoreLoopWindowTests.Gold, 4, 0.2)),
    };

    // by language too: a right-to-left language lays its rows out the other way round
    private static readonly Dictionary<(int, int, string), Dictionary<string, Layout>> s_layouts = new();

    /// <summary>
    /// Each screen's layout at this window size, as the interface code lays it out headless; laid out
    /// once per size and kept for the other languages (the headless layout is taken in the default language).
    /// </summary>
    private static Dictionary<string, Layout> Layouts(int width, int height, string language)
    {
        lock (s_layouts)
        {
            if (s_layouts.TryGetValue((width, height, language), out var known)) return known;
            using (ProcessState.Hold()) // laid out here, in the process the headless tests share
                return s_layouts[(width, height, language)] = LayOut(width, height, language);
        }
    }

    private static Dictionary<string, Layout> LayOut(int width, int height, string language)
    {
        var wanted = Tour.GroupBy(t => t.LayoutOf).ToDictionary(g => g.Key, g => g.SelectMany(t => t.SpotPaths).Distinct().ToArray());
        var layouts = new Dictionary<string, Layout>();
        foreach (var (name, show) in LayoutTests.Screens())
        {
            if (!wanted.TryGetValue(name, out var paths)) continue;
            using var f = new MenuFixture(language);
            Input.SetScreenSize(width, height);
            show(f);
            var spots = new Dictionary<string, Region>();
            foreach (var p in paths)
            {
                var r = f.Find(p).GetComponent<UiRect>()!.screenRect;
                spots[p] = new Region(p, r.x, height - r.yMax, r.width, r.height, false);
            }
            if (name == "level with the hint")
            {
                var p = Camera.main!.WorldToScreenPoint(new Microsoft.Xna.Framework.Vector3(PulledBall.x, PulledBall.y, 0));
                float half = height / 200f; // a fifth of the ball's radius or so at any size
                spots[PulledBallSpot] = new Region(PulledBallSpot, p.X - half, height - p.Y - half, 2 * half, 2 * half, false);
            }
            layouts[name] = new Layout(ScreenRegions.Collect(), spots);
        }
        return layouts;
    }

    /// <summary>Pieces that show nothing in the capture: a flat patch where the layout puts a button, text or picture.</summary>
    private static List<Region> Undrawn(SKBitmap s, IEnumerable<Region> regions)
    {
        var missing = new List<Region>();
        foreach (var r in regions)
        {
            if (r.Width * r.Height >= 0.9f * s.Width * s.Height) continue; // backgrounds and dims: always something behind
            int x0 = (int)r.X + 2, y0 = (int)r.Y + 2, x1 = (int)r.Right - 2, y1 = (int)r.Bottom - 2;
            if (x1 <= x0 || y1 <= y0) continue;
            int step = Math.Max(1, Math.Min(x1 - x0, y1 - y0) / 16);
            int lo = 255, hi = 0;
            for (int y = y0; y < y1; y += step)
                for (int x = x0; x < x1; x += step)
                {
                    var c = GameWindow.At(s, x, y);
                    int l = (c.Red * 3 + c.Green * 6 + c.Blue) / 10;
                    lo = Math.Min(lo, l);
                    hi = Math.Max(hi, l);
                }
            if (hi - lo < 24) missing.Add(r);
        }
        return missing;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryScreenIsDrawnWholeInsideTheWindowWithNothingOnAnythingElse(string language)
    {
        int width = _width, height = _height;
        if (!GameWindow.CanRun(_x, out var xdotool)) return;
        // the script in a folder of its own: a wait is let go by a file of its name beside it
        var scriptFolder = Path.Combine(Path.GetTempPath(), $"tallyfoss-tour-{Guid.NewGuid():N}");
        Directory.CreateDirectory(scriptFolder);
        var script = Path.Combine(scriptFolder, "tour.txt");
        File.WriteAllText(script, Script.Replace("\r", ""));
        try
        {
            // the layouts first (they take a few seconds): the window's screens do not wait
            var (ew, eh) = WindowSettings.FitScreen(width, height, XServer.ScreenWidth, XServer.ScreenHeight, 640, 360);
            var clock = System.Diagnostics.Stopwatch.StartNew(); // for the output: where a slow run spent its time
            var layouts = Layouts(ew, eh, language);
            _out.WriteLine($"layouts: {clock.Elapsed.TotalSeconds:0.0} s");
            Region Spot(string path) => layouts.Values.Select(l => l.Spots.TryGetValue(path, out var r) ? r : (Region?)null).First(r => r != null)!.Value;
            using var game = GameWindow.Start(_x, xdotool, $"--scene MainMenu --language {language} --script \"{script}\" --fast --until 40", width, height);

            // the window as it came up: shrunk to the screen when asked larger, in the same shape
            _out.WriteLine($"window up: {clock.Elapsed.TotalSeconds:0.0} s");
            using var first = game.WaitFor(_ => true, "a capture of the window");
            int cw = first.Width, ch = first.Height;
            if (width <= XServer.ScreenWidth && height <= XServer.ScreenHeight) Assert.Equal((width, height), (cw, ch));
            else
            {
                Assert.True(cw <= XServer.ScreenWidth && ch <= XServer.ScreenHeight, $"a {width}x{height} window came up {cw}x{ch} on a {XServer.ScreenWidth}x{XServer.ScreenHeight} screen");
                Assert.InRange((double)cw / ch, (double)width / height * 0.99, (double)width / height * 1.01);
            }

            Assert.Equal((ew, eh), (cw, ch));
            var problems = new List<string>();
            var looked = new List<string>();
            foreach (var screen in Tour)
            {
                var layout = layouts[screen.LayoutOf];
                foreach (var p in ScreenRegions.Problems(layout.Regions, cw, ch)) problems.Add($"{screen.Name}: {p}");
                List<Region> missing = layout.Regions;
                bool shown = false;
                game.Traced(l => l.Is("hold", screen.Wait), $"the game held on the {screen.Name} ({language}, {cw}x{ch})", 3 * GameWindow.Guard);
                // the game stands still: the screen is whole once the window has the held frame
                var deadline = DateTime.UtcNow.AddSeconds(GameWindow.Guard);
                while (DateTime.UtcNow < deadline && !game.HasExited)
                {
                    using var shot = game.Capture();
                    if (shot == null) { Thread.Sleep(300); continue; }
                    if (!screen.Shows(shot, Spot)) { Thread.Sleep(150); continue; }
                    shown = true;
                    missing = Undrawn(shot, layout.Regions);
                    if (missing.Count == 0) break;
                    Thread.Sleep(150);
                }
                Assert.True(shown, $"{screen.Name} ({language}, {cw}x{ch}): never on the screen (last capture {game.LastCapture})\n{game.Output}");
                Assert.True(missing.Count == 0, $"{screen.Name} ({language}, {cw}x{ch}): nothing drawn at {string.Join(", ", missing)} (capture {game.LastCapture})");
                looked.Add($"{screen.Name}: {game.LastCapture} ({clock.Elapsed.TotalSeconds:0.0} s)");
                File.WriteAllText(Path.Combine(scriptFolder, screen.Wait), "");
            }
            Assert.True(problems.Count == 0, string.Join("\n", problems));
            foreach (var l in looked) _out.WriteLine(l);

            var dump = game.Quit();
            Assert.True((bool?)dump["session"]?["panels"]?["gameFailed"], "the run did not end on the loss panel");
            game.Passed();
        }
        finally { Directory.Delete(scriptFolder, true); }
    }
}
