/*
 * Measures button places in a headless menu, then clicks or keys its way through a child game
 * window at those places and judges each stage by pixel colours on captures. Both tests follow the
 * same path: Measure returns the spots by interface path, Step clicks and waits for the colour the
 * click leads to, and the state dump from Quit confirms what was stored. Measuring and playing
 * share nothing but these spots, so they hold only while both lay the interface out at the same
 * size.
 */
using SkiaSharp;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Tests.EndToEnd;
using Tallyfoss.Game.Tests.screens;

namespace Tallyfoss.Game.Tests.EndToEnd;

/// <summary>
/// The store and the prize wheel in the real window: a ball skin bought and chosen with the mouse
/// shows on the ball in the first level; the space bar spins the wheel and the coin counter rises.
/// Button places come from the interface layout, measured headless.
/// </summary>
[Collection(nameof(EconomyWindowTests))]
public sealed class EconomyWindowTests : IClassFixture<XServer>
{
    /// <summary>
    /// Each path serves twice: to find the object in the headless scene and as its key in Measure's
    /// dictionary. The 2 in the card's path is the ball that the settings check expects as
    /// BallSelected.
    /// </summary>
    private const string StoreButton = "Canvas/Buttons/Store";
    private const string Card2Button = "Store/StorePanel/Panel/BallsScroll/BallsContent/2/Button";
    private const string StoreClose = "Store/StorePanel/Panel/Close";
    private const string WheelButton = "Canvas/WorldPage/Wheel";
    private const string FreeSpin = "SpinPopup/Buttons/FreeSpin";
    private const string PopupCount = "SpinPopup/Coins/Count";

    private readonly XServer _x;

    public EconomyWindowTests(XServer x) => _x = x;

    /// <summary>
    /// The layout counts y upwards and captures count it downwards, so the top edge comes from
    /// yMax: a rectangle whose yMax is 700 starts at pixel row 20 of 720.
    /// </summary>
    private static Spot Take(MenuFixture f, string path)
    {
        var r = f.Find(path).GetComponent<UiRect>()!.screenRect;
        return new Spot((int)MathF.Round(r.x), (int)MathF.Round(GameWindow.Height - r.yMax), (int)MathF.Round(r.width), (int)MathF.Round(r.height));
    }

    /// <summary>
    /// Each spot is taken while its own screen is open, so the order of loads and presses matters.
    /// The fixture is declared after the held state and is therefore disposed before it.
    /// </summary>
    private static Dictionary<string, Spot> Measure()
    {
        var spots = new Dictionary<string, Spot>();
        using var state = ProcessState.Hold(); // laid out here, in the process the headless tests share
        using var f = new MenuFixture();
        f.Load(GameScenes.MainMenu);
        f.Seconds(1);
        spots[StoreButton] = Take(f, StoreButton);
        Assert.True(f.Press(StoreButton));
        f.Seconds(1); // the panel pops in
        spots[Card2Button] = Take(f, Card2Button);
        spots[StoreClose] = Take(f, StoreClose);
        f.Load(GameScenes.LevelSelection);
        f.Seconds(1);
        spots[WheelButton] = Take(f, WheelButton);
        Assert.True(f.Press(WheelButton));
        f.Frames(2);
        spots[FreeSpin] = Take(f, FreeSpin);
        spots[PopupCount] = Take(f, PopupCount);
        return spots;
    }

    /// <summary>
    /// No pixel passes two of the three button checks: orange keeps green less than 10 above red,
    /// while Green asks for over 40, and Blue needs blue well above both. A button's change of
    /// colour thus proves a change of state.
    /// </summary>
    private static bool Orange(SKColor c) => c.Red > 200 && c.Green is > 110 and < 210 && c.Blue < 120;

    private static bool Blue(SKColor c) => c.Blue - c.Red > 80 && c.Blue - c.Green > 30;

    private static bool Green(SKColor c) => c.Green - c.Red > 40 && c.Green - c.Blue > 30;

    // the tennis-ball skin: yellow-green felt
    private static bool Tennis(SKColor c) => c.Green > 150 && c.Red > 120 && c.Blue < 110 && c.Green >= c.Red;

    /// <summary>
    /// Samples a 7 × 7 box near the left edge at half height, where at least 35 of the 49 pixels
    /// must match.
    /// </summary>
    private static Func<SKBitmap, bool> Face(Spot s, Func<SKColor, bool> colour, float fx = 0.12f) => shot => GameWindow.Share(shot, s.At(fx, 0.5f).x, s.At(fx, 0.5f).y, 3, colour) > 0.7;

    /// <summary>Clicks (the window surely sees it, once) and waits until the screen shows what the click leads to, settled.</summary>
    private static void Step(GameWindow game, (int x, int y) at, Func<SKBitmap, bool> after, string what)
    {
        // The awaited look must differ from the one before the click, or the old screen would
        // satisfy the wait.
        game.Click(at);
        game.WaitSteady(after, what).Dispose();
    }

