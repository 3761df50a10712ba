/*
 * Drives the advert component through the Splash scene on a headless fixture and checks what
 * stands on screen. FromTheSplash puts quick timings into the network settings, loads the scene
 * and hands back the fixture once both advert kinds have loaded; the tests then bring up an
 * advert, advance the clock, and find or press objects by scene path. The waits are chosen against
 * the timings in Adverts.Settings, so the two must change together.
 */
using Tallyfoss.Engine;
using Tallyfoss.Game.LocalAds;
using Tallyfoss.Game.Tests.screens;

namespace Tallyfoss.Game.Tests.ads;

/// <summary>The adverts as the player meets them, headless from the game's own scene files: buttons appear when they may be used and do what they show.</summary>
public sealed class AdOverlayTests
{
    private const string Full = "Adverts/Overlay/FullScreen";

    /// <summary>
    /// The settings go in before Splash loads, so that its adverts load with these timings: 0.1 s a
    /// load against a wait of 1.5 s. The caller owns the returned fixture and has to dispose it.
    /// </summary>
    private static (MenuFixture f, AdManager ads) FromTheSplash()
    {
        var f = new MenuFixture();
        var s = Adverts.Settings();
        s.bundledParameters = "ads/tfg2_prams.json";
        AdNetwork.Settings = s;
        f.Load("Splash");
        var ads = AdManager._instance!;
        ads.rewardedId = s.primaryRewardedId; // the scene's ids are the build's; the test network knows its own
        f.Seconds(1.5f);
        Assert.True(ads.IsInterstitialLoaded && ads.IsRewardedVideoLoaded, "adverts did not load from the splash");
        return (f, ads);
    }

    private static bool On(string path) => GameObject.Find(path) != null;

    [Fact]
    public void AnInterstitialOffersItsCloseButtonAfterAFewSecondsAndTheButtonClosesIt()
    {
        var (f, ads) = FromTheSplash();
        using var _ = f;
        ads.ShowInterstitial();
        f.Frames(1);
        Assert.True(On(Full));
        Assert.False(On(Full + "/CloseButton"));
        Assert.False(On(Full + "/VideoBar"));
        // This passes the 0.5 s of interstitialCloseAfter. The automatic close is 60 s away, so it
        // is the press that takes the advert down.
        f.Seconds(0.6f);
        Assert.True(f.Press(Full + "/CloseButton"));
        f.Frames(2);
        Assert.False(On(Full));
        Assert.Null(AdNetwork.Current);
    }

    [Fact]
    public void AVideoCountsDownWithASkipThenOffersItsCloseOnceEarned()
    {
        var (f, ads) = FromTheSplash();
        using var _ = f;
        ads.ShowRewardedVideo();
        f.Seconds(0.5f);
        Assert.True(On(Full + "/SkipButton"));
        Assert.False(On(Full + "/CloseButton"));
        // About 1.5 s of the 2 s video are left and the label reads 2. Another 1.6 s brings the
        // clock to 2.1 s, past the end.
        Assert.Equal("2", f.Component<Text>(Full + "/VideoBar/Countdown/Seconds").text);
        f.Seconds(1.6f);
        Assert.False(On(Full + "/SkipButton"));
        Assert.True(On(Full + "/VideoBar/Earned"));
        Assert.True(ads.rewardedvideosuccess);
        Assert.True(f.Press(Full + "/CloseButton"));
        f.Frames(2);
        Assert.False(On(Full));
    }

    [Fact]
    public void TheSkipButtonClosesTheVideoUnpaid()
    {
        var (f, ads) = FromTheSplash();
        using var _ = f;
        ads.ShowRewardedVideo();
        f.Seconds(0.5f);
        Assert.True(f.Press(Full + "/SkipButton"));
        // 3.5 s in all outlasts the 2 s video and its 1 s end card, so a reward paid late would be
        // caught here.
        f.Seconds(3f);
        Assert.False(On(Full));
        Assert.False(ads.rewardedvideosuccess);
    }

    [Fact]
    public void TheNoAdvertsSwitchTakesTheBannerAwayAtOnceMidLevel()
    {
        var (f, ads) = FromTheSplash();
        using var _ = f;
        Global.CurrentLeveltoPlay = 5;
        f.Load("GamePlay_W0_1");
        f.Seconds(1f);
        Assert.True(On("Adverts/Overlay/Banner"));

        GameSettings.NoAds = true; // what the settings' switch does
        f.Frames(1);
        Assert.False(On("Adverts/Overlay/Banner"));
        Assert.False(ads.bannerView!.Visible);
        Assert.Equal(0f, Camera.main!.bottomInset);
        f.Seconds(1f); // the level asks for its banner every frame: it must not come back
        Assert.False(On("Adverts/Overlay/Banner"));
        Assert.Equal(1, f.Settings.GetInt(GameSettings.NoAdsKey, 0));
    }
}
