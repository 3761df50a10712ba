using SkiaSharp;
using Tallyfoss.Engine.Tests.EndToEnd;

namespace Tallyfoss.Game.Tests.EndToEnd;

/// <summary>
/// The menus clicked through in the real game window: main menu → world card → level 1 → play
/// → pause, and from a level back through the pause panel to level selection. Button places
/// come from the interface layout (<see cref="MenuSpots"/>); every step is confirmed on an F12
/// screenshot before the next click, and the run's end on the state dump.
/// </summary>
[Collection(nameof(MenuWindowTests))]
public sealed class MenuWindowTests : IClassFixture<XServer>
{
    private readonly XServer _x;

    public MenuWindowTests(XServer x) => _x = x;

    private static bool Green(SKColor c) => c.Green - c.Red > 40 && c.Green - c.Blue > 30;

    private static bool Orange(SKColor c) => c.Red > 200 && c.Green is > 110 and < 210 && c.Blue < 120;

    private static bool Blue(SKColor c) => c.Blue - c.Red > 80 && c.Blue - c.Green > 30;

    private static bool CardFrame(SKColor c) => c.Green - c.Red > 25 && c.Green - c.Blue > 40;

    private static bool Ball(SKColor c) => c.Red > 150 && c.Red - c.Green > 70 && c.Red - c.Blue > 70;

    private static Func<SKBitmap, bool> Shows((int x, int y) p, Func<SKColor, bool> colour, int half = 4, double share = 0.8)
        => s => GameWindow.Share(s, p.x, p.y, half, colour) >= share;

    /// <summary>At least <paramref name="share"/> of the spot's pixels have the colour.</summary>
    private static Func<SKBitmap, bool> Covers(Spot spot, Func<SKColor, bool> colour, double share)
        => s =>
        {
            int n = 0, ok = 0;
            for (int y = spot.Y; y < spot.Y + spot.Height; y += 2)
                for (int x = spot.X; x < spot.X + spot.Width; x += 2)
                {
                    n++;
                    if (colour(GameWindow.At(s, x, y))) ok++;
                }
            return n > 0 && (double)ok / n >= share;
        };

    // the round blue buttons' face (the sky is a paler blue)
    private static bool ButtonBlue(SKColor c) => c.Red < 110 && c.Blue > 180 && c.Blue - c.Red > 110;

    // the title's orange and yellow letters
    private static bool TitleInk(SKColor c) => c.Red > 200 && c.Blue < 120 && c.Red - c.Blue > 100;

    // the slate of the counters and badges
    private static bool Slate(SKColor c) => c.Red is > 40 and < 130 && c.Blue is > 60 and < 160 && c.Blue >= c.Red && Math.Abs(c.Green - c.Red) < 35;

    private static Func<SKBitmap, bool> All(params Func<SKBitmap, bool>[] checks) => s => checks.All(c => c(s));

    private static Func<SKBitmap, bool> Not(Func<SKBitmap, bool> check) => s => !check(s);

    // The face of each button beside its icon and label.
    private static Func<SKBitmap, bool> MainMenu(MenuSpots m) => Shows(m[MenuSpots.Play].At(0.08f, 0.5f), Green);

    private static Func<SKBitmap, bool> WorldPage(MenuSpots m) => All(Shows(m[MenuSpots.WorldCard0].At(0.015f, 0.5f), CardFrame, 1), Not(MainMenu(m)));

    private static Func<SKBitmap, bool> LevelPage(MenuSpots m) => Shows(m[MenuSpots.Level1Face].At(0.15f, 0.5f), Orange);

    private static Func<SKBitmap, bool> Gameplay(MenuSpots m)
        => All(Shows(m[MenuSpots.PauseButton].At(0.25f, 0.5f), Blue), Shows(CoreLoopWindowTests.Screen(-5.6f, -1.0f), Ball, 10, 0.5));

