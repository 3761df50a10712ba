using SkiaSharp;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Tests.EndToEnd;
using Tallyfoss.Game.Tests.screens;

namespace Tallyfoss.Game.Tests.EndToEnd;

/// <summary>
/// Power balls and the level timer in the real window: the stone button pressed with the mouse puts
/// the stone on the slingshot and spends one; the timed level of world 0 counts down and blows the
/// slingshot up.
/// </summary>
[Collection(nameof(PowerBallWindowTests))]
public sealed class PowerBallWindowTests : IClassFixture<XServer>
{
    private const string StoneButton = "Gameplay/UI/HUD/PowerBalls/Slots/Stone/Power1";
    private const string NextBall = "Gameplay/UI/HUD/PowerBalls/NextBall/Ball";

    private readonly XServer _x;

    public PowerBallWindowTests(XServer x) => _x = x;

    /// <summary>Where a level-screen widget is at 1280×720, from the interface layout.</summary>
    private static Spot Measure(string path)
    {
        using var state = ProcessState.Hold(); // laid out here, in the process the headless tests share
        using var f = new MenuFixture();
        Global.CurrentLeveltoPlay = 1;
        f.Load("GamePlay_W0_0");
        f.Seconds(1);
        var r = f.Find(path).GetComponent<UiRect>()!.screenRect; // origin bottom-left
        return new Spot((int)MathF.Round(r.x), (int)MathF.Round(GameWindow.Height - r.yMax), (int)MathF.Round(r.width), (int)MathF.Round(r.height));
    }

    private static bool Red(SKColor c) => c.Red > 150 && c.Red - c.Green > 70 && c.Red - c.Blue > 70;

    private static bool Steel(SKColor c) => c.Red is > 80 and < 250 && Math.Abs(c.Red - c.Green) < 22 && Math.Abs(c.Green - c.Blue) < 28;

    [Fact]
    public void TheStoneButtonPutsTheStoneOnTheSlingshotAndSpendsOne()
    {
        if (!GameWindow.CanRun(_x, out var xdotool)) return;
        var stone = Measure(StoneButton);
        var next = Measure(NextBall).Centre;
        using var game = GameWindow.Start(_x, xdotool, "--world 0 --level 1 --until 600");
        var ball = CoreLoopWindowTests.Screen(-5.6f, -1.0f);
        using (var before = game.WaitFor(s => GameWindow.Share(s, ball.x, ball.y, 8, Red) > 0.5, "the red ball on the slingshot"))
            Assert.True(GameWindow.Share(before, next.x, next.y, 8, Red) > 0.5, "the next-ball picture does not show the plain ball");

        game.Click(stone.Centre); // seen by the window for sure, and once
        bool seen = game.Sees(s => GameWindow.Share(s, ball.x, ball.y, 8, Steel) > 0.6 && GameWindow.Share(s, next.x, next.y, 8, Steel) > 0.6, GameWindow.Guard);
        var dump = game.Quit();
        Assert.True(seen, $"the stone never showed on the slingshot and in the next-ball picture (pictures in {game.Folder})\n{game.Output}");
        Assert.Equal("stone", (string?)dump["session"]!["_ballType"]);
        var stored = (string?)dump["settings"]![GameManager.BallCountsKey];
        Assert.NotNull(stored);
        var counts = StoredArrays.DecodeIntArray(GameManager.BallCountsKey, stored!);
        Assert.Equal(1, counts[1]); // one of the two stones spent: the click landed once
        Assert.Equal(new[] { 2, 2, 2, 2 }, new[] { counts[0], counts[2], counts[3], counts[4] });
        game.Passed();
    }

    // the slingshot's arm tips on either side of the waiting ball, and the timer's label and bomb
    private static readonly (int x, int y)[] ArmTips = { (182, 509), (217, 509) };

    private static bool Wood(SKColor c) => c.Red > 80 && c.Red - c.Blue > 35 && c.Red > c.Green + 12 && !Red(c);

