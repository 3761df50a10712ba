/*
 * Tests the skin store from its buttons and labels down to the stored settings: buying, selecting,
 * refusing, the video offer, scrolling and unusable stored values. Two further classes check the
 * card text in other languages and the skins worn in a real level. The store tests go through
 * Open, which writes the settings, loads the main menu and presses the store button; small helpers
 * turn a list flag and a skin number into a scene path or a settings key. The other classes build
 * their own fixtures, since they need different constructor arguments.
 */
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;
using Tallyfoss.Game.Tests.screens;
using Tallyfoss.Game.Tests.session;

namespace Tallyfoss.Game.Tests.economy;

/// <summary>The skin store of the main menu, from the game's scene files, pressed as a player would.</summary>
public sealed class StoreTests : IDisposable
{
    private const string Panel = "Store/StorePanel";
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees the settings of
    /// another.
    /// </summary>
    private readonly MenuFixture _f = new();

    /// <summary>
    /// These two are static and outlive a test, unlike the fixture.
    /// </summary>
    public StoreTests()
    {
        IAdManager._instance = null;
        AnalyticsRecorder.Clear();
    }

    public void Dispose()
    {
        IAdManager._instance = null;
        _f.Dispose();
    }

    /// <summary>
    /// Writes `coins` first and runs `stored` after it, so a test can replace the balance, even
    /// with text. Both happen before the scene loads, so the store starts up with these values.
    /// </summary>
    private StoreManager Open(int coins = 0, Action<MemorySettings>? stored = null)
    {
        _f.Settings.SetInt("coins", coins);
        stored?.Invoke(_f.Settings);
        _f.Load(GameScenes.MainMenu);
        _f.Frames(2);
        Assert.True(_f.Press("Canvas/Buttons/Store"), "the main menu's store button did not take a press");
        _f.Frames(1);
        return StoreManager._instance!;
    }

    private static string List(bool balls) => balls ? "Balls" : "Bottles";

    /// <summary>
    /// Cards are named by skin number under their list's content: ball skin 3 is
    /// Store/StorePanel/Panel/BallsScroll/BallsContent/3.
    /// </summary>
    private string CardPath(bool balls, int skin) => $"{Panel}/Panel/{List(balls)}Scroll/{List(balls)}Content/{skin}";

    private string Label(bool balls, int skin) => _f.Component<Text>(CardPath(balls, skin) + "/Button/Label").text;

    /// <summary>
    /// The mark is found by position, as the card's second child, so changing the order of a card's
    /// children breaks this check.
    /// </summary>
    private bool Marked(bool balls, int skin) => _f.Find(CardPath(balls, skin)).transform.GetChild(1).gameObject.activeSelf;

    /// <summary>
    /// Checks only that the button took the press; whether it bought, selected or did nothing is
    /// for the caller to check. The frame lets the scene catch up before labels are read.
    /// </summary>
    private void PressCard(bool balls, int skin)
    {
        Assert.True(_f.Press(CardPath(balls, skin) + "/Button"), $"card {skin} did not take a press");
        _f.Frames(1);
    }

    /// <summary>
    /// Read from the loaded store, so most checks follow the scene's prices without repeating them.
    /// </summary>
    private static int Price(StoreManager s, bool balls, int skin) => balls ? s.Balls[skin].price : s.Bottles[skin].price;

    /// <summary>
    /// Completed by the skin number. The value under the key is 1 for a bought skin and 2 for the
    /// one in use.
    /// </summary>
    private static string StatKey(bool balls) => balls ? "Ball_Stat_" : "Bottle_Stat_";

    private static string SelectedKey(bool balls) => balls ? "BallSelected" : "BottleSelected";