    private static Func<SKBitmap, bool> PausePanel(MenuSpots m)
        => All(Shows(m[MenuSpots.PauseResume].At(0.06f, 0.5f), Green), Shows(m[MenuSpots.PauseBack].At(0.06f, 0.5f), Orange));

    /// <summary>
    /// Clicks once the screen shows <paramref name="before"/> and has settled, then waits for the next
    /// screen. The window has surely seen the click (see <see cref="GameWindow.Click"/>): it is never repeated.
    /// </summary>
    private static void Step(GameWindow game, (int x, int y) at, Func<SKBitmap, bool> before, Func<SKBitmap, bool> after, string what)
    {
        game.WaitSteady(before, $"the screen before {what}").Dispose();
        game.Click(at);
        game.WaitFor(after, what).Dispose();
    }

    [Fact]
    public void MainMenuLeadsIntoTheFirstLevelAndItsPause()
    {
        if (!GameWindow.CanRun(_x, out var xdotool)) return;
        var m = MenuSpots.Measure();
        using var game = GameWindow.Start(_x, xdotool, "--scene MainMenu --until 600 --no-ads");

        game.WaitFor(MainMenu(m), "the main menu's Play button").Dispose();
        Step(game, m[MenuSpots.Play].Centre, MainMenu(m), WorldPage(m), "the world page after Play");
        Step(game, m[MenuSpots.WorldCard0].Centre, WorldPage(m), LevelPage(m), "world 0's level page with level 1 open");
        Step(game, m[MenuSpots.Level1Face].Centre, LevelPage(m), Gameplay(m), "the first level: pause button and the ball on the slingshot");
        Step(game, m[MenuSpots.PauseButton].Centre, All(Gameplay(m), Not(PausePanel(m))), PausePanel(m), "the pause panel");

        var dump = game.Quit();
        Assert.Equal("GamePlay_W0_0", (string?)dump["scene"]!["name"]);
        Assert.Equal(0, (int?)dump["statics"]!["Global"]!["CurrentLeveltoPlay"]);
        Assert.Equal(0, (int?)dump["statics"]!["WorldSelectionHandler"]!["worldSelected"]);
        Assert.True((bool?)dump["session"]!["panels"]!["gamePausePanel"], "the dump does not show the pause panel");
        Assert.Contains(dump["events"]!.AsArray(), e => (string?)e!["name"] == "level_start" && (string?)e["parameters"]!["level"] == "W0_L0");
        using var end = SKBitmap.Decode(game.FinalShot);
        Assert.True(PausePanel(m)(end), $"the last frame does not show the pause panel ({game.FinalShot})");
        game.Passed();
    }

    /// <summary>
    /// A scroll view clips its content: nothing drawn after it, on that screen or a later one,
    /// may stay clipped. Checked on the X window itself, where a leaked clip shows.
    /// </summary>
    [Fact]
    public void EveryScreenIsDrawnWholeAfterTheScrollViews()
    {
        if (!GameWindow.CanRun(_x, out var xdotool)) return;
        var m = MenuSpots.Measure();
        using var game = GameWindow.Start(_x, xdotool, "--scene MainMenu --until 600");

        var menu = All(MainMenu(m), Covers(m[MenuSpots.Title], TitleInk, 0.1), Covers(m[MenuSpots.Share], ButtonBlue, 0.3));
        var worlds = All(WorldPage(m), Covers(m[MenuSpots.WorldBack], ButtonBlue, 0.3));
        var levels = All(LevelPage(m), Covers(m[MenuSpots.LevelBack], ButtonBlue, 0.3));
        var hud = All(Covers(m[MenuSpots.PauseButton], ButtonBlue, 0.3), Covers(m[MenuSpots.ReplayButton], ButtonBlue, 0.3),
            Covers(m[MenuSpots.LevelBadge], Slate, 0.3));

        game.WaitFor(menu, "the main menu with its title and share button").Dispose();
        Step(game, m[MenuSpots.Play].Centre, MainMenu(m), worlds, "the world page with its Back button");
        Step(game, m[MenuSpots.WorldBack].Centre, WorldPage(m), MainMenu(m), "the main menu after Back");
        game.WaitFor(menu, "the main menu's title and share button after the world page").Dispose();
        Step(game, m[MenuSpots.Play].Centre, MainMenu(m), worlds, "the world page again");
        Step(game, m[MenuSpots.WorldCard0].Centre, WorldPage(m), levels, "world 0's level page with its Back button");
        Step(game, m[MenuSpots.Level1Face].Centre, LevelPage(m), Gameplay(m), "the first level");
        game.WaitFor(hud, "the gameplay HUD: pause and replay buttons, level badge").Dispose();

        var dump = game.Quit();
        Assert.Equal("GamePlay_W0_0", (string?)dump["scene"]!["name"]);
        game.Passed();
    }

