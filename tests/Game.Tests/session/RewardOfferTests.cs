/*
 * Plays the two reward offers, continue and extra ball, in the real gameplay scene and checks the
 * question shown, the video started, the reward paid and where the player ends up. Each test
 * creates a MenuFixture, installs VideoAds to record the videos, and calls Play before one of the
 * two open helpers, since those need a running GameManager. An offer then ends by a button press
 * or by letting its countdown run out. Level numbers, bottle counts and analytics events are
 * static state, so Play resets the try count and clears the events before it loads the scene.
 */
using Tallyfoss.Engine;
using Tallyfoss.Game.Tests.screens;

namespace Tallyfoss.Game.Tests.session;

/// <summary>The reward offers of the real gameplay scene: their texts, their buttons and what each video pays.</summary>
public class RewardOfferTests
{
    private const string Panel = "Gameplay/UI/RewardPanel";

    /// <summary>Level 1 of world 0 in its real scene, with a ball on the slingshot.</summary>
    private static GameManager Play(MenuFixture f, int tries = 0)
    {
        Global.noOfTries = tries;
        // Cleared before the load so that Paid finds only events sent during this play.
        AnalyticsRecorder.Clear();
        f.Load("GamePlay_W0_0");
        var gm = GameManager.Instance!;
        // Waits at most 600 frames; the assert after the loop turns a scene that never reaches
        // Playing into a failure instead of an endless wait.
        for (int i = 0; i < 600 && gm.gameState != GameState.Playing; i++) f.Frames(1);
        Assert.Equal(GameState.Playing, gm.gameState);
        return gm;
    }

    /// <summary>Opens the continue offer as a player does: the level is complete and "next" is pressed.</summary>
    private static void OpenContinueOffer(MenuFixture f, GameManager gm)
    {
        gm.ShowNewLevelComplete();
        f.Seconds(4f);
        Assert.True(f.Press("Gameplay/UI/LevelComplete/Bottom/NextButton"), "next button");
        f.Frames(2);
    }

    /// <summary>Opens the extra-ball offer: the loss check finds two bottles standing and no ball left.</summary>
    private static void OpenExtraBallOffer(MenuFixture f, GameManager gm)
    {
        // Leaves the count two short of the target, so with a target of 3 it becomes 1, and then
        // calls the loss check directly instead of throwing balls.
        Global.count = Global.target - 2;
        Global.isBottleCollission = false;
        gm.checkBottleCollision();
        f.Frames(2);
    }

    /// <summary>
    /// Looks for a success event holding this parameter with exactly this value; an event without
    /// the parameter doesn't match and raises no error.
    /// </summary>
    private static bool Paid(string parameter, string value)
        => AnalyticsRecorder.Events.Any(e => e.name == "RewardVideoSuccess" && e.parameters.TryGetValue(parameter, out var v) && Equals(v, value));

    /// <summary>
    /// An object that isn't found counts as not shown, and so does an active one under an inactive
    /// parent.
    /// </summary>
    private static bool Shown(string path) => GameObject.Find(path) is { } go && go.activeInHierarchy;

