using SkiaSharp;
using Tallyfoss.Engine.Tests.EndToEnd;

namespace Tallyfoss.Game.Tests.EndToEnd;

/// <summary>
/// The level editor in the real window, driven with the mouse and keys on the X display: "Create" on the world page, a
/// platform and two bottles dragged from the palette, proven, saved, its winning throw watched, test-played and won with
/// a throw, and found on "My levels" with the stars it won.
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

    private static bool WatchButton(SKColor c) => Math.Abs(c.Red - 70) < 8 && Math.Abs(c.Green - 95) < 8 && Math.Abs(c.Blue - 130) < 8;

    /// <summary>
    /// "Watch" on the editor's panel plays the level driven by the checker's winning throw, with the player's own mouse
    /// ignored: the ball leaves the slingshot by itself, the level-complete panel shows, and "Next" on it comes back to
    /// the editor with the level still proven (its "Watch" button there again); watched again, Esc stops it.
    /// </summary>
    private static void WatchTheWinningThrow(GameWindow game)
    {
        (int x, int y)? button = null;
        using (var panel = game.WaitFor(s => FindButton(s) != null, "the Watch button under the verdict")) button = FindButton(panel);
        Begin(game, button!.Value, "the watch");
        // the pointer of the player standing still far from the slingshot: the throw is the script's own
        game.MoveTo(1100, 150);
        Assert.True(game.Sees(CoreLoopWindowTests.LevelComplete, GameWindow.Guard), $"the winning throw did not win in the window (pictures in {game.Folder})\n{game.Output}");
        game.WaitGameTime(game.GameTime() + 4, "the stars of the watch");
        game.Click(760, 606);
        using (var back = game.WaitFor(s => GameWindow.Share(s, 120, 700, 6, Dark) > 0.9 && FindButton(s) != null, "the editor after the watch, still proven")) button = FindButton(back);
        // watched again and stopped with Esc as soon as it plays: back in the editor, still proven
        Begin(game, button!.Value, "the second watch");
        game.Key("Escape", holdMs: 80);
        using (game.WaitFor(s => GameWindow.Share(s, 120, 700, 6, Dark) > 0.9 && FindButton(s) != null, "the editor after Esc in the watch")) { }
    }

    /// <summary>
    /// Clicks Watch and waits until the window says the watch's level has begun: its clock starts again from zero there.
    /// (The ball rests on the slingshot only until the throw 0.6 s in, less than a busy machine's captures may take.)
    /// </summary>
    private static void Begin(GameWindow game, (int x, int y) button, string what)
    {
        int mark = game.TraceMark;
        double last = game.GameTime();
        game.Click(button);
        game.Traced(l =>
        {
            if (!l.Is("tick")) return false;
            double now = double.Parse(l.Words[1], System.Globalization.CultureInfo.InvariantCulture);
            bool back = now < last;
            last = now;
            return back;
        }, $"{what}'s level begun, its clock from zero", GameWindow.Guard, mark);
    }

    private static bool ProveBar(SKColor c) => Math.Abs(c.Red - 60) < 6 && Math.Abs(c.Green - 75) < 6 && Math.Abs(c.Blue - 95) < 6
        || Math.Abs(c.Red - 255) < 6 && Math.Abs(c.Green - 210) < 8 && Math.Abs(c.Blue - 40) < 8;

    /// <summary>Whether the panel shows the proof's bar (its track, or its fill, at both ends).</summary>
    private static bool Proving(SKBitmap s)
    {
        for (int y = 100; y < 700; y += 2)
            if (GameWindow.Share(s, 1000, y, 2, ProveBar) > 0.8 && GameWindow.Share(s, 1150, y, 2, ProveBar) > 0.8) return true;
        return false;
    }

    /// <summary>The middle of the panel's "Watch" button (under the verdict, at the panel's left), or null.</summary>
    private static (int x, int y)? FindButton(SKBitmap s)
    {
        for (int y = 100; y < 700; y += 2)
            if (GameWindow.Share(s, 996, y, 3, WatchButton) > 0.8 && GameWindow.Share(s, 1058, y, 3, WatchButton) > 0.8) return (996, y);
        return null;
    }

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
        // saving keeps the winning script once the checker's verdict is in; the proof goes on while the panel shows its
        // bar (a busy machine's slower search is no failure), the guard counts from the bar's last sight
        var until = DateTime.UtcNow.AddSeconds(GameWindow.Guard);
        while (!File.Exists(script) && DateTime.UtcNow < until)
        {
            Thread.Sleep(1000);
            using (var shot = game.Capture())
                if (shot != null && Proving(shot)) until = DateTime.UtcNow.AddSeconds(GameWindow.Guard);
            game.Key("ctrl+s", holdMs: 80);
            Thread.Sleep(300);
        }
        Assert.True(File.Exists(script), $"no proven save in {saved} (pictures in {game.Folder})\n{game.Output}");
        using (var proven = game.Capture()) { }
        WatchTheWinningThrow(game);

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

    // the file area's buttons at the top of the editor's panel, in window pixels (y down)
    private static (int x, int y) FileButton(int index) => (980 + 12 + 44 + index % 3 * 94, 10 + 16 + index / 3 * 38);

    [Fact]
    public void TheFileAreasButtonsSaveAndRenameALevelOnTheXDisplay()
    {
        if (!GameWindow.CanRun(_x, out var xdotool)) return;
        using var game = GameWindow.Start(_x, xdotool, "--scene LevelEditor --until 600 --no-ads");
        using (game.WaitFor(s => GameWindow.Share(s, 120, 700, 6, Dark) > 0.9, "the editor's palette")) { }
        var saved = Path.Combine(game.Folder, "data", "levels");
        game.Click(FileButton(5));
        var until = DateTime.UtcNow.AddSeconds(GameWindow.Guard);
        while (!File.Exists(Path.Combine(saved, "my-level.json")) && DateTime.UtcNow < until) Thread.Sleep(200);
        Assert.True(File.Exists(Path.Combine(saved, "my-level.json")), $"Save did not save (pictures in {game.Folder})\n{game.Output}");

        game.Click(FileButton(1));
        // the rename window over the playfield: its dark box where the sky was
        using (game.WaitFor(s => GameWindow.Share(s, 570, 400, 20, Dark) > 0.9, "the rename window")) { }
        // the proposed name is chosen: what is typed replaces it. Typed text comes from xdotool's typing (its key presses alone bring no text), sent to the window itself
        var typing = new System.Diagnostics.ProcessStartInfo(xdotool, $"type --window {game.WindowId} --delay 60 \"Tall tower\"") { UseShellExecute = false };
        GameWindow.Environment(typing, _x.Display!);
        using (var type = System.Diagnostics.Process.Start(typing)!) Assert.True(type.WaitForExit(30000), "xdotool type did not end");
        game.WaitFrames(10);
        using (game.Capture()) { }
        game.Key("Return", holdMs: 80);
        until = DateTime.UtcNow.AddSeconds(GameWindow.Guard);
        while (!File.Exists(Path.Combine(saved, "tall-tower.json")) && DateTime.UtcNow < until) Thread.Sleep(200);
        Assert.Equal(new[] { "tall-tower.json" }, Directory.GetFiles(saved, "*.json").Select(Path.GetFileName));
        Assert.Contains("\"name\": \"Tall tower\"", File.ReadAllText(Path.Combine(saved, "tall-tower.json")));
        // the window closed: the sky is back
        using (game.WaitFor(s => GameWindow.Share(s, 570, 400, 20, Dark) < 0.1, "the playfield again")) { }
        game.Quit();
        game.Passed();
    }
}
