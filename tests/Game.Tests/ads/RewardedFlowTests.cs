/*
 * Plays rewarded videos in a running game and checks who gets paid. AdManager.ShowRewardedVideo
 * puts a video in AdNetwork.Current, which turns null when it closes; a video seen to its end
 * raises rewardedvideosuccess, and the flag stays up if nobody pays it. Payment follows the close,
 * so the tests step two more frames before looking. The spare-ball tests reach their offer through
 * ToTheExtraBallOffer; the store and wheel tests use WatchToTheEnd with counting fakes.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Game.LocalAds;
using Tallyfoss.Game.Tests.session;

namespace Tallyfoss.Game.Tests.ads;

/// <summary>The rewarded-video exchange on the local network: what a video pays, to whom, and only once.</summary>
public sealed class RewardedFlowTests
{
    /// <summary>
    /// With the bottles at x 6 and 7, three throws of this use up the balls without winning, which
    /// ToTheExtraBallOffer relies on.
    /// </summary>
    private static readonly Vector2 Miss = new(1.5f, 0);

    /// <summary>Plays a two-bottle level until every ball has missed and the extra-ball offer is up.</summary>
    private static (GameManager gm, AdManager ads) ToTheExtraBallOffer(GameFixture f)
    {
        f.BottleXs = new[] { 6f, 7f };
        var gm = f.Load();
        var ads = Adverts.Start(f, interstitials: false);
        for (int i = 0; i < 3; i++)
        {
            f.Throw(Miss);
            // The first two throws must end before the next ball is thrown; after the third, the
            // offer itself is waited for.
            if (i < 2) f.Until(() => gm.gameState != GameState.Playing, what: "throw over");
        }
        f.Until(() => gm.rewardCanvas!.activeSelf, what: "extra-ball offer");
        return (gm, ads);
    }

    [Fact]
    public void AVideoLeftToPlayToItsEndPlacesTheSpareBallOnce()
    {
        using var f = new GameFixture();
        var (gm, ads) = ToTheExtraBallOffer(f);
        gm.needextraballactivate();
        Assert.Equal(AdFormat.Rewarded, AdNetwork.Current?.Format);
        f.Until(() => AdNetwork.Current == null, what: "video over");
        f.Frames(2);
        Assert.True(gm.isReward);
        Assert.False(gm.rewardCanvas!.activeSelf);
        // isReward is already up before the ball is known to be on the sling, so the test waits
        // for both play and sling before comparing the ball by identity.
        f.Until(() => gm.gameState == GameState.Playing && f.Sling.enabled, what: "spare ball placed");
        Assert.Same(gm.rewardBall, f.Sling.birdToThrow);

        // coming back to the game again pays nothing more
        f.Runtime.SendApplicationFocus(true);
        f.Frames(2);
        // Single fails on zero as well as on two, so this shows both that the reward was paid and
        // that the extra focus event did not repeat it.
        Assert.Single(AnalyticsRecorder.Events, e => e.name == "RewardVideoSuccess");
        Assert.Equal(GameState.Playing, gm.gameState);
        Assert.True(ads.IsRewardedVideoLoaded || ads.rewardBasedVideo!.State == AdSlotState.Loading, "a new video is asked for after the close");
    }

    [Fact]
    public void AVideoSkippedBeforeItsEndPaysNothingAndTheLevelIsLost()
    {
        using var f = new GameFixture();
        var (gm, ads) = ToTheExtraBallOffer(f);
        gm.needextraballactivate();
        f.Seconds(0.5f);
        Assert.True(AdNetwork.Current!.Skip());
        f.Frames(2);
        Assert.False(ads.rewardedvideosuccess);
        Assert.False(gm.isReward);
        Assert.True(gm.gameFailed!.activeSelf);
        Assert.DoesNotContain(AnalyticsRecorder.Events, e => e.name == "RewardVideoSuccess");
    }

    [Fact]
    public void AskingForAVideoWithNoneLoadedChangesNothing()
    {
        using var f = new GameFixture();
        f.Load();
        var ads = Adverts.Start(f, rewarded: false);
        // Raised by hand first, so that a call which cleared it without showing a video would be
        // noticed.
        ads.rewardedvideosuccess = true;
        float last = ads.lastAdDisplayTime;
        ads.ShowRewardedVideo();
        Assert.Null(AdNetwork.Current);
        Assert.True(ads.rewardedvideosuccess);
        Assert.Equal(last, ads.lastAdDisplayTime);
    }

    /// <summary>
    /// Tests attach it to a scene object and do not hand it to AdManager, which has to find it by
    /// itself. Payments are counted, not flagged, so a double one shows as 2.
    /// </summary>
    private sealed class FakeStore : Behaviour, IStoreVideoReward
    {
        public bool panelOpen;
        public int paid;
        public int coinsShown = -1;
        public bool IsRewardPanelOpen => panelOpen;
        public void onRewardVideoSuccess() => paid++;
        public void SetCoinsCount(int coins) => coinsShown = coins;
    }

    private sealed class FakeWheel : Behaviour, IWheelVideoReward
    {
        public int spins;
        public void OnWatchVideoSuccess() => spins++;
    }

    /// <summary>Plays a video to its end and lets the close and the return of focus run.</summary>
    private static void WatchToTheEnd(GameFixture f, AdManager ads)
    {
        ads.ShowRewardedVideo();
        // Needs a loaded video: with none, ShowRewardedVideo leaves Current null and the test
        // stops here.
        Assert.NotNull(AdNetwork.Current);
        f.Until(() => AdNetwork.Current == null, what: "video over");
        f.Frames(2);
    }

    /// <summary>
    /// The flag follows the payment: an open panel pays once and ends with it cleared, a closed one
    /// pays nothing and leaves it set.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AStoreVideoInALevelPaysOnlyWhileTheStoresRewardPanelIsOpen(bool panelOpen, int paid)
    {
        using var f = new GameFixture();
        f.Load();
        var ads = Adverts.Start(f, interstitials: false);
        var store = new GameObject("Store").AddComponent<FakeStore>();
        store.panelOpen = panelOpen;
        ads.rewardTypeToUnlock = RewardType.store;
        WatchToTheEnd(f, ads);
        Assert.Equal(paid, store.paid);
        Assert.Equal(panelOpen ? false : true, ads.rewardedvideosuccess);
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("LevelSelection")]
    public void StoreAndWheelVideosPayOnceThoughFocusReturnsAgain(string scene)
    {
        using var f = new GameFixture();
        f.Load();
        var ads = Adverts.Start(f, interstitials: false);
        f.Runtime.Scenes.LoadNow(scene);
        // Both payers are present in either scene, so each row also checks that the other one gets
        // nothing: MainMenu expects store 1 and wheel 0.
        var store = new GameObject("Store").AddComponent<FakeStore>();
        var wheel = new GameObject("Wheel").AddComponent<FakeWheel>();
        f.Until(() => ads.IsRewardedVideoLoaded, what: "video loaded");
        WatchToTheEnd(f, ads);
        f.Runtime.SendApplicationFocus(true);
        f.Runtime.SendApplicationFocus(true);
        f.Frames(1);
        Assert.Equal(scene == "MainMenu" ? 1 : 0, store.paid);
        Assert.Equal(scene == "LevelSelection" ? 1 : 0, wheel.spins);
        Assert.False(ads.rewardedvideosuccess);
    }

    [Fact]
    public void WithNoStoreInTheSceneAWatchedStoreVideoPaysNothingAndNothingFails()
    {
        using var f = new GameFixture();
        f.Load();
        var ads = Adverts.Start(f, interstitials: false);
        f.Runtime.Scenes.LoadNow("MainMenu");
        f.Until(() => ads.IsRewardedVideoLoaded, what: "video loaded");
        WatchToTheEnd(f, ads);
        Assert.True(ads.rewardedvideosuccess); // kept: nobody has paid it
        Assert.Empty(f.Errors);
    }
}
