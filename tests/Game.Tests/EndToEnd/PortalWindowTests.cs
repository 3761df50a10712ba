using SkiaSharp;
using Tallyfoss.Engine.Tests.EndToEnd;

namespace Tallyfoss.Game.Tests.EndToEnd;

/// <summary>
/// The portal level of world 1 in the real window: a wall hides the bottles, and one throw dragged with the
/// mouse into the portal comes out behind the wall and wins the level.
/// </summary>
[Collection(nameof(PortalWindowTests))]
public sealed class PortalWindowTests : IClassFixture<XServer>
{
    private readonly XServer _x;

    public PortalWindowTests(XServer x) => _x = x;

    /// <summary>The blue swirl of the portal's entry.</summary>
    private static bool Swirl(SKColor c) => c.Blue > 180 && c.Blue - c.Red > 60 && c.Green > 120;

    [Fact]
    public void AThrowThroughThePortalWinsTheLevel()
    {
        if (!GameWindow.CanRun(_x, out var xdotool)) return;
        using var game = GameWindow.Start(_x, xdotool, "--world 1 --level 2 --until 600");

        // the checker's winning throw: 40 degrees up, pulled 1.5 back from the waiting ball at (-5.6, -1.0)
        var ball = CoreLoopWindowTests.Screen(-5.6f, -1.0f);
        var pull = CoreLoopWindowTests.Screen(-5.6f - 1.5f * MathF.Cos(40 * MathF.PI / 180), -1.0f - 1.5f * MathF.Sin(40 * MathF.PI / 180));
        var entry = CoreLoopWindowTests.Screen(1.8f, -0.4f);
        using (var before = game.WaitFor(s => GameWindow.Share(s, ball.x, ball.y, 10, IsBall) > 0.5, "the ball on the slingshot"))
        {
            Assert.True(GameWindow.Share(before, entry.x, entry.y, 12, Swirl) > 0.2, "the portal's entry is not drawn");
            Assert.False(CoreLoopWindowTests.LevelComplete(before), "the level-complete panel showed before any throw");
        }

        bool won = false;
        for (int attempt = 0; attempt < 2 && !won; attempt++)
        {
            game.Drag(ball.x, ball.y, pull.x - ball.x, pull.y - ball.y);
            // the window saw the release (see GameWindow.Drag): the ball is on its way
            won = game.Sees(CoreLoopWindowTests.LevelComplete, GameWindow.Guard);
            if (!won && game.Sees(s => GameWindow.Share(s, pull.x, pull.y, 6, IsBall) > 0.5, 1))
            {
                game.MoveTo(pull.x, pull.y);
                game.Release();
                won = game.Sees(CoreLoopWindowTests.LevelComplete, 10);
            }
        }
        var dump = game.Quit();
        Assert.True(won, $"no level-complete panel after the throws (pictures in {game.Folder}); session at the end: {dump["session"]?.ToJsonString()}\n{game.Output}");
        Assert.Equal("GamePlay_W1_0", (string?)dump["scene"]!["name"]);
        Assert.Equal("Won", (string?)dump["session"]!["gameState"]);
        Assert.Contains(dump["events"]!.AsArray(), e => (string?)e!["name"] == "2_Level_Completed");
        game.Passed();
    }

    private static bool IsBall(SKColor c) => c.Red > 150 && c.Red - c.Green > 70 && c.Red - c.Blue > 70;
}