    private static bool ArmsStanding(SKBitmap s) => ArmTips.All(p => GameWindow.Share(s, p.x, p.y, 2, Wood) > 0.3);

    private static bool Dark(SKColor c) => c.Red < 140 && c.Green < 90 && c.Blue < 90;

    /// <summary>The bomb's dark rim around its clock face.</summary>
    private static bool BombShowing(SKBitmap s, (int x, int y) at) => GameWindow.Share(s, at.x, at.y, 20, c => c.Red < 70 && c.Green < 70 && c.Blue < 70) > 0.15;

    [Fact]
    public void TheTimedLevelCountsDownAndBlowsTheSlingshotUp()
    {
        if (!GameWindow.CanRun(_x, out var xdotool)) return;
        // world 0, level 16: 45 seconds on a bomb at (-4, 3.2), its label above it. The level runs on the
        // stepped clock as fast as the window draws (--fast), held still by the script's waits where the
        // test looks: the countdown costs the test a few seconds, not its 45.
        var scriptFolder = Path.Combine(Path.GetTempPath(), $"tallyfoss-timer-{Guid.NewGuid():N}");
        Directory.CreateDirectory(scriptFolder);
        var script = Path.Combine(scriptFolder, "timer.txt");
        File.WriteAllText(script, "1 wait first\n3.5 wait later\n46 wait blown\n");
        try
        {
            using var game = GameWindow.Start(_x, xdotool, $"--world 0 --level 15 --script \"{script}\" --fast --until 50");
            var label = CoreLoopWindowTests.Screen(-4f, 3.95f);
            var bomb = CoreLoopWindowTests.Screen(-4f, 3.15f);
            void Go(string wait) => File.WriteAllText(Path.Combine(scriptFolder, wait), "");

            game.Traced(l => l.Is("hold", "first"), "the game held at 1 s", 3 * GameWindow.Guard);
            using var first = game.WaitFor(s => ArmsStanding(s) && GameWindow.Share(s, label.x, label.y, 14, Dark) > 0.05, "the slingshot and the timer's label");
            Assert.True(BombShowing(first, bomb), "no bomb under the label");
            Go("first");

            // the label 2.5 game seconds on
            game.Traced(l => l.Is("hold", "later"), "the game held at 3.5 s", 3 * GameWindow.Guard);
            using var later = game.WaitFor(s => ArmsStanding(s), "the slingshot still standing at 3.5 s");
            int changed = 0;
            for (int y = label.y - 16; y <= label.y + 16; y++)
                for (int x = label.x - 30; x <= label.x + 30; x++)
                    if (Dark(GameWindow.At(first, x, y)) != Dark(GameWindow.At(later, x, y))) changed++;
            Assert.True(changed > 10, $"the timer's label did not change in 2.5 s of play ({changed} pixels; pictures in {game.Folder})");
            Go("later");

            // a second after the time ran out: the slingshot blown up, the label and the bomb gone
            game.Traced(l => l.Is("hold", "blown"), "the game held at 46 s", 3 * GameWindow.Guard);
            bool blown = game.Sees(s => !ArmsStanding(s) && GameWindow.Share(s, label.x, label.y, 14, Dark) < 0.01 && !BombShowing(s, bomb), GameWindow.Guard);
            Go("blown");
            var dump = game.WaitForEnd(GameWindow.Guard); // the level fails 2.7 s after the time ran out, the run ends at 50 s
            Assert.True(blown, $"the slingshot's arms were still standing or the label still showing (pictures in {game.Folder})\n{game.Output}");
            Assert.True((bool?)dump["session"]!["panels"]!["gameFailed"], "the level did not fail when the time ran out");
            Assert.Contains(dump["objects"]!.AsArray(), o => ((string?)o)!.EndsWith("SlingBlast(Clone)", StringComparison.Ordinal));
            game.Passed();
        }
        finally
        {
            try { Directory.Delete(scriptFolder, true); } catch (IOException) { }
        }
    }
}
