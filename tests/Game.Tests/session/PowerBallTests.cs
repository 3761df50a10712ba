/*
 * Checks how special balls are bought, chosen and spent, comparing four places that must agree:
 * GameManager.ballCounts, the stored array, the button texts and the sprites. A slot number from 0
 * to 4 identifies a ball throughout, as index into the counts and as argument to ChangeBallType.
 * Tests that look at the ball itself first wait until one is on the slingshot; the others need
 * only a few frames after Load.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.session;

public class PowerBallTests
{
    private static Button ButtonOf(GameManager gm, int slot) => gm.ballCountTxts[slot].GetComponent<Button>()!;

    /// <summary>
    /// The true argument includes inactive children, so the count is found even when its object is
    /// hidden.
    /// </summary>
    private static string CountOf(GameManager gm, int slot) => gm.ballCountTxts[slot].GetComponentInChildren<Text>(true)!.text;

    /// <summary>
    /// The fallback of -9 matches none of the counts expected here, so a read that fell back to it
    /// would fail the comparison.
    /// </summary>
    private static int[] Stored(GameFixture f) => StoredArrays.GetIntArray(f.Settings, GameManager.BallCountsKey, -9, 6);

    [Fact]
    public void AFreshInstallShowsTwoOnEveryButtonAndStoresNothing()
    {
        using var f = new GameFixture();
        var gm = f.Load();
        f.Frames(2);
        for (int slot = 0; slot < 5; slot++)
        {
            Assert.Equal("2", CountOf(gm, slot));
            Assert.True(ButtonOf(gm, slot).interactable);
        }
        // Showing the default counts must not write them: the key appears only after a purchase or
        // use.
        Assert.False(f.Settings.HasKey(GameManager.BallCountsKey));
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The rows cover both sides of the price: 150 leaves 50, 99 is refused with nothing taken, and
    /// exactly 100 is enough and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(150, 50, 3)] // one bomb ball bought
    [InlineData(99, 99, 2)]  // not enough: nothing changes
    [InlineData(100, 0, 3)]
    public void BuyingABombBallCostsAHundredCoins(int coins, int left, int bombs)
    {
        using var f = new GameFixture();
        f.Settings.SetInt(GameManager.CoinsKey, coins);
        var gm = f.Load();
        f.Frames(2);
        int raised = 0;
        GameManager.coinsUpdated count = () => raised++;
        GameManager.coinsUpdatedEvent += count;
        // The event is static, so the handler is removed even if the purchase throws; otherwise it
        // would keep counting in later tests.
        try { gm.AddPowerBalls(3); }
        finally { GameManager.coinsUpdatedEvent -= count; }
        Assert.Equal(left, GameManager.GetCoins());
        Assert.Equal(bombs, GameManager.ballCounts[3]);
        Assert.Equal(bombs.ToString(), CountOf(gm, 3));
        Assert.Equal(bombs == 3 ? 1 : 0, raised);
        Assert.Equal(bombs == 3, f.Settings.HasKey(GameManager.BallCountsKey));
        // A purchase stores all six counts, not just the changed one. After a refusal there is no
        // array to read, hence the condition.
        if (bombs == 3) Assert.Equal(new[] { 2, 2, 2, 3, 2, 2 }, Stored(f));
    }

    [Fact]
    public void UsingTheLastStoneBallDisablesItsButtonAndStoresZero()
    {
        using var f = new GameFixture();
        // Stored before Load, which is when the counts are taken from the settings.
        StoredArrays.SetIntArray(f.Settings, GameManager.BallCountsKey, new[] { 2, 1, 2, 2, 2, 2 });
        var gm = f.Load();
        f.Frames(2);
        // Clicking the button also exercises its binding to the slingshot, which a direct call to
        // ChangeBallType would bypass.
        Assert.True(ButtonOf(gm, 1).Click());
        Assert.Equal(SlingShot.BallType.stone, f.Sling._ballType);
        Assert.Equal("0", CountOf(gm, 1));
        Assert.False(ButtonOf(gm, 1).interactable);
        Assert.Equal(0, Stored(f)[1]);

        // with none left the slot is refused: type and sprites stay
        f.Sling._ballType = SlingShot.BallType.normal;
        // Type and display go back to plain first; otherwise a refused choice would look the same
        // as an accepted one, as stone was already selected.
        f.Sling.ChangeDisplayBallSkin();
        f.Sling.ChangeBallType(1);
        Assert.Equal(SlingShot.BallType.normal, f.Sling._ballType);
        Assert.Same(GameFixture.Skin(SlingShot.BallType.normal), f.Sling.displayBall!.sprite);
        // Still 0: a refused choice must not take the count to -1.
        Assert.Equal(0, Stored(f)[1]);
    }

    [Theory]
    [InlineData(0, SlingShot.BallType.tragectory)]
    [InlineData(1, SlingShot.BallType.stone)]
    [InlineData(2, SlingShot.BallType.splitballs)]
    [InlineData(3, SlingShot.BallType.bomb)]
    [InlineData(4, SlingShot.BallType.magic)]
    public void TheButtonsGoInTheirOwnOrderAndKeysOneToFivePressThem(int slot, SlingShot.BallType type)
    {
        using var f = new GameFixture();
        var gm = f.Load();
        f.Until(() => f.Sling.birdToThrow && gm.gameState == GameState.Playing, what: "ball on the slingshot");
        // The digit keys have consecutive values, so slot 0 is D1 and slot 4 is D5.
        f.Key(Keys.D1 + slot);
        Assert.Equal(type, f.Sling._ballType);
        Assert.Same(GameFixture.Skin(type), f.Sling.birdToThrow!.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Same(GameFixture.Skin(type), f.Sling.displayBall!.sprite);
        // The ball is spent when it is chosen, before any throw.
        Assert.Equal(1, GameManager.ballCounts[slot]);
        for (int other = 0; other < 5; other++) if (other != slot) Assert.Equal(2, GameManager.ballCounts[other]);
    }

    [Fact]
    public void TwoPressesBeforeAThrowSpendTwoAndTheLastTypeFlies()
    {
        using var f = new GameFixture();
        var gm = f.Load();
        f.Until(() => f.Sling.birdToThrow && gm.gameState == GameState.Playing, what: "ball on the slingshot");
        // Held in a variable because birdToThrow moves on to another ball after the throw.
        var ball = f.Sling.birdToThrow!;
        f.Sling.ChangeBallType(1); // stone
        f.Sling.ChangeBallType(3); // bomb
        // Changing the choice gives nothing back: the stone and the bomb are both spent, though
        // only the bomb will fly.
        Assert.Equal(new[] { 2, 1, 2, 1, 2, 2 }, GameManager.ballCounts);
        f.Throw(new Vector2(-1.2f, 0));
        Assert.Equal(SlingShot.BallType.bomb, f.Sling._ballType);
        Assert.Equal(1f, ball.GetComponent<Rigidbody2D>()!.mass); // the stone's weight went with the stone
        Assert.Same(GameFixture.Skin(SlingShot.BallType.bomb), ball.GetComponent<SpriteRenderer>()!.sprite);

        // the flight over, the slingshot is back to plain balls and the next ball keeps its own skin
        f.Until(() => f.Sling.birdToThrow != ball && f.Sling.birdToThrow && gm.gameState == GameState.Playing, what: "the next ball");
        Assert.Equal(SlingShot.BallType.normal, f.Sling._ballType);
        Assert.Same(GameFixture.Skin(SlingShot.BallType.normal), f.Sling.displayBall!.sprite);
        Assert.NotSame(GameFixture.Skin(SlingShot.BallType.bomb), f.Sling.birdToThrow!.GetComponent<SpriteRenderer>()!.sprite);
    }

    /// <summary>
    /// The counts array has six entries, so 5 is a valid index there and must still be refused: the
    /// limit is the five buttons, not the array length. The other rows lie outside both.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)] // the slot that belongs to no button
    [InlineData(9)]
    public void ASerialOutsideTheRowChangesNothing(int serial)
    {
        using var f = new GameFixture();
        var gm = f.Load();
        f.Frames(2);
        f.Sling.ChangeBallType(serial);
        Assert.Equal(SlingShot.BallType.normal, f.Sling._ballType);
        Assert.Equal(new[] { 2, 2, 2, 2, 2, 2 }, GameManager.ballCounts);
        Assert.False(f.Settings.HasKey(GameManager.BallCountsKey));
    }

    [Fact]
    public void AMissingSpriteKeepsTheOneTheBallHas()
    {
        using var f = new GameFixture();
        var gm = f.Load();
        f.Until(() => f.Sling.birdToThrow && gm.gameState == GameState.Playing, what: "ball on the slingshot");
        var sr = f.Sling.birdToThrow!.GetComponent<SpriteRenderer>()!;
        var before = sr.sprite;
        // Choosing stone with its sprite missing must still change the type, while the ball and
        // the display keep the picture they had.
        f.Sling.metalSkin = null;
        f.Sling.ChangeBallType(1);
        Assert.Equal(SlingShot.BallType.stone, f.Sling._ballType);
        Assert.Same(before, sr.sprite);
        Assert.Same(GameFixture.Skin(SlingShot.BallType.normal), f.Sling.displayBall!.sprite);
    }

    [Fact]
    public void TheStoreButtonWaitsForTheStore()
    {
        using var f = new GameFixture();
        var gm = f.Load();
        f.Frames(2);
        // The fixture's constructor cleared the advertising instance, so this call runs without
        // one and must not throw.
        gm.StorePanel(); // no advertising component: nothing
        var ads = new FakeAds();
        // This static is not cleared by Dispose; the next GameFixture constructor does it.
        IAdManager._instance = ads;
        gm.StorePanel(); // no store in this build: nothing either
        // Matching on part of the name covers both ShowStorePanel and HideStorePanel.
        Assert.DoesNotContain(ads.Calls, c => c.Contains("StorePanel"));
        Assert.DoesNotContain(AnalyticsRecorder.Events, e => e.name == "StoreBtn_clicked_FromLevels");
        Assert.Empty(f.Errors);
    }
}