    /// <summary>
    /// Rows with pressYes false press nothing and let the countdown run out, which must lead to the
    /// same video and reward as the button.
    /// </summary>
    [Theory]
    [InlineData("English", false, true, "Need Extra Ball?")]
    [InlineData("English", false, false, "Need Extra Ball?")]
    [InlineData("English", true, true, "Continue game?")]
    [InlineData("English", true, false, "Continue game?")]
    [InlineData("French", true, true, "Continuer la partie ?")]
    [InlineData("Japanese", false, true, "ボールをもう1個使いますか？")]
    public void EachOfferShowsItsQuestionAndItsVideoPaysItsOwnReward(string language, bool continueOffer, bool pressYes, string question)
    {
        using var f = new MenuFixture(language, realGameplay: true);
        var ads = VideoAds.Install();
        var gm = Play(f);
        if (continueOffer) OpenContinueOffer(f, gm);
        else OpenExtraBallOffer(f, gm);

        Assert.True(gm.rewardCanvas!.activeSelf);
        Assert.Equal(question, gm.rewardtext!.text);
        // The two buttons exclude each other: the extra-ball offer shows only AcceptButton, the
        // continue offer only ContinueButton.
        Assert.Equal(!continueOffer, Shown(Panel + "/Panel/AcceptButton"));
        Assert.Equal(continueOffer, Shown(Panel + "/Panel/ContinueButton"));
        if (pressYes) Assert.True(f.Press(Panel + "/Panel/" + (continueOffer ? "ContinueButton" : "AcceptButton")));
        var wanted = continueOffer ? RewardType.continuegame : RewardType.extraball;

        if (continueOffer)
        {
            // The level index moving from 0 to 1 is the sign that the continue reward has been
            // carried out.
            for (int i = 0; i < 600 && Global.CurrentLeveltoPlay == 0; i++) f.Frames(1);
            Assert.Equal(1, Global.CurrentLeveltoPlay);
            f.Frames(2);
            // A different GameManager instance proves that the scene was loaded again, not just
            // that the index changed.
            Assert.NotSame(gm, GameManager.Instance);
            // The event names the level that was completed, W0_L0, although the current level is
            // already 1.
            Assert.True(Paid("continuegame", "W0_L0"));
        }
        else
        {
            for (int i = 0; i < 600 && gm.rewardCanvas.activeSelf; i++) f.Frames(1);
            Assert.True(gm.isReward);
            // The spare ball has to be the one on the slingshot, not merely exist.
            Assert.Same(gm.rewardBall, gm.slingShot!.birdToThrow);
            Assert.False(gm.gameOverPanel!.activeSelf || gm.gameFailed!.activeSelf);
            Assert.True(Paid("Revive", "W0_L0"));
        }
        // Compares the whole list, so a second video or one of the wrong type fails too.
        Assert.Equal(new[] { wanted }, ads.Shown);
        Assert.False(Paid(continueOffer ? "Revive" : "continuegame", "W0_L0"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DecliningAnOfferEndsItWithoutAVideo(bool continueOffer)
    {
        using var f = new MenuFixture(realGameplay: true);
        var ads = VideoAds.Install();
        var gm = Play(f);
        if (continueOffer)
        {
            OpenContinueOffer(f, gm);
            Assert.True(f.Press(Panel + "/Panel/ContinueCloseButton"));
            f.Frames(2);
            // no video, and the player is not sent back to a "next" button that asks again
            Assert.Equal(1, Global.CurrentLeveltoPlay);
            Assert.NotSame(gm, GameManager.Instance);
        }
        else
        {
            OpenExtraBallOffer(f, gm);
            Assert.True(f.Press(Panel + "/Panel/CloseButton"));
            f.Frames(2);
            // Declining the extra ball ends in the failed panel, while declining the continue
            // offer still moves on to level 1.
            Assert.True(gm.gameFailed!.activeSelf);
        }
        Assert.Empty(ads.Shown);
        Assert.True(f.Errors.Count == 0, string.Join("\n", f.Errors));
    }

    [Fact]
    public void ALaterOfferOfTheSameSceneGetsItsOwnCountdown()
    {
        using var f = new MenuFixture(realGameplay: true);
        var ads = VideoAds.Install();
        var gm = Play(f);
        OpenExtraBallOffer(f, gm);
        // Nothing is pressed here; the panel closes once the first offer's countdown has run out.
        for (int i = 0; i < 600 && gm.rewardCanvas!.activeSelf; i++) f.Frames(1);
        Assert.Equal(new[] { RewardType.extraball }, ads.Shown); // paid by the countdown
        Global.backFillAdGapToContinue = 1; // the remote gap between the two videos, shortened
        OpenContinueOffer(f, gm);
        Assert.True(gm.rewardCanvas!.activeSelf);
        // Two seconds in, the list must still hold one video. A countdown left over from the first
        // offer would have started the second too early.
        f.Seconds(2f);
        Assert.Equal(new[] { RewardType.extraball }, ads.Shown);
        for (int i = 0; i < 600 && Global.CurrentLeveltoPlay == 0; i++) f.Frames(1);
        Assert.Equal(new[] { RewardType.extraball, RewardType.continuegame }, ads.Shown);
        Assert.Equal(1, Global.CurrentLeveltoPlay);
    }

    [Fact]
    public void AVietnamesePlayerReadsTheBuiltInTextsOnTheirButtons()
    {
        using (var f = new MenuFixture("Vietnamese", realGameplay: true))
        {
            VideoAds.Install();
            // Starts with the try count at retryCount, then fails the level to read the skip
            // button's label.
            var gm = Play(f, tries: Global.retryCount);
            Assert.Equal("Cách chơi", f.Component<Text>("Gameplay/UI/HUD/Tutorial/Title").text);
            gm.OnGameFail();
            f.Frames(2);
            Assert.Equal("Xem video để \n bỏ qua cấp độ hiện tại", f.Component<Text>("Gameplay/UI/LevelFailed/Panel/SkipButton/Label").text);
        }
        // The first fixture is disposed by now, so the continue offer starts from a newly loaded
        // level rather than the failed one.
        using (var f = new MenuFixture("Vietnamese", realGameplay: true))
        {
            VideoAds.Install();
            var gm = Play(f);
            OpenContinueOffer(f, gm);
            Assert.Equal("Xem video để\n tiếp tục chơi..", f.Component<Text>(Panel + "/Panel/ContinueButton/Label").text);
            // the table language of a Vietnamese device is English
            Assert.Equal("Continue game?", gm.rewardtext!.text);
        }
    }

    /// <summary>With adverts off the countdown's end closes the offer; once the player has accepted, it must not close it under the video.</summary>
    [Fact]
    public void WithAdvertsOffAnAcceptedVideoThatOutlastsTheCountdownStillBringsTheSpareBall()
    {
        using var f = new MenuFixture(realGameplay: true);
        var ads = VideoAds.Install();
        // The video lasts 8 seconds and the test waits 9 after accepting, so the countdown runs
        // out while it plays and the reward arrives before the asserts.
        ads.VideoSeconds = 8;
        // This flag is static and outlives the fixture, so the finally block resets it even when
        // an assert fails; otherwise later tests would run with adverts off.
        AdManager.noAds = true;
        try
        {
            var gm = Play(f);
            OpenExtraBallOffer(f, gm);
            Assert.True(gm.rewardCanvas!.activeSelf);
            f.Seconds(0.5f);
            Assert.True(f.Press(Panel + "/Panel/AcceptButton"));
            f.Seconds(9f);
            Assert.False(gm.gameFailed!.activeSelf);
            Assert.True(gm.isReward);
            Assert.Equal(GameState.Playing, gm.gameState);
        }
        finally { AdManager.noAds = false; }
    }
}
