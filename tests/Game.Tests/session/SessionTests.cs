/*
 * Plays whole level sessions in a simulated game and checks how throws, fallen bottles, results,
 * videos and the Esc key change them. A GameFixture loads a level, and the test then steps it by
 * frames or seconds, throws balls or drops bottles, and waits with Until for a state to be
 * reached. What happened is read back from three places: the GameManager of the loaded scene, the
 * static counters in Global, and the saved values in f.Settings. Loading comes before play because
 * the GameManager and f.Sling belong to the scene, and a reload replaces the GameManager.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game.Tests.session;

public class SessionTests
{
    /// <summary>
    /// At 1.5 units the pull is long enough to release the ball, unlike the 0.3 pull used below as
    /// a cancelled one.
    /// </summary>
    private static readonly Vector2 Miss = new(1.5f, 0); // pulled right: the ball flies off to the left

    /// <summary>
    /// A bottle thrown clear of the level (past an end of the ground, or below it) never touches the
    /// ground again: it is down all the same, or the level could never end.
    /// </summary>
    [Theory]
    [InlineData(130f, 0.75f, 0f)]    // past the right end, level with the shelf
    [InlineData(-130f, 40f, -5f)]    // past the left end, high up and moving away
    [InlineData(7f, -30f, 0f)]       // below the ground
    public void ABottleThrownClearOfTheLevelIsDown(float x, float y, float vx)
    {
        using var f = new GameFixture();
        var gm = f.Load();
        f.Frames(2);
        // Reading zero first proves that the full count further down comes from moving the bottles
        // and not from the loaded layout.
        Assert.Equal(0, Global.count);
        foreach (var b in GameObject.FindGameObjectsWithTag("pig"))
        {
            // The body is moved, not the transform, and its velocity is overwritten, so each row
            // fully decides where the bottle is and which way it drifts.
            var rb = b.GetComponent<Rigidbody2D>()!;
            rb.position = new Vector2(x, y);
            rb.velocity = new Vector2(vx, 0);
        }
        f.Frames(3);
        Assert.Equal(Global.target, Global.count);
        f.Until(() => gm.gameOverPanel!.activeSelf, what: "level complete");
        Assert.Equal(GameState.Won, gm.gameState);
    }

    [Fact]
    public void ABottleOnItsShelfOrInTheAirAboveTheGroundIsNotDown()
    {
        using var f = new GameFixture();
        f.Load();
        f.Seconds(1);
        Assert.Equal(0, Global.count);
        var b = GameObject.FindGameObjectsWithTag("pig")[0].GetComponent<Rigidbody2D>()!;
        b.position = new Vector2(20, 30); // high above the ground, within its ends: it will come down on it
        // Three frames is the same wait after which the test above finds its bottles counted, so a
        // zero here means "not down" and not "not counted yet". It is also far too short for a
        // fall from height 30.
        f.Frames(3);
        Assert.Equal(0, Global.count);
    }

    [Fact]
    public void SessionSetUpKeepsTheLayoutCreatesBallsAndCountsBottles()
    {
        using var f = new GameFixture();
        var gm = f.Load(level: 2);
        f.Frames(1);
        // Four balls exist but only three count as throws, since the inactive rewardBall is held
        // back as the spare. The label then reads 2 because one of the three is already on its way
        // to the slingshot: 3 - 1 = 2.
        Assert.Equal(4, gm.intialbirdcount);
        Assert.Equal(3, Global.TotalbirdCount);
        Assert.Equal(3, Global.target);
        Assert.False(gm.rewardBall!.activeSelf);
        // Level numbers start at 0 in code and at 1 in names and labels, so level 2 is "Level3".
        // The filter keeps the children that Find can locate by path, so a second layout left in
        // place would lengthen the list and fail the comparison.
        Assert.Equal(new[] { "Level3" }, gm.LevelsParent!.Children.Select(c => c.name).Where(n => GameObject.Find("LevelsParent/" + n) != null));
        Assert.Equal("3", gm.levelNo!.text);
        Assert.Equal("2", gm.ballCountTxt!.text);
        Assert.Equal(GameState.BirdMovingToSlingshot, gm.gameState);
        f.Until(() => gm.gameState == GameState.Playing, what: "ball placed");
        Assert.Equal(GameFixture.WaitPosition, gm.birds[0].transform.position);
        Assert.True(f.Errors.Count == 0, string.Join("\n", f.Errors));
    }

    [Fact]
    public void AThrowEndsThreeSecondsAfterTheRelease()
    {
        using var f = new GameFixture();
        var gm = f.Load();
        f.Throw(Miss);
        Assert.Equal(SlingshotState.BirdFlying, f.Sling.slingShootState);
        // Despite its name, timeSinceThrown holds the clock time of the release, not a duration,
        // so the elapsed time is Time.time minus this value.
        float released = f.Sling.timeSinceThrown;
        // The checks at 2.9 s and 3.1 s bracket the three-second limit, leaving a tenth of a
        // second on either side for frame steps.
        f.Until(() => Time.time - released >= 2.9f);
        Assert.Equal(GameState.Playing, gm.gameState);
        Assert.True(f.Sling.enabled);
        f.Until(() => Time.time - released >= 3.1f);
        Assert.False(f.Sling.enabled);
        Assert.NotEqual(GameState.Playing, gm.gameState);
        // the next ball comes and the thrown one is gone
        f.Until(() => gm.gameState == GameState.Playing, what: "second ball");
        Assert.Equal(1, gm.currentBirdIndex);
        Assert.Same(gm.birds[1], f.Sling.birdToThrow);
        Assert.Equal("1", gm.ballCountTxt!.text);
    }

    [Fact]
    public void ABottleIsCountedOnceWhateverItsGroundContacts()
    {
        using var f = new GameFixture();
        f.Load();
        f.Frames(2);
        var bottle = GameObject.FindGameObjectsWithTag("pig")[0];
        var ground = GameObject.Find("Ground")!;
        // The contact is built by hand and sent straight to the bottle, so the test doesn't depend
        // on physics producing two contacts. Sending the same one twice must leave both the count
        // and botList at one.
        var contact = new Collision2D { gameObject = ground, collider = ground.GetComponent<Collider2D>()!, otherCollider = bottle.GetComponent<Collider2D>()! };
        f.Runtime.SendCollisionEnter(bottle, contact);
        f.Runtime.SendCollisionEnter(bottle, contact);
        Assert.Equal(1, Global.count);
        Assert.True(Global.isBottleCollission);
        Assert.Single(Global.botList);
    }

    [Fact]
    public void AFirstWinWithTwoBallsLeftGivesThreeStarsAndThreeHundredCoinsStoredInTheArrayFormat()
    {
        using var f = new GameFixture();
        int coinEvents = 0;
        // The event is static and outlives the fixture. Keeping the delegate in a variable lets
        // the finally block remove this very handler even when an assertion fails.
        GameManager.coinsUpdated handler = () => coinEvents++;
        GameManager.coinsUpdatedEvent += handler;
        try
        {
            var gm = f.Load();
            f.Throw(Miss);
            // One ball is spent on the miss before the bottles are dropped, so 3 - 1 = 2 balls are
            // left, which earns three stars at 100 coins each.
            f.DropBottles();
            f.Until(() => gm.gameOverPanel!.activeSelf, what: "level complete");
            Assert.Equal(GameState.Won, gm.gameState);
            Assert.Equal(1, Global.birdCount);
            Assert.All(gm.stars, s => Assert.True(s.activeSelf));
            // stored with the stars at the win; the panel shows them coming in 2 s later
            Assert.Equal(300, GameManager.GetCoins());
            Assert.Equal("0", gm.totalcoinsatWin!.text);
            Assert.Equal(0, coinEvents);
            // The wait is just over the two seconds the panel takes, so the event and the label
            // are checked right after they change, while the balance must stay at 300 and not be
            // paid again.
            f.Seconds(2.1f);
            Assert.Equal(300, GameManager.GetCoins());
            Assert.Equal(1, coinEvents);
            Assert.Equal("300", gm.totalcoinsatWin!.text);

            // The expected arrays are encoded whole and compared as strings, so a change to any of
            // the 80 entries fails, not only one to the level played. Winning level 0 leaves it
            // open and opens level 1.
            var stars = new int[80];
            stars[0] = 3;
            Assert.Equal(StoredArrays.EncodeIntArray(stars), f.Settings.GetString("_levelStars0"));
            var open = new bool[80];
            open[0] = open[1] = true;
            Assert.Equal(StoredArrays.EncodeBoolArray(open), f.Settings.GetString("_unlockedlevels0"));
            Assert.False(f.Settings.HasKey("W0level0")); // the bottle path leaves the result mark alone

            // the bottle path asks for the win interstitial twice; with no advertising nothing fails
            f.Seconds(2f);
            Assert.True(f.Errors.Count == 0, string.Join("\n", f.Errors));
        }
        finally { GameManager.coinsUpdatedEvent -= handler; }
    }

    [Fact]
    public void RepeatingAResultPaysNothingAndImprovingPaysTheDifference()
    {
        using var f = new GameFixture();
        var gm = f.Load();
        f.Frames(2);
        // Two stars are stored as the earlier result, so reaching three pays only for the one
        // gained: (3 - 2) * 100 = 100. The later one-star result pays nothing and must not lower
        // the stored 3.
        LevelSelectionHandler.SetStarsOfLevel(0, 0, 2);
        gm.NewShowStars(3);
        f.Seconds(2.1f);
        Assert.Equal(100, GameManager.GetCoins());
        gm.NewShowStars(1);
        f.Seconds(2.1f);
        Assert.Equal(100, GameManager.GetCoins());
        Assert.Equal(3, StoredArrays.GetIntArray(f.Settings, "_levelStars0", 0, 80)[0]);
    }

    /// <summary>
    /// In the row notes r is ballsLeft. On their own, 0, 1 and 2 or more balls left give marks 1, 2
    /// and 3, and the larger of that and the earlier mark is kept: one ball left gives 2, but an
    /// earlier 3 stays.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 3)] // r > 1
    [InlineData(1, 0, 2)] // r = 1
    [InlineData(1, 3, 3)] // a better mark stays
    [InlineData(3, 1, 3)] // an earlier mark of 1 is raised
    [InlineData(0, 2, 2)] // r = 0 keeps a better mark
    [InlineData(0, 0, 1)]
    public void TheLevelResultMarkKeepsTheBestAndIsKeyedByTheFixedWorldNumber(int ballsLeft, int before, int after)
    {
        using var f = new GameFixture();
        var gm = f.Load(level: 4, world: 3);
        f.Frames(2);
        // A zero row leaves the key unset, which covers the case of a level with no earlier mark.
        if (before > 0) f.Settings.SetInt("W0level4", before);
        // birdCount is the number of balls thrown, so it is worked back from the total: with 3
        // balls and 2 left it becomes 1.
        Global.birdCount = Global.TotalbirdCount - ballsLeft;
        gm.ShowNewLevelComplete();
        Assert.Equal(after, f.Settings.GetInt("W0level4"));
        // World 3 is loaded, yet the mark is stored under W0. The star and unlock arrays do carry
        // the loaded world's number in their keys, so the two kinds of key must not be mixed up.
        Assert.False(f.Settings.HasKey("W3level4"));
        Assert.Equal(GameManager.StarRule(ballsLeft), StoredArrays.GetIntArray(f.Settings, "_levelStars3", 0, 20)[4]);
        Assert.Equal(20, StoredArrays.GetBoolArray(f.Settings, "_unlockedlevels3", false, 0).Length);
    }

    [Fact]
    public void ALossWithThreeBottlesStandingFailsThreeSecondsAfterTheCameraReturn()
    {
        using var f = new GameFixture();
        var gm = f.Load();
        for (int i = 0; i < 3; i++)
        {
            f.Throw(Miss);
            // Waiting for the state to leave Playing keeps the next Throw from starting while the
            // session still belongs to the ball just thrown. The last throw is followed by the
            // slingshot being disabled instead, and that moment starts the three-second
            // measurement.
            if (i < 2) f.Until(() => gm.gameState != GameState.Playing, what: "throw over");
        }
        f.Until(() => !f.Sling.enabled, what: "last throw over");
        float returned = Time.time;
        f.Until(() => Time.time - returned >= 2.9f);
        Assert.False(gm.gameFailed!.activeSelf);
        f.Until(() => Time.time - returned >= 3.1f);
        Assert.True(gm.gameFailed.activeSelf);
        // With three bottles standing no extra ball is offered, so rewardUsed stays false. The
        // next test leaves two standing and finds it true.
        Assert.False(gm.rewardCanvas!.activeSelf);
        Assert.False(gm.rewardUsed);
    }

    [Fact]
    public void TheExtraBallOfferIsSkippedAndTheLevelFailsWhenNoVideoIsLoaded()
    {
        // Two bottles are few enough for the extra ball offer to be considered. With no video
        // loaded the offer is marked as used and its text is set, but its canvas stays closed and
        // the level fails.
        using var f = new GameFixture { BottleXs = new[] { 6f, 7f } };
        var gm = f.Load();
        for (int i = 0; i < 3; i++)
        {
            f.Throw(Miss);
            if (i < 2) f.Until(() => gm.gameState != GameState.Playing, what: "throw over");
        }
        f.Until(() => gm.gameFailed!.activeSelf, what: "level failed");
        Assert.True(gm.rewardUsed);
        Assert.False(gm.rewardCanvas!.activeSelf);
        Assert.False(gm.ingamePausePanel!.activeSelf);
        Assert.Equal("Need Extra Ball?", gm.rewardtext!.text);
    }

    [Fact]
    public void WithAVideoLoadedTheOfferOpensAndAPaidVideoPlacesTheSpareBall()
    {
        using var f = new GameFixture { BottleXs = new[] { 6f, 7f } };
        var ads = new FakeAds { IsRewardedVideoLoaded = true };
        IAdManager._instance = ads;
        var gm = f.Load();
        for (int i = 0; i < 3; i++)
        {
            f.Throw(Miss);
            if (i < 2) f.Until(() => gm.gameState != GameState.Playing, what: "throw over");
        }
        f.Until(() => gm.rewardCanvas!.activeSelf, what: "offer");
        Assert.Equal(RewardType.extraball, ads.rewardTypeToUnlock);
        Assert.False(gm.gameFailed!.activeSelf);

        // The success flag and the state are set before ingamevideosuccess is called, the same
        // order in which VideoAds reports a finished video.
        ads.rewardedvideosuccess = true;
        gm.gameState = GameState.Reward_Video_Completed;
        gm.ingamevideosuccess();
        gm.ingamevideosuccess(); // the focus handler runs it again: nothing more happens
        Assert.False(gm.rewardCanvas!.activeSelf);
        Assert.True(gm.isReward);
        Assert.Same(gm.rewardBall, f.Sling.birdToThrow);
        Assert.Contains(AnalyticsRecorder.Events, e => e.name == "RewardVideoSuccess" && (string)e.parameters["Revive"] == "W0_L0");
        f.Until(() => gm.gameState == GameState.Playing && f.Sling.enabled, what: "spare ball placed");
    }

    [Fact]
    public void TheTutorialShowsOnTheFirstLevelOfTheFirstWorldOnlyAndIsHiddenAfterAReplay()
    {
        using var f = new GameFixture();
        // Each of the first two loads differs from the first level in just one number, level or
        // world, so both conditions for the hint are tested separately.
        var gm = f.Load(level: 1);
        Assert.False(gm.tutorAnim!.activeSelf);
        gm = f.Load(level: 0, world: 1);
        Assert.False(gm.tutorAnim!.activeSelf);

        gm = f.Load(level: 0);
        Assert.True(gm.tutorAnim!.activeSelf);
        f.Frames(1);
        Assert.True(gm.tutorAnim.activeSelf);
        gm.Load();
        f.Frames(1); // the reload happens at the end of the frame
        // The session is fetched again because the replay builds a new GameManager, and gm still
        // refers to the old one. The try count of 1 survives the reload and tells the new session
        // that this is a replay.
        var again = f.Session;
        Assert.NotSame(gm, again);
        Assert.Equal(1, Global.noOfTries);
        f.Frames(1);
        Assert.False(again.tutorAnim!.activeSelf);
        Assert.True(again.pauseBtn!.activeSelf);
        Assert.True(again.replayBtn!.activeSelf);
    }

    [Fact]
    public void GoingOnFromTheLastLevelOfTheLastWorldReturnsToLevelSelection()
    {
        using var f = new GameFixture();
        var gm = f.Load(level: 0, world: 4);
        f.Frames(1);
        // The level number is overwritten after level 0 has loaded, so donextlevelcall sees the
        // last level, 19 of 0 to 19, without that level being played.
        Global.CurrentLeveltoPlay = 19;
        gm.donextlevelcall();
        f.Frames(1);
        Assert.Equal(GameScenes.LevelSelection, SceneManager.GetActiveScene().name);
        Assert.Equal(4, WorldSelectionHandler.worldSelected);
        Assert.Equal(0, Global.noOfTries);
    }

    [Fact]
    public void EscapePausesAndResumesInPlay()
    {
        using var f = new GameFixture();
        var gm = f.Load();
        f.Until(() => gm.gameState == GameState.Playing, what: "ball placed");
        // the first level's hint is up: Esc puts it away and does not pause
        Assert.True(gm.tutorAnim!.activeSelf);
        f.Key(Microsoft.Xna.Framework.Input.Keys.Escape);
        Assert.False(gm.tutorAnim.activeSelf);
        Assert.Equal(GameState.Playing, gm.gameState);
        // With the hint gone the same key now pauses, and the press after it resumes.
        // gamePausePanel is the panel shown while paused, ingamePausePanel the one shown during
        // play.
        f.Key(Microsoft.Xna.Framework.Input.Keys.Escape);
        Assert.Equal(GameState.Pause, gm.gameState);
        Assert.True(gm.gamePausePanel!.activeSelf);
        f.Key(Microsoft.Xna.Framework.Input.Keys.Escape);
        Assert.Equal(GameState.Playing, gm.gameState);
        Assert.True(gm.ingamePausePanel!.activeSelf);
    }

    [Fact]
    public void TheFirstThrowPutsTheTutorialHintAway()
    {
        using var f = new GameFixture();
        var gm = f.Load();
        f.Until(() => gm.gameState == GameState.Playing, what: "ball placed");
        Assert.True(gm.tutorAnim!.activeSelf);
        f.Throw(new Vector2(-0.3f, 0)); // a cancelled pull leaves it up
        Assert.True(gm.tutorAnim.activeSelf);
        f.Throw(Miss);
        Assert.False(gm.tutorAnim.activeSelf);
        Assert.Equal(SlingshotState.BirdFlying, f.Sling.slingShootState);
    }

    [Fact]
    public void TheWinPanelsCoinBoxCountsUpFromTheOldBalanceAndShowsTheGain()
    {
        using var f = new GameFixture();
        // The balance is stored before loading so that the panel has an old value of 50 to start
        // from; the win then brings it to 50 + 300 = 350.
        f.Settings.SetInt(GameManager.CoinsKey, 50);
        var gm = f.Load();
        var earnedGo = new GameObject("Earned");
        earnedGo.transform.SetParent(gm.totalcoinsatWin!.transform.parent, false);
        var earned = earnedGo.AddComponent<Text>();
        var counter = gm.totalcoinsatWin.gameObject.AddComponent<CoinCountUp>();
        counter.earned = earned;
        f.Throw(Miss);
        f.DropBottles();
        f.Until(() => gm.gameOverPanel!.activeSelf, what: "level complete");
        Assert.Equal("50", gm.totalcoinsatWin.text);
        f.Until(() => counter.Counting, what: "coins paid");
        Assert.Equal(350, GameManager.GetCoins()); // paid at once; only the label counts
        Assert.Equal("+300", earned.text);
        Assert.True(earnedGo.activeSelf);
        var seen = new List<int>();
        // The label is recorded before Counting is tested, so the final value is in the list too.
        // Comparing the list with its sorted copy then shows that no step went down.
        f.Until(() => { seen.Add(int.Parse(gm.totalcoinsatWin.text)); return !counter.Counting; }, 2f, "count finished");
        Assert.Equal("350", gm.totalcoinsatWin.text);
        Assert.True(seen.Distinct().Count() > 5, "the label jumped instead of counting: " + string.Join(",", seen.Distinct()));
        Assert.Equal(seen.OrderBy(v => v), seen); // never counts down
    }
}
