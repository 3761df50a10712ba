/*
 * Checks when AdManager lets a full-screen advert appear after a win, a failure, a replay, a
 * return to level selection or before the next level. Each test loads a level, starts adverts
 * through Adverts.Start with the intervals or settings it needs, triggers the game or advert
 * method and reads AdNetwork.Current, which is null while no advert is up. Tests of time gaps set
 * lastAdDisplayTime back instead of waiting the gap out.
 */
using Tallyfoss.Engine;
using Tallyfoss.Game.LocalAds;
using Tallyfoss.Game.Tests.session;

namespace Tallyfoss.Game.Tests.ads;

/// <summary>When full-screen adverts show: the win and failure counters, the replay gap, the continue offer's gap.</summary>
public sealed class AdRulesTests
{
    /// <summary>
    /// Intervals 0 and 1 both show at every call. With 3, the first two calls only count, the third
    /// shows and starts the count again, so the next one comes at the sixth.
    /// </summary>
    [Theory]
    [InlineData(0, "SSSSSS")]
    [InlineData(1, "SSSSSS")]
    [InlineData(3, "--S--S")]
    public void TheWinIntervalShowsAnInterstitialAtEveryNthCall(int interval, string expected)
    {
        using var f = new GameFixture();
        f.Load();
        var ads = Adverts.Start(f, sceneData: a => a.GOWAdInterval = interval);
        var seen = "";
        for (int i = 0; i < expected.Length; i++)
        {
            // Each shown advert uses up the loaded one; without this wait a due call could find
            // nothing to show and spoil the pattern.
            f.Until(() => ads.IsInterstitialLoaded, what: "interstitial reloaded");
            ads.ShowGameWinInterstitial();
            bool shown = AdNetwork.Current?.Format == AdFormat.Interstitial;
            seen += shown ? "S" : "-";
            // Closed before the next round, so that Current tells only what the next call did.
            if (shown) Adverts.CloseAdvert(f);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void FailuresCountLikeWins()
    {
        using var f = new GameFixture();
        f.Load();
        var ads = Adverts.Start(f, sceneData: a => a.GOFAdInterval = 2);
        ads.ShowGameFailInterstitial();
        Assert.Null(AdNetwork.Current);
        ads.ShowGameFailInterstitial();
        Assert.NotNull(AdNetwork.Current);
        Assert.Equal(0, ads.FailCounter);
    }

    [Fact]
    public void AWinWithNoInterstitialLoadedStillCountsAndTheNextLoadedOneShows()
    {
        using var f = new GameFixture();
        f.Load();
        var settings = Adverts.Settings();
        // Loading outlasts the 1.5 seconds run below, so the first two wins find nothing to show.
        settings.loadSeconds = 5f;
        var ads = Adverts.Start(f, settings: settings, sceneData: a => a.GOWAdInterval = 2, waitLoaded: false);
        f.Seconds(1.5f); // requested, not loaded yet
        ads.ShowGameWinInterstitial();
        ads.ShowGameWinInterstitial();
        Assert.Null(AdNetwork.Current);
        // The counter has reached the interval but is not cleared, because nothing was shown; that
        // is why the very next win with an advert loaded shows it.
        Assert.Equal(2, ads.WinCounter);
        f.Until(() => ads.IsInterstitialLoaded, what: "interstitial loaded");
        ads.ShowGameWinInterstitial();
        Assert.NotNull(AdNetwork.Current);
        Assert.Equal(0, ads.WinCounter);
    }

    [Fact]
    public void AWinOnTheBottlePathCountsTwice()
    {
        using var f = new GameFixture();
        var gm = f.Load();
        // The interval is one above the two expected counts: at 2, the second count would show the
        // advert and clear the counter this test reads.
        var ads = Adverts.Start(f, sceneData: a => a.GOWAdInterval = 3);
        f.Until(() => gm.gameState == GameState.Playing, what: "ball placed");
        f.DropBottles();
        f.Until(() => gm.gameOverPanel!.activeSelf, what: "level won");
        // Leaves time after the panel opens, so that a count made later than the panel is
        // included.
        f.Seconds(2.5f);
        Assert.Equal(2, ads.WinCounter);
        Assert.Null(AdNetwork.Current);
    }

    [Theory]
    [InlineData(59f, false)]
    [InlineData(61f, true)]
    public void AReplayShowsTheInterstitialOnlyOnceTheReplayGapHasPassed(float sinceLastAdvert, bool shows)
    {
        using var f = new GameFixture();
        var gm = f.Load();
        var ads = Adverts.Start(f);
        // Back-dates the last advert: 59 seconds falls just short of the replay gap and 61 just
        // exceeds it.
        ads.lastAdDisplayTime = Time.time - sinceLastAdvert;
        gm.Load();
        Assert.Equal(shows, AdNetwork.Current != null);
        if (shows) Assert.Equal(Time.time, ads.lastAdDisplayTime);
    }

    [Fact]
    public void GoingBackToLevelSelectionShowsTheInterstitialWheneverLoaded()
    {
        using var f = new GameFixture();
        var gm = f.Load();
        var ads = Adverts.Start(f);
        // An advert shown this very moment would block a replay, so showing one here proves that
        // going back ignores the gap.
        ads.lastAdDisplayTime = Time.time;
        gm.GoBack();
        Assert.Equal(AdFormat.Interstitial, AdNetwork.Current?.Format);
    }

    [Theory]
    [InlineData(true, true)]   // the launch interstitial starts the replay gap again
    [InlineData(false, false)] // the exit interstitial leaves it
    public void TheLaunchInterstitialResetsTheReplayGapAndTheExitOneDoesNot(bool launch, bool resets)
    {
        using var f = new GameFixture();
        f.Load();
        var ads = Adverts.Start(f);
        // Either advert may still be null here; comparing with true makes null count as not
        // loaded, and the wait goes on.
        f.Until(() => ads.launchInterstitial?.IsLoaded() == true && ads.exitInterstitial?.IsLoaded() == true, what: "launch and exit loaded");
        float before = ads.lastAdDisplayTime;
        // Moves the clock away from the recorded time, otherwise a reset and an untouched value
        // would look the same.
        f.Seconds(1f);
        if (launch) ads.ShowLaunchInterstitial(); else ads.ShowExitInterstitial();
        // Both adverts are interstitials, so the object itself is compared, not just its format.
        Assert.Same(launch ? ads.launchInterstitial : ads.exitInterstitial, AdNetwork.Current?.Ad);
        Assert.Equal(resets ? Time.time : before, ads.lastAdDisplayTime);
    }

    /// <summary>
    /// The first two cases lie either side of the gap, which is between 100 and 130 seconds; the
    /// third has the gap but no video, so either condition alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(130f, true, true)]
    [InlineData(100f, true, false)]
    [InlineData(130f, false, false)]
    public void TheContinueOfferNeedsTheGapSinceTheLastAdvertAndALoadedVideo(float sinceLastAdvert, bool videoLoaded, bool offers)
    {
        using var f = new GameFixture();
        var gm = f.Load();
        var ads = Adverts.Start(f, rewarded: videoLoaded);
        ads.lastAdDisplayTime = Time.time - sinceLastAdvert;
        gm.NextLevel();
        Assert.Equal(offers, gm.rewardCanvas!.activeSelf);
        Assert.Equal(offers ? RewardType.continuegame : RewardType.None, ads.rewardTypeToUnlock);
        if (offers) Assert.Equal("Continue game?", gm.rewardtext!.text);
        else Assert.Equal(1, Global.CurrentLeveltoPlay); // the next level loads at once
    }

    [Fact]
    public void WithNoAdsInterstitialsAndBannersStayOffAndVideosStay()
    {
        using var f = new GameFixture();
        f.Load(level: 5);
        AdManager.noAds = true;
        // Interval 0 makes every win due, so only noAds can hold the interstitial back. Waiting
        // for everything to load is turned off because interstitials and banners are never
        // requested here; the video alone is awaited below.
        var ads = Adverts.Start(f, interstitials: true, rewarded: true, banners: true, sceneData: a => a.GOWAdInterval = 0, waitLoaded: false);
        f.Until(() => ads.IsRewardedVideoLoaded, what: "video loaded");
        ads.ShowGameWinInterstitial();
        ads.ShowLaunchInterstitial();
        ads.showbanner();
        Assert.Null(AdNetwork.Current);
        Assert.Null(AdNetwork.BannerOnScreen);
        // Stricter than nothing being on screen: the network's call log must not mention either
        // format, so not even a load was asked for.
        Assert.DoesNotContain(AdNetwork.Calls, c => c.Contains("Interstitial") || c.Contains("Banner"));
        ads.ShowRewardedVideo();
        Assert.Equal(AdFormat.Rewarded, AdNetwork.Current?.Format);
    }
}
