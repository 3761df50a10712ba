using SkiaSharp;
using Tallyfoss.Engine.Tests.EndToEnd;

namespace Tallyfoss.Game.Tests.EndToEnd;

/// <summary>
/// The level editor in the real window, driven with the mouse and keys on the X display: "Create" on the world page, a
/// platform and two bottles dragged from the palette, proven, saved, test-played and won with a throw, and found on
/// "My levels" with the stars it won.
/// </summary>
[Collection(nameof(EditorWindowTests))]
public sealed class EditorWindowTests : IClassFixture<XServer>
{
    private readonly XServer _x;

    public EditorWindowTests(XServer x) => _x = x;

    // the editor's camera: centre (2.3, 1.4), half height 8.8 over the 1280×720 window
    private static (int x, int y) Editor(float wx, float wy)
        => ((int)MathF.Round(640 + (wx - 2.3f) * 360 / 8.8f), (int)MathF.Round(360 - (wy - 1.4f) * 360 / 8.8f));

    private static (int x, int y) Palette(int index) => (40, 5 + 38 * index + 19);

    private static bool Dark(SKColor c) => c.Red < 60 && c.Green < 70 && c.Blue < 90;

    private static bool Green(SKColor c) => c.Green > 150 && c.Green - c.Red > 50 && c.Green - c.Blue > 50;

    private static bool IsBall(SKColor c) => c.Red > 150 && c.Red - c.Green > 70 && c.Red - c.Blue > 70;

    [Fact]
    public void BuildProveSaveTestPlayAndWinALevelThenFindItOnMyLevels()
    {
        if (!GameWindow.CanRun(_x, out var xdotool)) return;
        using var game = GameWindow.Start(_x, xdotool, "--scene LevelSelection --until 900 --no-ads");
        using (game.WaitFor(s => GameWindow.Share(s, 1110, 676, 3, Green) > 0.5, "the Create button on the world page")) { }
        game.Click(1176, 664);
        using (game.WaitFor(s => GameWindow.Share(s, 120, 700, 6, Dark) > 0.9, "the editor's palette")) { }

        var kinds = LevelKinds.Load().KindNames.ToList();
        void Place(string kind, float wx, float wy)
        {
            var from = Palette(kinds.IndexOf(kind));
            var to = Editor(wx, wy);
            game.Drag(from.x, from.y, to.x - from.x, to.y - from.y);
        }
        Place("platform", 5, 0);
        Place("bottle", 4.5f, 2);
        Place("bottle", 5.5f, 2);
        // the bottles came down onto the platform: green glass over its top
        using (game.WaitFor(s => GameWindow.Share(s, Editor(4.5f, 0.67f).x, Editor(4.5f, 0.67f).y, 2, c => c.Green > c.Red + 20) > 0.3, "a bottle standing on the platform")) { }

        game.Key("p", holdMs: 80);
        var saved = Path.Combine(game.Folder, "data", "levels");
        var script = Path.Combine(saved, "my-level.win.txt");
        // saving keeps the winning script once the checker's verdict is in
        var until = DateTime.UtcNow.AddSeconds(GameWindow.Guard);
        while (!File.Exists(script) && DateTime.UtcNow < until)
        {
            Thread.Sleep(1000);
            game.Key("ctrl+s", holdMs: 80);
            Thread.Sleep(300);
        }
        Assert.True(File.Exists(script), $"no proven save in {saved} (pictures in {game.Folder})\n{game.Output}");
        using (var proven = game.Capture()) { }

        game.Key("t", holdMs: 80);
        var ball = CoreLoopWindowTests.Screen(-5.6f, -1.0f);
        using (game.WaitFor(s => GameWindow.Share(s, ball.x, ball.y, 10, IsBall) > 0.5, "the red ball on the slingshot in the test play")) { }
        var pull = CoreLoopWindowTests.Screen(-6.9f, -1.75f);
        bool won = false;
        for (int attempt = 0; attempt < 2 && !won; attempt++)
        {
            game.Drag(ball.x, ball.y, pull.x - ball.x, pull.y - ball.y);
            won = game.Sees(CoreLoopWindowTests.LevelComplete, GameWindow.Guard);
        }
        Assert.True(won, $"the test play was not won (pictures in {game.Folder})\n{game.Output}");
        game.WaitGameTime(game.GameTime() + 4, "the stars of the test play");
        // "Next" on the level-complete panel ends the test play in the editor
        game.Click(760, 606);
        using (game.WaitFor(s => GameWindow.Share(s, 120, 700, 6, Dark) > 0.9, "the editor after the test play")) { }
        game.Key("Escape", holdMs: 80);
        using (game.WaitFor(s => GameWindow.Share(s, 1110, 676, 3, Green) > 0.5, "the world page again")) { }
        var dump = game.Quit();
        Assert.Equal("LevelSelection", (string?)dump["scene"]!["name"]);
        Assert.Contains("\"my-level.json\":", File.ReadAllText(Path.Combine(saved, UserLevels.StarsFile)));
        game.Passed();
    }
}
