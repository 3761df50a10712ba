using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;
using Tallyfoss.Game.LocalAds;
using Tallyfoss.Game.Tests.ads;
using Tallyfoss.Game.Tests.screens;

namespace Tallyfoss.Game.Tests.session;

/// <summary>
/// Adverts and the prize wheel in the middle of something else: a full-screen advert over a timed
/// level in play, and the wheel's pop-up closed (or its page left) while the wheel turns or pays.
/// </summary>
public partial class FeatureMeetsFeatureTests
{
    // ---- a full-screen advert over a level ------------------------------------------------

    public enum AdsAdvertOverLevel { InterstitialAfterReplay, AppOpenOnComingBack, RewardedVideoFromTheStore }

    /// <summary>
    /// A level with a 90 s timer and a ball in flight (or, replayed, a ball on its way to the slingshot)
    /// when an advert covers the screen for 2.5 s: the level's clock, its timer, its bodies and the
    /// throw under way stand still until the advert closes, then go on from where they were.
    /// </summary>
    [Theory]
    [InlineData(AdsAdvertOverLevel.InterstitialAfterReplay)]
    [InlineData(AdsAdvertOverLevel.AppOpenOnComingBack)]
    [InlineData(AdsAdvertOverLevel.RewardedVideoFromTheStore)]
    public void AdsAFullScreenAdvertStopsTheLevelsTimeUntilItCloses(AdsAdvertOverLevel row)
    {
        using var f = new GameFixture();
        AdsTimedLayout(f, 90);
        var gm = f.Load();
        var ads = Adverts.Start(f);
        if (row == AdsAdvertOverLevel.AppOpenOnComingBack)
        {
            new GameObject("AppOpenAdStarter").AddComponent<AppOpenAdStarter>();
            f.Until(() => AppOpenAdManager.Instance.IsAdAvailable, what: "app-open advert loaded");
        }
        f.Throw(new Vector2(-2, -1));
        f.Seconds(0.3f);

        switch (row)
        {
            case AdsAdvertOverLevel.InterstitialAfterReplay:
                ads.lastAdDisplayTime = Time.time - ads.ReplayAdInterval - 1;
                gm.Load();
                // the level restarts under the advert: its first ball would be on its way to the slingshot
                f.Frames(2);
                break;
            case AdsAdvertOverLevel.AppOpenOnComingBack:
                f.Runtime.SendApplicationPause(true);
                f.Runtime.SendApplicationPause(false);
                f.Frames(1);
                break;
            case AdsAdvertOverLevel.RewardedVideoFromTheStore:
                ads.rewardTypeToUnlock = RewardType.store;
                ads.ShowRewardedVideo();
                f.Frames(1);
                break;
        }
        Assert.NotNull(AdNetwork.Current);
        var countdown = EngineObject.FindObjectOfType<timer>()!;
        var before = AdsLevelClock(countdown);

        f.Seconds(2.5f);
        Assert.NotNull(AdNetwork.Current);
        Assert.Equal(before, AdsLevelClock(countdown));

        if (row == AdsAdvertOverLevel.RewardedVideoFromTheStore) f.Until(() => AdNetwork.Current == null, what: "the video's end");
        else Adverts.CloseAdvert(f);
        f.Seconds(1.5f);
        var after = AdsLevelClock(countdown);
        Assert.InRange(before.secondsLeft - after.secondsLeft, 1, 2); // a tick or two, by where in its second it stood
        Assert.InRange(after.time - before.time, 1.3f, 1.6f);
        Assert.NotEqual(before.bodies, after.bodies);
    }

    private static void AdsTimedLayout(GameFixture f, int seconds)
    {
        f.Layout = (scene, layout) =>
        {
            var go = SceneBuilder.Object(scene, "TimerBomb", layout);
            go.transform.position = new Vector3(0, 4, 0);
            SceneBuilder.Add<SpriteRenderer>(go);
            SceneBuilder.Add<CircleCollider2D>(go).isTrigger = true;
            SceneBuilder.Add<BombScript>(go);
            var t = SceneBuilder.Add<timer>(go);
            t.lvlTime = seconds;
            t.txt = SceneBuilder.Add<WorldText>(SceneBuilder.Object(scene, "Label", go.transform));
        };
    }

    /// <summary>What moves with the level's time: its clock, the timer, every body and the throw's age.</summary>
    private static (float time, int secondsLeft, string bodies, double sinceThrow) AdsLevelClock(timer countdown)
    {
        var bodies = string.Join(";", EngineObject.FindObjectsOfType<Rigidbody2D>()
            .Select(b => $"{b.gameObject.name}:{b.position.X:0.0000},{b.position.Y:0.0000},{b.velocity.X:0.0000},{b.velocity.Y:0.0000}"));
        var sling = GameManager.Instance?.slingShot;
        return (Time.time, countdown.lvlTime, bodies, sling ? sling!.SecondsSinceThrown : 0);
    }

