using System.Diagnostics;
using SkiaSharp;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Tests.EndToEnd;
using Tallyfoss.Game.Tests.screens;

namespace Tallyfoss.Game.Tests.EndToEnd;

/// <summary>
/// The bundled promotion on the main menu in the real window: two captures of the X window a moment
/// apart differ inside the promotion's rectangle (it animates), and its close button takes it away.
/// The rectangle and the close button come from the interface layout of a headless run.
/// </summary>
[Collection(nameof(PromotionWindowTests))]
public sealed class PromotionWindowTests : IClassFixture<XServer>
{
    private readonly XServer _x;

    public PromotionWindowTests(XServer x) => _x = x;

    /// <summary>Where the first slot's picture and close button sit at 1280×720 once shown (window pixels, y down).</summary>
    private static (Spot picture, Spot close) Measure()
    {
        using var state = ProcessState.Hold(); // laid out here, in the process the headless tests share
        using var f = new MenuFixture();
        PromoSettings.ListAddresses = null;
        GameLauncher.LoadStart(f.Runtime, GameScenes.MainMenu);
        var slot = GifAdsManager.Instance!._adObjs[0];
        for (int i = 0; i < 3000 && slot.status != "shown"; i++) { f.Frames(1); Thread.Sleep(1); }
        Assert.Equal("shown", slot.status);
        Spot Take(GameObject go)
        {
            var r = go.GetComponent<UiRect>()!.screenRect;
            return new Spot((int)MathF.Round(r.x), (int)MathF.Round(GameWindow.Height - r.yMax), (int)MathF.Round(r.width), (int)MathF.Round(r.height));
        }
        return (Take(slot._AD_Image!.gameObject), Take(slot._CloseBtn!.gameObject));
    }

    private static SKBitmap Capture(GameWindow game)
        => game.Capture() ?? throw new Xunit.Sdk.XunitException($"the X window could not be captured:\n{game.Output}");

    /// <summary>Pixels inside the rectangle (2 px in from its edges) that differ between two captures.</summary>
    private static int Differing(SKBitmap a, SKBitmap b, Spot r)
    {
        int n = 0;
        for (int y = r.Y + 2; y < r.Y + r.Height - 2; y++)
            for (int x = r.X + 2; x < r.X + r.Width - 2; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 30) n++;
            }
        return n;
    }

    [Fact]
    public void TheMainMenuPromotionAnimatesAndItsCloseButtonHidesIt()
    {
        if (!GameWindow.CanRun(_x, out var xdotool)) return;
        var (picture, close) = Measure();
        using var game = GameWindow.Start(_x, xdotool, "--scene MainMenu --until 60 --no-ads");
        var folder = game.Folder;

        // wait until the promotion is up: its rectangle no longer shows the menu alone
        SKBitmap? first = null, second = null;
        bool animates = false;
        var sw = Stopwatch.StartNew();
        while (!animates && sw.Elapsed.TotalSeconds < GameWindow.Guard)
        {
            first?.Dispose();
            first = second ?? Capture(game);
            game.WaitFrames(20); // a third of a second of frames apart
            second = Capture(game);
            // a frame of the promotion changes the ball, the dotted path and the bottle: hundreds of pixels
            animates = Differing(first, second, picture) > 150;
        }
        Assert.True(animates, $"two captures of the window did not differ inside the promotion at {picture} (kept in {folder})\n{game.Output}");
        first!.Dispose();
        second!.Dispose();

        game.Click(close.Centre); // seen by the window for sure
        bool gone = false;
        sw.Restart();
        while (!gone && sw.Elapsed.TotalSeconds < GameWindow.Guard)
        {
            using var a = Capture(game);
            game.WaitFrames(20);
            using var b = Capture(game);
            gone = Differing(a, b, picture) == 0;
        }
        Assert.True(gone, $"the promotion still moves after its close button was clicked (captures in {folder})");

        var dump = game.Quit();
        var slot = dump["promotions"]![0]!;
        Assert.Equal(("hidden", false), ((string?)slot["status"], (bool?)slot["visible"]));
        Assert.Equal(GameScenes.MainMenu, (string?)dump["scene"]!["name"]);
        game.Passed();
    }
}