    [Fact]
    public void EscapeAndThePausePanelLeadBackToLevelSelection()
    {
        if (!GameWindow.CanRun(_x, out var xdotool)) return;
        var m = MenuSpots.Measure();
        using var game = GameWindow.Start(_x, xdotool, "--world 0 --level 0 --until 600 --no-ads");

        game.WaitFor(Gameplay(m), "the first level").Dispose();
        // Esc closes the first level's hint first, then pauses (each press surely seen, and once)
        var hint = Covers(m[MenuSpots.HintOk], Green, 0.3);
        game.WaitSteady(All(Gameplay(m), hint), "the first level with its hint").Dispose();
        game.Key("Escape");
        game.WaitSteady(All(Gameplay(m), Not(hint), Not(PausePanel(m))), "the hint closed by Esc, no pause yet").Dispose();
        game.Key("Escape");
        game.WaitFor(PausePanel(m), "the pause panel after the second Esc").Dispose();
        Step(game, m[MenuSpots.PauseBack].Centre, PausePanel(m), WorldPage(m), "level selection's world page after the pause panel's menu button");
        Step(game, m[MenuSpots.WorldCard0].Centre, WorldPage(m), LevelPage(m), "world 0's level page");

        var dump = game.Quit();
        Assert.Equal("LevelSelection", (string?)dump["scene"]!["name"]);
        Assert.True(dump["session"] is null, "a level session is still in the dump: " + dump["session"]?.ToJsonString());
        using var end = SKBitmap.Decode(game.FinalShot);
        Assert.True(LevelPage(m)(end), $"the last frame does not show the level page ({game.FinalShot})");
        game.Passed();
    }
    /// <summary>
    /// World 0's level list dragged upwards scrolls its first row away, whether the held pointer moves by relative
    /// steps (a mouse) or to absolute places (a touch screen, a pen, a remote desktop).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLevelListScrollsByADragOfEitherKind(bool absoluteMoves)
    {
        if (!GameWindow.CanRun(_x, out var xdotool)) return;
        using var game = GameWindow.Start(_x, xdotool, "--scene LevelSelection --until 600 --no-ads");
        var firstLevel = (x: 120, y: 190); // level 1's orange face (left of its number), the only open level
        game.WaitFor(Shows((331, 380), CardFrame, 1, 0.5), "world 0's card");
        bool listShown = false;
        for (int attempt = 0; attempt < 3 && !listShown; attempt++)
        {
            game.Click(525, 400);
            listShown = game.Sees(Shows(firstLevel, Orange, 6, 0.5), GameWindow.Guard / 3);
        }
        Assert.True(listShown, $"no level list with level 1 at its top left (pictures in {game.Folder})\n{game.Output}");
        game.Drag(640, 600, 0, -360, steps: 12, absolute: absoluteMoves);
        bool scrolled = game.Sees(Not(Shows(firstLevel, Orange, 6, 0.2)), GameWindow.Guard / 2);
        game.Quit();
        Assert.True(scrolled, $"the level list did not scroll under a drag with {(absoluteMoves ? "absolute" : "relative")} moves (pictures in {game.Folder})\n{game.Output}");
        game.Passed();
    }
}
