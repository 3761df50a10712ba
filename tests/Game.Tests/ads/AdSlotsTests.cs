/*
 * Runs the advertising component against the local ad network inside a headless game and checks
 * which ids it asks for, when banners are on screen and on which thread its handlers run. Each
 * test loads a scene, lets Adverts.Start add the component with its switches, then steps frames,
 * because loads and handlers only progress as frames run. The results are read from
 * AdNetwork.Calls and AdNetwork.BannerOnScreen and from static state on AdManager, which the
 * component and the tests share.
 */
using Tallyfoss.Engine;
using Tallyfoss.Game.LocalAds;
using Tallyfoss.Game.Tests.session;

namespace Tallyfoss.Game.Tests.ads;

/// <summary>The advertising component's life and its slots: one per run, ids, one retry, banners, handlers on the frame loop.</summary>
public sealed class AdSlotsTests
{
    [Fact]
    public void ASecondComponentInALaterSceneRemovesItselfAndAdvertsAreAskedForOnce()
    {
        using var f = new GameFixture();
        f.Load();
        var ads = Adverts.Start(f);
        // Adverts.Start has waited for both slots to load, so this baseline already holds the
        // first requests of every unit id; any later request would raise the count.
        var loads = AdNetwork.Calls.Count(c => c.EndsWith(": load"));
        f.Load(level: 1);
        var copy = new GameObject("Adverts").AddComponent<AdManager>();
        f.Seconds(2f);
        Assert.True(copy.IsDestroyed);
        Assert.Same(ads, AdManager._instance);
        Assert.Same(ads, IAdManager._instance);
        Assert.True(ads.gameObject.activeInHierarchy, "the component survives the scene load");
        // the new session asks for nothing: both slots are loaded
        Assert.Equal(loads, AdNetwork.Calls.Count(c => c.EndsWith(": load")));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TwoInterstitialLoadFailuresCauseOneRetryAndSwitchToTheFallbackId(bool testMode, bool greedy)
    {
        using var f = new GameFixture();
        f.Load();
        var s = Adverts.Settings();
        // The id the normal slot asks for first: test mode goes before greedy, and greedy before
        // the primary id.
        string asked = testMode ? s.testInterstitialId : greedy ? s.NetworkPath("interstitial") : s.primaryInterstitialId;
        // With the fallback failing too, the retry cannot succeed, so Start must not wait for a
        // loaded slot.
        s.failingUnits = new[] { asked, s.fallbackInterstitialId };
        var ads = Adverts.Start(f, rewarded: false, settings: s, waitLoaded: false, sceneData: a => { a.testMode = testMode; a.enableGreedy = greedy; });
        f.Seconds(3f);
        Assert.Equal(s.fallbackInterstitialId, AdManager.interstitialId);
        // In test and greedy mode both attempts are counted on the one id, even though
        // interstitialId has moved to the fallback. In test mode that makes 4 loads in all, less
        // the 2 of the other slots. With neither switch the attempts are summed over the primary
        // and the fallback id.
        int normalLoads = testMode ? Adverts.Loads(asked) - 2 // the launch and exit slots ask for the test id too
            : greedy ? Adverts.Loads(asked)
            : Adverts.Loads(s.primaryInterstitialId) + Adverts.Loads(s.fallbackInterstitialId);
        Assert.Equal(2, normalLoads);
        Assert.False(ads.IsInterstitialLoaded);
    }

    [Fact]
    public void AFailedVideoRetriesOnceOnTheFallbackIdAndASceneIdOtherThanThePrimaryDoesNotRetry()
    {
        using var f = new GameFixture();
        f.Load();
        var s = Adverts.Settings();
        s.failingUnits = new[] { s.primaryRewardedId };
        // Start's wait for a loaded video only ends because the fallback id is not among the
        // failing units.
        var ads = Adverts.Start(f, interstitials: false, settings: s);
        Assert.Equal(s.fallbackRewardedId, ads.rewardedId);
        Assert.Equal(1, Adverts.Loads(s.primaryRewardedId));
        Assert.Equal(1, Adverts.Loads(s.fallbackRewardedId));

        using var g = new GameFixture();
        g.Load();
        var t = Adverts.Settings();
        t.failAll = true;
        // The callback runs after Start has assigned the primary id, so this value replaces it
        // before any frame runs.
        var other = Adverts.Start(g, interstitials: false, settings: t, waitLoaded: false, sceneData: a => a.rewardedId = "ca-app-pub-2222222222222222/2000000000");
        g.Seconds(3f);
        Assert.Equal(t.fallbackRewardedId, other.rewardedId);
        // Both halves use the same ids and the first one loaded the fallback once, so a count of 0
        // needs the call record to begin afresh with the second fixture.
        Assert.Equal(0, Adverts.Loads(t.fallbackRewardedId));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALoadedBannerHidesAtOnceAndShowsOnlyWhenBannersAreOn(bool enableBanner)
    {
        using var f = new GameFixture();
        f.Load();
        var ads = Adverts.Start(f, banners: true, waitLoaded: false);
        f.Until(() => ads.bannerView?.IsLoaded() == true && ads.bannerViewExit?.IsLoaded() == true, what: "banners loaded");
        f.Frames(1);
        Assert.Null(AdNetwork.BannerOnScreen);
        // The switch changes after the banners have loaded, so it has to be read at each show and
        // not only at load time.
        ads.enableBanner = enableBanner;
        ads.showbanner();
        Assert.Equal(enableBanner ? ads.bannerView : null, AdNetwork.BannerOnScreen);
        // Hiding the first banner makes sure that what is on screen next comes from
        // showbannerExit.
        ads.hidebanner();
        ads.showbannerExit();
        Assert.Equal(enableBanner ? ads.bannerViewExit : null, AdNetwork.BannerOnScreen);
    }

    [Fact]
    public void TheSessionShowsTheBannerFromTheFifthLevelWhileNoPanelIsOpen()
    {
        using var f = new GameFixture();
        var gm = f.Load(level: 4);
        var ads = Adverts.Start(f, banners: true);
        f.Until(() => ads.bannerView?.IsLoaded() == true, what: "banner loaded");
        f.Frames(2);
        Assert.Same(ads.bannerView, AdNetwork.BannerOnScreen);
        // Only the panel's active flag changes and no banner method is called; the session has to
        // notice it within two frames.
        gm.gameFailed!.SetActive(true);
        f.Frames(2);
        Assert.Null(AdNetwork.BannerOnScreen);
    }

    [Fact]
    public void NotificationsRaisedOnAWorkerThreadRunOnTheFrameLoop()
    {
        using var f = new GameFixture();
        f.Load();
        var ads = Adverts.Start(f, interstitials: false, rewarded: false);
        int main = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var worker = new Thread(() =>
        {
            ads.HandleOnAdFailedToLoad(null, new AdErrorEventArgs("no fill"));
            FrameLoopExecutor.ExecuteInUpdate(() => ranOn = Environment.CurrentManagedThreadId);
        });
        worker.Start();
        // Join ends the worker before any frame runs, so the notification is already raised but
        // must not have taken effect: the id is still the primary one until the next frame.
        worker.Join();
        Assert.Equal(AdNetwork.Settings.primaryInterstitialId, AdManager.interstitialId);
        f.Frames(1);
        Assert.Equal(AdNetwork.Settings.fallbackInterstitialId, AdManager.interstitialId);
        Assert.Equal(main, ranOn);
    }

    [Fact]
    public void TheLoadingPanelFollowsItsSwitches()
    {
        using var f = new GameFixture();
        f.Load();
        var panel = new GameObject("Loading");
        var ads = Adverts.Start(f, interstitials: false, rewarded: false, sceneData: a => a.LoadingPanel = panel);
        // The panel has to survive the scene loads below, or the later checks would look at a
        // destroyed object.
        EngineObject.DontDestroyOnLoad(panel);
        // A new object is active, so it is switched off first; otherwise ShowLoadingPanel would
        // have nothing to prove.
        panel.SetActive(false);
        ads.ShowLoadingPanel();
        Assert.True(panel.activeSelf);
        f.Load(level: 1); // a new session hides it
        f.Frames(1);
        Assert.False(panel.activeSelf);
        ads.ShowLoadingPanel();
        f.Runtime.Scenes.LoadNow(GameScenes.LevelSelection); // and so does any other screen
        Assert.False(panel.activeSelf);
    }
}