    [Fact]
    public void ABallSkinBoughtAndChosenWithTheMouseIsTheBallOfTheFirstLevel()
    {
        if (!GameWindow.CanRun(_x, out var xdotool)) return;
        var s = Measure();
        var m = MenuSpots.Measure();
        using var game = GameWindow.Start(_x, xdotool, "--scene MainMenu --until 600 --no-ads", settingsJson: "{ \"coins\": 800 }");

        var card = s[Card2Button];
        game.WaitFor(Face(s[StoreButton], Orange), "the main menu's store button").Dispose();
        Step(game, s[StoreButton].Centre, Face(card, Orange), "the store with the tennis ball's price");
        // The same spot is clicked twice, first to buy and then to select; waiting for blue in
        // between keeps the second click from coming before the purchase shows.
        Step(game, card.Centre, Face(card, Blue), "the tennis ball bought (its button turns to Select)");
        Step(game, card.Centre, Face(card, Green), "the tennis ball in use (Selected)");
        Step(game, s[StoreClose].Centre, Face(m[MenuSpots.Play], Green, 0.08f), "the main menu after closing the store");
        Step(game, m[MenuSpots.Play].Centre, shot => !Face(m[MenuSpots.Play], Green, 0.08f)(shot), "the world page");
        // The resting ball maps to pixel (200, 520): 6.6 units left of and 2.4 below the camera's
        // centre, at 66.67 pixels per unit.
        var ball = CoreLoopWindowTests.Screen(-5.6f, -1.0f);
        game.Click(m[MenuSpots.WorldCard0].Centre);
        game.WaitSteady(shot => GameWindow.Share(shot, m[MenuSpots.Level1Face].At(0.15f, 0.5f).x, m[MenuSpots.Level1Face].At(0.15f, 0.5f).y, 4, Orange) > 0.8, "world 0's level page").Dispose();
        Step(game, m[MenuSpots.Level1Face].Centre, shot => GameWindow.Share(shot, ball.x, ball.y, 8, Tennis) > 0.5, "the tennis ball on the slingshot");

        var dump = game.Quit();
        Assert.Equal("GamePlay_W0_0", (string?)dump["scene"]!["name"]);
        var settings = dump["settings"]!;
        // All 800 starting coins are spent, and ball 2 holds the state 2 while ball 0 is left at
        // 1.
        Assert.Equal((2, 0, 1, 2), ((int)settings["BallSelected"]!, (int)settings["coins"]!, (int)settings["Ball_Stat_0"]!, (int)settings["Ball_Stat_2"]!));
        game.Passed();
    }

    [Fact]
    public void TheSpaceBarSpinsTheWheelAndTheCoinCounterRises()
    {
        if (!GameWindow.CanRun(_x, out var xdotool)) return;
        var s = Measure();
        using var game = GameWindow.Start(_x, xdotool, "--scene LevelSelection --until 600 --no-ads");

        var count = s[PopupCount];
        Step(game, s[WheelButton].Centre, Face(s[FreeSpin], Green), "the prize wheel with its free spin");
        // This capture is the baseline for Changed, so it must be taken before the key and kept
        // until the wait is over.
        SKBitmap before = game.WaitFor(Face(s[FreeSpin], Green), "the free spin button");
        game.Key("space");
        // the counter's digits change once the coins have flown (a 3.75 or 5 s spin, 2 s, then the coins)
        bool Changed(SKBitmap shot)
        {
            // Every second pixel in each direction is compared. A 100 × 40 counter gives 1000
            // samples, of which more than 20 must differ by over 90 summed across the channels, so
            // slight shading differences don't count.
            int differ = 0, n = 0;
            for (int y = count.Y; y < count.Y + count.Height; y += 2)
                for (int x = count.X; x < count.X + count.Width; x += 2)
                {
                    n++;
                    var a = GameWindow.At(before, x, y);
                    var b = GameWindow.At(shot, x, y);
                    if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 90) differ++;
                }
            return differ > n / 50 && !Face(s[FreeSpin], Green)(shot);
        }
        game.WaitFor(Changed, "the coin counter after the spin").Dispose();
        before.Dispose();

        var dump = game.Quit();
        var settings = dump["settings"]!;
        int coins = (int)settings["coins"]!;
        // The run starts without stored settings, so the total must equal a single prize.
        Assert.Contains(coins, new[] { 100, 250, 50, 500, 150, 1000, 75, 300 });
        Assert.Equal(1, (int)settings["FSUsed"]!);
        Assert.Contains(dump["events"]!.AsArray(), e => (string?)e!["name"] == "Spinclicked");
        game.Passed();
    }
}
