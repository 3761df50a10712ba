using System.Diagnostics;
using SkiaSharp;
using Tallyfoss.Engine.Tests.EndToEnd;

namespace Tallyfoss.Game.Tests.EndToEnd;

/// <summary>
/// The window host's own keys in the real window: taps far shorter than a frame still count,
/// and F12 writes into the run's --state-dir and says so on the screen and in the log; the
/// still menu in between is not drawn again frame after frame.
/// </summary>
[Collection(nameof(HostKeysWindowTests))]
public sealed class HostKeysWindowTests : IClassFixture<XServer>
{
    private readonly XServer _x;

    public HostKeysWindowTests(XServer x) => _x = x;

    // the notice: a dark strip with white text, centred near the bottom of the window
    private static bool NoticeStrip(SKColor c) => c.Red < 60 && c.Green < 70 && c.Blue < 80;

    // sampled in the strip's bottom margin, below the line of text, so what the text says cannot matter
    private static bool Notice(SKBitmap s)
        => GameWindow.Share(s, GameWindow.Width / 2 - 120, GameWindow.Height - 41, 2, NoticeStrip) > 0.5
           && GameWindow.Share(s, GameWindow.Width / 2 + 120, GameWindow.Height - 41, 2, NoticeStrip) > 0.5;

    [Fact]
    public void TapsCountAndScreenshotsGoToTheStateFolderWithANotice()
    {
        if (!GameWindow.CanRun(_x, out var xdotool)) return;
        using var game = GameWindow.Start(_x, xdotool, "--scene MainMenu --until 600");
        int before = game.Shots().Length; // the one taken to see the window answer

        // let the readiness screenshot's notice run out, then tap
        Assert.True(SpinUntil(() => !game.Sees(Notice, 0.1), GameWindow.Guard), "the first screenshot's notice did not go away");
        game.Tap("F12");
        Assert.True(SpinUntil(() => game.Shots().Length > before, GameWindow.Guard), $"a tap of F12 saved no screenshot in {game.ShotFolder} (game exited: {game.HasExited}):\n{game.Output}");
        Assert.Equal(before + 1, game.Shots().Length);
        var file = game.Shots()[^1];
        game.WaitFor(Notice, "the notice that the screenshot was saved").Dispose();
        Assert.False(Directory.Exists(Path.Combine(game.XdgStateFolder, "tallyfoss", "screenshots")), "a screenshot went to the default state folder despite --state-dir");

        // then a still menu for a while
        Assert.True(SpinUntil(() => !game.Sees(Notice, 0.1), GameWindow.Guard), "the screenshot's notice did not go away");
        game.WaitFrames(60); // a still menu for a while
        game.Tap("m");
        var dump = game.Quit();
        Assert.Equal(0, (int?)dump["settings"]!["sound"]);
        // the menu stood still before the last tap: its frames were not drawn again
        Assert.True((int?)dump["window"]!["framesUnchanged"] > 0, "a still menu was drawn every frame: " + dump["window"]!.ToJsonString());
        Assert.Contains("screenshot saved to " + file, File.ReadAllText(game.LogPath));
        using (var shot = SKBitmap.Decode(file)) Assert.False(Notice(shot), "the notice is in the saved picture");
        game.Passed();
    }

    [Fact]
    public void TheFullScreenKeysChangeTheStoredWindowMode()
    {
        if (!GameWindow.CanRun(_x, out var xdotool)) return;
        using var game = GameWindow.Start(_x, xdotool, "--scene MainMenu --until 600 --no-ads");
        game.Tap("F11"); // full screen
        game.WaitFrames(5); // a key held over consecutive frames counts once
        game.Tap("alt+Return"); // a window again
        game.WaitFrames(5);
        game.Tap("F11");
        game.WaitFrames(5);
        var dump = game.Quit();
        // one record of the mode: the settings' (the next start and the settings row read it)
        Assert.Equal("Fullscreen", (string?)dump["settings"]!["windowMode"]);
        game.Passed();
    }

    private static bool SpinUntil(Func<bool> done, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (done()) return true;
            Thread.Sleep(100);
        }
        return false;
    }
}
