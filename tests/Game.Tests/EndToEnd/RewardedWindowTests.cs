using SkiaSharp;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Tests.EndToEnd;
using Tallyfoss.Game.Tests.screens;

namespace Tallyfoss.Game.Tests.EndToEnd;

/// <summary>
/// The extra-ball video in the real window: the first level's balls all miss, the offer comes up,
/// the player accepts with the mouse, watches the local network's video to its end, closes it, and
/// the spare ball arrives on the slingshot.
/// </summary>
[Collection(nameof(RewardedWindowTests))]
public sealed class RewardedWindowTests : IClassFixture<XServer>
{
    private const string Accept = "Gameplay/UI/RewardPanel/Panel/AcceptButton";

    private readonly XServer _x;

    public RewardedWindowTests(XServer x) => _x = x;

    /// <summary>Window rectangles of the offer's accept button and the advert's close button, laid out headless.</summary>
    private static (Spot accept, Spot close) Measure()
    {
        using var state = ProcessState.Hold(); // laid out here, in the process the headless tests share
        using var f = new MenuFixture();
        Spot Take(GameObject go)
        {
            var r = go.GetComponent<UiRect>()!.screenRect;
            return new Spot((int)MathF.Round(r.x), (int)MathF.Round(GameWindow.Height - r.yMax), (int)MathF.Round(r.width), (int)MathF.Round(r.height));
        }
        f.Load("GamePlay_W0_0");
        f.Frames(2);
        GameObject.Find("Gameplay")!.transform.Find("UI/RewardPanel")!.gameObject.SetActive(true);
        f.Frames(1);
        var accept = Take(f.Find(Accept));
        var adverts = EngineObject.Instantiate(Resources.Load<GameObject>(GameLauncher.AdvertsTemplate)!);
        adverts.name = "Adverts";
        var full = adverts.transform.Find("Overlay/FullScreen")!.gameObject;
        full.SetActive(true); // laid out as shown (the overlay itself would hide it again next frame)
        var closeButton = full.transform.Find("CloseButton")!.gameObject;
        closeButton.SetActive(true);
        return (accept, Take(closeButton));
    }

    private static bool Navy(SKColor c) => c.Red < 40 && c.Green < 50 && c.Blue > 25 && c.Blue < 70;

    /// <summary>The video on screen: the advert's dark backdrop in the corners, the progress bar along the bottom.</summary>
    private static bool VideoOnScreen(SKBitmap s) => GameWindow.Share(s, 60, 400, 8, Navy) > 0.9 && GameWindow.Share(s, 1220, 400, 8, Navy) > 0.9;

    private static bool IsBall(SKColor c) => c.Red > 150 && c.Red - c.Green > 70 && c.Red - c.Blue > 70;

    [Fact]
    public void TheExtraBallVideoWatchedToItsEndPutsTheSpareBallOnTheSlingshot()
    {
        if (!GameWindow.CanRun(_x, out var xdotool)) return;
        var (accept, close) = Measure();
        // rewarded videos stay with --no-ads; interstitials would only get in the way here
        using var game = GameWindow.Start(_x, xdotool, "--world 0 --level 0 --until 600 --no-ads");

        var ball = CoreLoopWindowTests.Screen(-5.6f, -1.0f);
        bool OfferUp(SKBitmap s) => GameWindow.Share(s, accept.Centre.x, accept.Centre.y, 6, c => c.Green > 150 && c.Green - c.Red > 40) > 0.6;

        // throws pulled to the right fly off to the left and miss the bottle, until the balls run out
        bool offered = false;
        for (int thrown = 0; thrown < 5 && !offered; thrown++)
        {
            using (var shot = game.WaitFor(s => GameWindow.Share(s, ball.x, ball.y, 10, IsBall) > 0.5 || OfferUp(s), $"ball {thrown + 1} on the slingshot"))
                offered = OfferUp(shot);
            if (offered) break;
            game.Drag(ball.x, ball.y, 90, 30);
            offered = game.Sees(OfferUp, 4); // else the next ball, or the offer, is waited for above
        }
        Assert.True(offered, "no extra-ball offer after the balls ran out");
        game.Click(accept.Centre);
        game.WaitFor(VideoOnScreen, "the video after accepting the offer").Dispose();

        // the close button comes only once the video has played to its end (8 s)
        game.WaitFor(s => VideoOnScreen(s) && GameWindow.Share(s, close.Centre.x, close.Centre.y, 4, c => !Navy(c)) > 0.8, "the close button at the video's end").Dispose();
        game.Click(close.Centre);
        using (var back = game.WaitFor(s => !VideoOnScreen(s) && GameWindow.Share(s, ball.x, ball.y, 10, IsBall) > 0.5, "the spare ball on the slingshot"))
            Assert.False(OfferUp(back), "the offer is still open after a paid video");

        var dump = game.Quit();
        var session = dump["session"]!;
        Assert.True((bool?)session["isReward"] ?? false, "the session did not take the extra ball: " + session.ToJsonString());
        Assert.Contains(dump["events"]!.AsArray(), e => (string?)e!["name"] == "RewardVideoSuccess" && (string?)e["parameters"]!["Revive"] == "W0_L0");
        var calls = dump["adverts"]!["calls"]!.AsArray().Select(c => (string?)c).ToList();
        Assert.Contains(calls, c => c!.Contains("Rewarded") && c.EndsWith(": earned"));
        Assert.DoesNotContain(calls, c => c!.Contains("skipped"));
        game.Passed();
    }
}