    // ---- the prize wheel closed midway ----------------------------------------------------

    public enum AdsWheelInterrupted { ClosedWhileTurning, ClosedWhileTheAmountShows, ClosedWhileTheCoinsFly, PageLeftWhilePaying }

    /// <summary>
    /// A free spin interrupted at each of its stages: its prize is paid exactly once, the day's free
    /// spin counts as used, and the wheel shown again offers the video spin, which turns and pays.
    /// </summary>
    [Theory]
    [InlineData(AdsWheelInterrupted.ClosedWhileTurning)]
    [InlineData(AdsWheelInterrupted.ClosedWhileTheAmountShows)]
    [InlineData(AdsWheelInterrupted.ClosedWhileTheCoinsFly)]
    [InlineData(AdsWheelInterrupted.PageLeftWhilePaying)]
    public void AdsAStartedSpinPaysOnceWhateverIsClosedAndTheWheelWorksAgain(AdsWheelInterrupted row)
    {
        IAdManager._instance = null;
        try
        {
            using var f = new MenuFixture(utcStart: new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc));
            f.Settings.SetInt("coins", 40);
            var ads = new FakeAds { IsRewardedVideoLoaded = true };
            IAdManager._instance = ads;
            var wheel = AdsOpenWheel(f);
            Assert.True(f.Press(AdsPopup + "/Buttons/FreeSpin"));
            Assert.True(wheel.spinning);
            int won = wheel.prize[wheel.itemNumber];

            switch (row)
            {
                case AdsWheelInterrupted.ClosedWhileTurning:
                    f.Seconds(1f);
                    Assert.True(wheel.spinning);
                    break;
                case AdsWheelInterrupted.ClosedWhileTheAmountShows:
                    while (wheel.spinning) f.Frames(1);
                    f.Seconds(1f);
                    break;
                case AdsWheelInterrupted.ClosedWhileTheCoinsFly:
                case AdsWheelInterrupted.PageLeftWhilePaying:
                    while (wheel.spinning) f.Frames(1);
                    f.Seconds(SpinWheel.PrizeShowSeconds + 0.3f);
                    break;
            }
            Assert.Equal(40, f.Settings.GetInt("coins", -1)); // not paid yet
            if (row == AdsWheelInterrupted.PageLeftWhilePaying)
            {
                f.Load(GameScenes.MainMenu);
                f.Frames(2);
                Assert.Equal(won + 40, f.Settings.GetInt("coins", -1));
                f.Load(GameScenes.LevelSelection);
                f.Frames(2);
                wheel = AdsOpenWheel(f);
            }
            else
            {
                Assert.True(f.Press(AdsPopup + "/Close"));
                f.Frames(1);
                Assert.Equal(won + 40, f.Settings.GetInt("coins", -1));
                f.Seconds(5f); // nothing of the spin is left to pay later
                Assert.True(f.Press("Canvas/WorldPage/Wheel"));
                f.Frames(1);
            }

            Assert.Equal(won + 40, f.Settings.GetInt("coins", -1));
            Assert.Equal(1, f.Settings.GetInt("FSUsed", -1));
            Assert.False(wheel.spinning);
            Assert.Equal(45f * wheel.itemNumber + 360f * wheel.randomTime, wheel.transform.localAngle);
            Assert.Equal((false, true, false), AdsWheelButtons());

            Assert.True(f.Press(AdsPopup + "/Buttons/VideoSpin"));
            Assert.Equal("ShowRewardedVideo", ads.Calls.Last());
            wheel.OnWatchVideoSuccess();
            Assert.True(wheel.spinning);
            int second = wheel.prize[wheel.itemNumber];
            while (wheel.spinning) f.Frames(1);
            f.Seconds(4f);
            Assert.Equal(won + second + 40, f.Settings.GetInt("coins", -1));
            Assert.Equal((false, false, true), AdsWheelButtons());
        }
        finally { IAdManager._instance = null; }
    }

    private const string AdsPopup = "SpinPopup";

    private static SpinWheel AdsOpenWheel(MenuFixture f)
    {
        if (f.ActiveScene != GameScenes.LevelSelection)
        {
            f.Load(GameScenes.LevelSelection);
            f.Frames(2);
        }
        Assert.True(f.Press("Canvas/WorldPage/Wheel"), "the world page's wheel button did not take a press");
        f.Frames(1);
        return f.Component<SpinWheel>(AdsPopup + "/Wheel");
    }

    private static (bool free, bool video, bool sign) AdsWheelButtons()
    {
        static bool Shown(string name) => GameObject.Find($"{AdsPopup}/Buttons/{name}") != null;
        return (Shown("FreeSpin"), Shown("VideoSpin"), Shown("NoSpins"));
    }
}