    [Fact]
    public void AFreshInstallOwnsAndUsesTheFirstSkinOfEachListAndPricesTheRest()
    {
        var store = Open();
        Assert.True(_f.Find(Panel).activeInHierarchy);
        foreach (bool balls in new[] { true, false })
        {
            // Open stored only the coins, so the 2 here and the 0 below were written by the game
            // itself.
            Assert.Equal(2, _f.Settings.GetInt(StatKey(balls) + "0", -1));
            Assert.Equal(0, _f.Settings.GetInt(SelectedKey(balls), -1));
            int count = balls ? store.Balls.Length : store.Bottles.Length;
            // Other tests here use skins up to number 7, which takes eight entries.
            Assert.True(count >= 8, "a list has fewer than eight skins");
            Assert.Equal("Selected", Label(balls, 0));
            Assert.True(Marked(balls, 0));
            for (int i = 1; i < count; i++)
            {
                Assert.Equal(Price(store, balls, i).ToString(), Label(balls, i));
                Assert.False(Marked(balls, i));
                Assert.True(Price(store, balls, i) > Price(store, balls, i - 1), "prices do not rise along the list");
            }
        }
        // its close button closes it
        Assert.True(_f.Press(Panel + "/Panel/Close"));
        _f.Frames(1);
        Assert.False(store.transform.GetChild(0).gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ExactCoinsBuyASkinWhichASecondPressPutsInUse(bool balls)
    {
        var store = Open();
        int price = Price(store, balls, 3);
        // Set after opening, because the price comes from the loaded store. The purchase must
        // therefore use the balance stored at the time of the press. A balance equal to the price
        // is the lowest that buys.
        _f.Settings.SetInt("coins", price);

        PressCard(balls, 3);
        Assert.Equal(0, _f.Settings.GetInt("coins", -1));
        Assert.Equal("0", _f.Component<Text>($"{Panel}/Panel/Coins/Count").text);
        Assert.Equal("0", _f.Component<Text>("Canvas/Coins/Count").text); // the menu's own counter too
        Assert.Equal(1, _f.Settings.GetInt(StatKey(balls) + "3", -1));
        Assert.Equal("Select", Label(balls, 3));
        // bought, not yet in use
        Assert.Equal(0, _f.Settings.GetInt(SelectedKey(balls), -1));
        Assert.Equal("Selected", Label(balls, 0));

        // The balance is 0 by now, so this press can only select. It moves status 2 from skin 0 to
        // skin 3 and leaves skin 0 at 1, bought but not in use.
        PressCard(balls, 3);
        Assert.Equal(3, _f.Settings.GetInt(SelectedKey(balls), -1));
        Assert.Equal(2, _f.Settings.GetInt(StatKey(balls) + "3", -1));
        Assert.Equal(1, _f.Settings.GetInt(StatKey(balls) + "0", -1));
        Assert.Equal(("Selected", true), (Label(balls, 3), Marked(balls, 3)));
        Assert.Equal(("Select", false), (Label(balls, 0), Marked(balls, 0)));

        // the skin in use ignores a press
        var before = _f.Settings.Snapshot().ToDictionary(p => p.Key, p => p.Value);
        PressCard(balls, 3);
        // Compares the whole store of settings, so a write to an unrelated key would fail too.
        Assert.Equal(before, _f.Settings.Snapshot());

        // a restart reads the same lists back
        _f.Load(GameScenes.MainMenu);
        _f.Frames(2);
        Assert.True(_f.Press("Canvas/Buttons/Store"));
        _f.Frames(1);
        Assert.Equal("Selected", Label(balls, 3));
        Assert.Equal("Select", Label(balls, 0));
    }

    /// <summary>
    /// No ad manager is set, so a press that cannot be paid for has no video to offer and must
    /// leave settings, label and events alone. The balance as text must neither count as enough nor
    /// be replaced by a number.
    /// </summary>
    [Theory]
    [InlineData(399)] // one short of the second ball skin
    [InlineData(-5000)]
    [InlineData(null)] // a balance that is not a number
    public void ShortOfCoinsWithNoVideoNothingChanges(int? coins)
    {
        Open(stored: s =>
        {
            if (coins is { } c) s.SetInt("coins", c);
            else s.SetString("coins", "lots");
        });
        var before = _f.Settings.Snapshot().ToDictionary(p => p.Key, p => p.Value);
        // Cleared after opening, so the check for no events covers the press alone.
        AnalyticsRecorder.Clear();
        PressCard(true, 1);
        Assert.Equal(before, _f.Settings.Snapshot());
        Assert.Equal("400", Label(true, 1));
        Assert.False(StoreManager._instance!.IsRewardPanelOpen);
        Assert.Empty(AnalyticsRecorder.Events);
    }

    [Fact]
    public void ShortOfCoinsWithAVideoReadyTheOfferPaysAThousandCoinsOnce()
    {
        var ads = new FakeAds { IsRewardedVideoLoaded = true };
        IAdManager._instance = ads;
        var store = Open(coins: 10);

        // With 10 coins the bottle is out of reach, and as a video is ready the press opens the
        // offer.
        PressCard(false, 5);
        Assert.True(store.IsRewardPanelOpen);
        Assert.Single(AnalyticsRecorder.Events, e => e.name == "StoreRewardPopupShown");
        Assert.True(_f.Press(Panel + "/RewardPanel/Panel/WatchButton"));
        Assert.Equal((RewardType.store, "ShowRewardedVideo"), (ads.rewardTypeToUnlock, ads.Calls.Last()));

        // The test calls the success callback in place of a finished video. 10 + 1000 = 1010 also
        // shows that the skin which led to the offer is not bought along with it.
        store.onRewardVideoSuccess();
        Assert.Equal(1010, _f.Settings.GetInt("coins", -1));
        Assert.Equal("1010", _f.Component<Text>($"{Panel}/Panel/Coins/Count").text);
        Assert.False(store.IsRewardPanelOpen);
        Assert.Single(AnalyticsRecorder.Events, e => e.name == "StoreRewardVideoCompleted");

        // the offer's close button only closes it
        PressCard(false, 7);
        // The offer opens again only while bottle 7 costs more than the 1010 coins now held.
        Assert.True(_f.Press(Panel + "/RewardPanel/Panel/CloseButton"));
        Assert.False(store.IsRewardPanelOpen);
        Assert.Equal(1010, _f.Settings.GetInt("coins", -1));
        Assert.Single(AnalyticsRecorder.Events, e => e.name == "StoreRewardPopupClosed");
    }

    [Fact]
    public void TheMouseWheelScrollsTheListUnderThePointerOnly()
    {
        Open();
        var balls = _f.Component<UiRect>($"{Panel}/Panel/BallsScroll/BallsContent");
        var bottles = _f.Component<UiRect>($"{Panel}/Panel/BottlesScroll/BottlesContent");
        // The pointer rests on the middle of the ball list; a negative delta moves the content
        // left, towards the later cards.
        var frame = new Tallyfoss.Engine.InputFrame { MousePosition = _f.Component<UiRect>($"{Panel}/Panel/BallsScroll").screenRect.center, ScrollDelta = -3 };
        try
        {
            Input.BeginFrame(frame);
            _f.Frames(1);
            // The same position without a delta, so the scroll lasts one frame.
            Input.BeginFrame(new Tallyfoss.Engine.InputFrame { MousePosition = frame.MousePosition });
            _f.Frames(1);
        }
        finally { Input.Reset(); }
        Assert.True(balls.anchoredPosition.X < 0, "the ball list did not move along");
        Assert.Equal(0f, bottles.anchoredPosition.X);
    }

    [Fact]
    public void AStoredStatusThatIsNoStatusLeavesTheCardAsTheTemplateAndIsKept()
    {
        // Skin 3 lies between the two bad entries, so its price of 1200 below shows that a bad
        // status does not stop the cards after it from being filled in.
        Open(stored: s => { s.SetInt("Ball_Stat_2", 7); s.SetInt("Ball_Stat_4", 7); });
        Assert.Equal("0", Label(true, 2)); // the template's own label
        Assert.Equal("1200", Label(true, 3));
        Assert.Equal(7, _f.Settings.GetInt("Ball_Stat_2", -1));
        // Exactly one error may name the key, so the problem is reported and not repeated.
        Assert.Single(_f.Errors, e => e.Contains("Ball_Stat_2"));
    }
}

/// <summary>The bought card's text comes from the player's language; "Selected" stays as it is.</summary>
public sealed class StoreTextTests
{
    [Theory]
    [InlineData("French", "Choisir")]
    [InlineData("Japanese", "選択")]
    public void ABoughtCardSaysSelectInThePlayersLanguage(string language, string select)
    {
        using var f = new MenuFixture(language);
        f.Settings.SetInt("coins", 5000);
        // Skin 0 is stored as in use and skin 1 as bought, so one load shows both texts without a
        // press.
        f.Settings.SetInt("Ball_Stat_0", 2);
        f.Settings.SetInt("Ball_Stat_1", 1);
        f.Load(GameScenes.MainMenu);
        f.Frames(2);
        Assert.True(f.Press("Canvas/Buttons/Store"));
        f.Frames(1);
        const string list = "Store/StorePanel/Panel/BallsScroll/BallsContent/";
        Assert.Equal(select, f.Component<Text>(list + "1/Button/Label").text);
        Assert.Equal("Selected", f.Component<Text>(list + "0/Button/Label").text);
    }
}

/// <summary>The skins chosen in the store on the ball and the bottles of a real level.</summary>
public sealed class SkinsInPlayTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 2)]
    [InlineData(7, 7)]
    public void TheBallAndTheBottlesWearTheSkinsInUseFromTheirFirstFrame(int ball, int bottle)
    {
        using var f = new MenuFixture(realGameplay: true);
        f.Settings.SetInt("BallSelected", ball);
        f.Settings.SetInt("BottleSelected", bottle);
        f.Load("GamePlay_W0_0");
        // A single frame only: a skin put on later would fail the test.
        f.Frames(1);
        var birds = EngineObject.FindObjectsOfType<Bird>();
        var pigs = EngineObject.FindObjectsOfType<Pig>();
        // Assert.All passes on an empty list, so both lists must first be shown to hold something.
        Assert.NotEmpty(birds);
        Assert.NotEmpty(pigs);
        Assert.All(birds, b => Assert.Equal("ball_skin_" + ball, b.GetComponent<SpriteRenderer>()!.sprite!.name));
        // the level's own bottle picture is the same drawing as bottle skin 0
        var bottleNames = bottle == 0 ? new[] { "bottle", "bottle_skin_0" } : new[] { "bottle_skin_" + bottle };
        Assert.All(pigs, p => Assert.Contains(p.GetComponent<SpriteRenderer>()!.sprite!.name, bottleNames));
    }

    [Fact]
    public void TheLevelsStoreButtonOpensTheStoreOverTheLevel()
    {
        using var f = new MenuFixture(realGameplay: true);
        try
        {
            // The ad manager has to exist before the level loads; afterwards its StorePanel must
            // be the very object the store shows, not a second panel.
            EngineObject.Instantiate(Resources.Load<GameObject>(GameLauncher.AdvertsTemplate)!).name = "Adverts";
            f.Load("GamePlay_W0_0");
            f.Frames(2);
            var panel = StoreManager._instance!.transform.GetChild(0).gameObject;
            Assert.Same(panel, AdManager._instance!.StorePanel);
            Assert.True(f.Press("Gameplay/UI/HUD/StoreButton"));
            f.Frames(1);
            Assert.True(panel.activeSelf);
            Assert.Single(AnalyticsRecorder.Events, e => e.name == "StoreBtn_clicked_FromLevels");
            Assert.True(f.Press("Store/StorePanel/Panel/Close"));
            Assert.False(panel.activeSelf);
        }
        finally { IAdManager._instance = null; }
    }
}
