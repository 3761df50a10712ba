using SkiaSharp;
using Tallyfoss.Engine.Tests.EndToEnd;

namespace Tallyfoss.Game.Tests.EndToEnd;

/// <summary>
/// The first level played in the real game window: one throw dragged through xdotool, by relative
/// moves and by absolute ones, knocks the single bottle off its box and the level-complete panel comes up.
/// </summary>
[Collection(nameof(CoreLoopWindowTests))]
public sealed class CoreLoopWindowTests : IClassFixture<XServer>
{
    private readonly XServer _x;

    public CoreLoopWindowTests(XServer x) => _x = x;

    // Level 0's camera: centre (1, 1.4), half height 5.4 over a 16:9 view.
    private const float CameraX = 1f, CameraY = 1.4f, HalfHeight = 5.4f;
    private const float PixelsPerUnit = GameWindow.Height / (2 * HalfHeight);

    /// <summary>World point to window pixel (y down) while the camera rests at the slingshot.</summary>
    internal static (int x, int y) Screen(float wx, float wy)
        => ((int)MathF.Round(GameWindow.Width / 2f + (wx - CameraX) * PixelsPerUnit),
            (int)MathF.Round(GameWindow.Height / 2f - (wy - CameraY) * PixelsPerUnit));

    internal static bool Cream(SKColor c) => c.Red > 225 && c.Green > 215 && c.Blue > 190 && c.Red - c.Blue > 8;

    internal static bool Gold(SKColor c) => c.Red > 215 && c.Green > 140 && c.Red - c.Blue > 90;

    /// <summary>The level-complete panel: cream card around the centre, a gold first star.</summary>
    internal static bool LevelComplete(SKBitmap s)
        => GameWindow.Share(s, 340, 200, 6, Cream) > 0.9 && GameWindow.Share(s, 940, 520, 6, Cream) > 0.9
           && GameWindow.Share(s, 470, 300, 8, Gold) > 0.5;

    /// <summary>A mouse moves the held pointer by relative steps; a touch screen, a pen or a remote desktop moves it to absolute places.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OneThrowWinsTheFirstLevel(bool absoluteMoves)
    {
        if (!GameWindow.CanRun(_x, out var xdotool)) return;
        using var game = GameWindow.Start(_x, xdotool, "--world 0 --level 0 --until 600 --no-ads");

        // the ball waits at (-5.6, -1.0); pulling it to (-6.9, -1.45) flies it onto the bottle at x = 3
        var ball = Screen(-5.6f, -1.0f);
        var pull = Screen(-6.9f, -1.45f);
        using (var before = game.WaitFor(s => GameWindow.Share(s, ball.x, ball.y, 10, IsBall) > 0.5, "the red ball on the slingshot"))
            Assert.False(LevelComplete(before), "the level-complete panel showed before any throw");

        bool won = false;
        for (int attempt = 0; attempt < 2 && !won; attempt++)
        {
            // drag-anywhere: the drag's offset is what counts, so the press can be on the ball or next to the tutorial hand
            game.Drag(ball.x, ball.y, pull.x - ball.x, pull.y - ball.y, absolute: absoluteMoves);
            // the window saw the release (see GameWindow.Drag): the ball is on its way
            won = game.Sees(LevelComplete, GameWindow.Guard);
        }
        // the stars drop in with a bounce that passes their resting place on the way: the picture at exit is
        // checked once the last of them (2.3 s after the panel) has come to rest
        if (won) game.WaitGameTime(game.GameTime() + 3, "the stars at rest on the level-complete panel");
        var dump = game.Quit();
        Assert.True(won, $"no level-complete panel after the throws (pictures in {game.Folder}); session at the end: {dump["session"]?.ToJsonString()}\n{game.Output}");

        Assert.Equal("GamePlay_W0_0", (string?)dump["scene"]!["name"]);
        var session = dump["session"]!;
        Assert.Equal("Won", (string?)session["gameState"]);
        Assert.True((bool?)session["panels"]!["gameOverPanel"], "the dump does not show the level-complete panel");
        Assert.Contains(dump["events"]!.AsArray(), e => (string?)e!["name"] == "0_Level_Completed");

        using var end = SKBitmap.Decode(game.FinalShot);
        Assert.True(end != null, "no screenshot at exit");
        Assert.Equal(GameWindow.Width, end!.Width);
        Assert.True(LevelComplete(end), $"the last frame does not show the level-complete panel ({game.FinalShot})");
        game.Passed();
    }

    private static bool IsBall(SKColor c) => c.Red > 150 && c.Red - c.Green > 70 && c.Red - c.Blue > 70;
}
