using System.Globalization;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>
/// The skin store: a list of ball skins and a list of bottle skins, each card not bought, bought or in
/// use. Child 0 of this object is the store's panel (the menus open and close it through the
/// advertising component). Skins are paid from the stored coins; a player short of coins is offered a
/// video worth 1000 coins when one is ready.
/// </summary>
public class StoreManager : Behaviour, IStoreVideoReward
{
    /// <summary>
    /// These numbers are what the settings hold under "Ball_Stat_" plus the skin number, and Paint
    /// switches on them too. Renumbering would change the meaning of progress already saved.
    /// </summary>
    public enum StoreObjectStatus { NotPurchased = 0, Select = 1, Selected = 2 }

    /// <summary>
    /// Must keep the same numbers as StoreObjectStatus, because KnownStatus and Paint take a plain
    /// int and serve both lists.
    /// </summary>
    public enum BottleStoreobjstatus { NotPurchased_bottle = 0, Select_bottle = 1, Selected_bottle = 2 }

    /// <summary>One ball skin; the index in <see cref="Balls"/> is the skin number the ball reads.</summary>
    public class StoreObject
    {
        public Sprite? ballImg;
        public int price;
        public StoreObjectStatus myStat;
    }

    /// <summary>One bottle skin; the index in <see cref="Bottles"/> is the skin number the bottles read.</summary>
    public class BottleStoreObject
    {
        public Sprite? bottleImg;
        public int price;
        public BottleStoreobjstatus myStatBottle;
    }

    /// <summary>
    /// Written to the label as it stands, whereas SelectTextKey is a key looked up through
    /// GameTexts.
    /// </summary>
    public const string SelectedText = "Selected";
    public const string SelectTextKey = "Select.text";
    public const int VideoCoins = 1000;
    private const string CoinsKey = "coins";

    public static StoreManager? _instance { get => GameRun.Current.store; set => GameRun.Current.store = value; }

    public StoreObject[] Balls = Array.Empty<StoreObject>();
    public BottleStoreObject[] Bottles = Array.Empty<BottleStoreObject>();
    public GameObject? StoreObjectTemplate;
    public GameObject? BottleObjectTemplate;
    public Transform? ScrollContent;
    public Transform? ScrollContent2;
    public Sprite? SelectBG;
    public Sprite? SelectedBG;
    public Text? CoinsCount;
    public GameObject? RewardPanel;

    /// <summary>
    /// Runs parallel to Balls: the card at index i shows skin i. It can be shorter than Balls if
    /// building stopped at an exception.
    /// </summary>
    public List<GameObject> storeobjs = new();
    public List<GameObject> bottleobjs = new();

    /// <summary>
    /// Static, so a bad key is warned about once however often a store is built.
    /// </summary>
    private static readonly HashSet<string> s_badStatusLogged = new();
    /// <summary>
    /// Stays false until the first Build has finished, so that build fills only the store's own
    /// counter and does not call GameManager.AddCoins.
    /// </summary>
    private bool _built;

    protected override void Awake()
    {
        if (!_instance) _instance = this;
        HandPanelToAdverts();
    }

    /// <summary>The advertising component lives across scenes; the panel it opens and closes is this scene's store.</summary>
    private void HandPanelToAdverts()
    {
        try
        {
            if (AdManager._instance && transform.childCount > 0) AdManager._instance!.StorePanel = transform.GetChild(0).gameObject;
        }
        catch (Exception e) { Log.Caught(e, "store panel"); }
    }

    protected override void OnDestroy()
    {
        // Compares references so that destroying a second store does not clear the registration of
        // the one in use.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Start()
    {
        HandPanelToAdverts(); // the first scene is built before the advertising component
        Build();
    }

    /// <summary>Stores the first skins as owned and in use on a fresh install, then builds both lists.</summary>
    public void Build()
    {
        storeobjs = new List<GameObject>();
        bottleobjs = new List<GameObject>();
        if (!StoredSettings.HasKey("Ball_Stat_0"))
        {
            StoredSettings.SetInt("Ball_Stat_0", 2);
            StoredSettings.SetInt("BallSelected", 0);
        }
        if (!StoredSettings.HasKey("Bottle_Stat_0"))
        {
            StoredSettings.SetInt("Bottle_Stat_0", 2);
            StoredSettings.SetInt("BottleSelected", 0);
        }
        try
        {
            for (int i = 0; i < Balls.Length; i++)
            {
                var card = MakeCard(StoreObjectTemplate!, ScrollContent!, i, Balls[i].ballImg, CTA);
                storeobjs.Add(card);
                int stat = StoredSettings.GetInt("Ball_Stat_" + i, 0);
                if (!KnownStatus("Ball_Stat_" + i, stat)) continue;
                Balls[i].myStat = (StoreObjectStatus)stat;
                Paint(card, stat, Balls[i].price);
            }
            for (int i = 0; i < Bottles.Length; i++)
            {
                var card = MakeCard(BottleObjectTemplate!, ScrollContent2!, i, Bottles[i].bottleImg, CTA1);
                bottleobjs.Add(card);
                int stat = StoredSettings.GetInt("Bottle_Stat_" + i, 0);
                if (!KnownStatus("Bottle_Stat_" + i, stat)) continue;
                Bottles[i].myStatBottle = (BottleStoreobjstatus)stat;
                Paint(card, stat, Bottles[i].price);
            }
        }
        catch (Exception e) { Log.Caught(e, "store build"); }
        dostorecoinsupdate();
        _built = true;
    }

    /// <summary>
    /// The template needs at least four children: 1 is the in-use mark, 2 carries the picture and 3
    /// is the button, whose own first child holds the label.
    /// </summary>
    private static GameObject MakeCard(GameObject template, Transform parent, int skin, Sprite? picture, Action<int> press)
    {
        var card = Instantiate(template, parent);
        card.SetActive(true);
        card.name = skin.ToString(CultureInfo.InvariantCulture);
        if (card.transform.GetChild(2).gameObject.GetComponent<Image>() is { } image) image.sprite = picture;
        var cardTransform = card.transform;
        card.transform.GetChild(3).gameObject.GetComponent<Button>()!.onClick.AddListener(() =>
        {
            // The skin number is read from the card's name at the moment of the press, so a card
            // named "3" calls press(3). Renaming a card redirects its button, and a name that is
            // not a number makes the press do nothing.
            if (int.TryParse(cardTransform.gameObject.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) press(n);
        });
        return card;
    }

    private static bool KnownStatus(string key, int stat)
    {
        if (stat is >= 0 and <= 2) return true;
        // Add returns false for a key already in the set, which limits the warning to one per key.
        if (s_badStatusLogged.Add(key)) Log.Warning($"store: stored {key} = {stat} is not a status (0, 1 or 2); its card is left as it is");
        return false;
    }

    // ---- cards ------------------------------------------------------------------------------

    private void Paint(GameObject card, int stat, int price)
    {
        var button = card.transform.GetChild(3);
        var label = button.childCount > 0 ? button.GetChild(0).gameObject.GetComponent<Text>() : null;
        var mark = card.transform.GetChild(1).gameObject;
        // The price matters only for status 0. That case leaves the button's background as the
        // template has it, while 1 and 2 replace it when a sprite is set.
        switch (stat)
        {
            case 0:
                if (label != null) label.text = price.ToString(CultureInfo.InvariantCulture);
                mark.SetActive(false);
                break;
            case 1:
                if (label != null) label.text = GameTexts.Get(SelectTextKey);
                if (button.gameObject.GetComponent<Image>() is { } selectBack && SelectBG != null) selectBack.sprite = SelectBG;
                mark.SetActive(false);
                break;
            case 2:
                if (label != null) label.text = SelectedText;
                if (button.gameObject.GetComponent<Image>() is { } selectedBack && SelectedBG != null) selectedBack.sprite = SelectedBG;
                mark.SetActive(true);
                break;
        }
    }

    public void UpdateStoreObjects(int _ = 0)
    {
        // Both bounds are needed because the card list may be shorter than Balls. Skins not bought
        // are skipped, as their price label from Build still holds.
        for (int i = 0; i < storeobjs.Count && i < Balls.Length; i++)
            if (Balls[i].myStat != StoreObjectStatus.NotPurchased) Paint(storeobjs[i], (int)Balls[i].myStat, Balls[i].price);
    }

    public void UpdateBottleStoreObjects(int _ = 0)
    {
        for (int i = 0; i < bottleobjs.Count && i < Bottles.Length; i++)
            if (Bottles[i].myStatBottle != BottleStoreobjstatus.NotPurchased_bottle) Paint(bottleobjs[i], (int)Bottles[i].myStatBottle, Bottles[i].price);
    }

    // ---- buying and choosing ----------------------------------------------------------------------

    /// <summary>A ball card was pressed: buy the skin, put a bought skin in use, or nothing for the skin in use.</summary>
    public void CTA(int n)
    {
        try
        {
            if (n < 0 || n >= Balls.Length) return;
            switch (Balls[n].myStat)
            {
                case StoreObjectStatus.NotPurchased:
                    if (CanPay(Balls[n].price, out int coins))
                    {
                        Balls[n].myStat = StoreObjectStatus.Select;
                        UpdateStoreObjects(0);
                        StoredSettings.SetInt("Ball_Stat_" + n, 1);
                        StoredSettings.SetInt(CoinsKey, coins - Balls[n].price);
                        dostorecoinsupdate();
                    }
                    else OfferVideo();
                    break;
                case StoreObjectStatus.Select:
                    setstoreobjselected(n);
                    UpdateStoreObjects(0);
                    StoredSettings.SetInt("BallSelected", n);
                    StoredSettings.SetInt("Ball_Stat_" + n, 2);
                    // in a level the counter and the next-ball icon wear the new skin at once
                    if (GameManager.Instance is { } gm && gm.slingShot) gm.slingShot!.ChangeDisplayBallSkin();
                    SoundEffectManager.PlayEffect(SoundEffectManager.Click);
                    break;
            }
        }
        catch (Exception e) { Log.Caught(e, "store CTA"); }
    }

    /// <summary>A bottle card was pressed.</summary>
    public void CTA1(int n)
    {
        try
        {
            if (n < 0 || n >= Bottles.Length) return;
            switch (Bottles[n].myStatBottle)
            {
                case BottleStoreobjstatus.NotPurchased_bottle:
                    if (CanPay(Bottles[n].price, out int coins))
                    {
                        Bottles[n].myStatBottle = BottleStoreobjstatus.Select_bottle;
                        UpdateBottleStoreObjects(0);
                        StoredSettings.SetInt("Bottle_Stat_" + n, 1);
                        StoredSettings.SetInt(CoinsKey, coins - Bottles[n].price);
                        dostorecoinsupdate();
                    }
                    else OfferVideo();
                    break;
                case BottleStoreobjstatus.Select_bottle:
                    setbottlestoreobjselected(n);
                    UpdateBottleStoreObjects(0);
                    StoredSettings.SetInt("BottleSelected", n);
                    StoredSettings.SetInt("Bottle_Stat_" + n, 2);
                    SoundEffectManager.PlayEffect(SoundEffectManager.Click);
                    break;
            }
        }
        catch (Exception e) { Log.Caught(e, "store CTA1"); }
    }

    /// <summary>
    /// The stored coins cover the price. A balance that is negative or not a number (a damaged
    /// settings file) covers nothing and is left as stored.
    /// </summary>
    private static bool CanPay(int price, out int coins)
    {
        coins = StoredSettings.GetInt(CoinsKey, 0);
        // A present key that gives back the fallback passed in has no readable number. An absent
        // key is readable and counts as 0 coins, which still covers a price of 0.
        bool readable = !StoredSettings.HasKey(CoinsKey) || StoredSettings.GetInt(CoinsKey, int.MinValue) != int.MinValue;
        // Since the price is not negative and not above the balance, the caller's subtraction
        // cannot go below 0: 300 coins cover a price of 300 and leave 0, but not 301.
        return readable && coins >= 0 && price >= 0 && coins >= price;
    }

    private void OfferVideo()
    {
        var ads = IAdManager._instance;
        // Without a loaded video or a panel, the press on an unaffordable skin ends here with
        // nothing shown.
        if (ads == null || !ads.IsRewardedVideoLoaded || RewardPanel == null) return;
        RewardPanel.SetActive(true);
        MobileAnalytics.LogEvent("StoreRewardPopupShown");
    }

    /// <summary>
    /// Leaves n as the one Selected skin in memory. With skin 0 in use and n = 2, skin 0 becomes
    /// Select and is stored as 1, and skin 2 becomes Selected. An n outside the list would leave
    /// none selected, so CTA checks the range first.
    /// </summary>
    public void setstoreobjselected(int n)
    {
        for (int i = 0; i < Balls.Length; i++)
        {
            if (i == n) Balls[i].myStat = StoreObjectStatus.Selected;
            else if (Balls[i].myStat == StoreObjectStatus.Selected)
            {
                Balls[i].myStat = StoreObjectStatus.Select;
                StoredSettings.SetInt("Ball_Stat_" + i, 1);
            }
        }
    }

    /// <summary>
    /// The bottle counterpart: it stores the status of the bottle taken out of use and leaves
    /// storing n to CTA1.
    /// </summary>
    public void setbottlestoreobjselected(int n)
    {
        for (int i = 0; i < Bottles.Length; i++)
        {
            if (i == n) Bottles[i].myStatBottle = BottleStoreobjstatus.Selected_bottle;
            else if (Bottles[i].myStatBottle == BottleStoreobjstatus.Selected_bottle)
            {
                Bottles[i].myStatBottle = BottleStoreobjstatus.Select_bottle;
                StoredSettings.SetInt("Bottle_Stat_" + i, 1);
            }
        }
    }

    // ---- the video for coins --------------------------------------------------------------------

    public void watchRewardAd()
    {
        IAdManager.Call(a =>
        {
            // Set before the video is requested, so the reward type is already in place when it
            // starts.
            a.rewardTypeToUnlock = RewardType.store;
            a.ShowRewardedVideo();
        }, "store video");
    }

    public void onRewardVideoSuccess()
    {
        try
        {
            GameManager.ChangeCoins(VideoCoins); // held below the largest int
            dostorecoinsupdate();
            if (RewardPanel != null) RewardPanel.SetActive(false);
            MobileAnalytics.LogEvent("StoreRewardVideoCompleted");
        }
        catch (Exception e) { Log.Caught(e, "store video reward"); }
    }

    public void CancelReward()
    {
        try
        {
            var promotions = GifAdsManager.Instance;
            if (promotions && promotions!._adObjs.Length > 0 && promotions._adObjs[0] != null) promotions.HideAD(promotions._adObjs[0]);
            if (RewardPanel != null) RewardPanel.SetActive(false);
            MobileAnalytics.LogEvent("StoreRewardPopupClosed");
        }
        catch (Exception e) { Log.Caught(e, "store offer close"); }
    }

    /// <summary>Shows the stored coins on the store's counter and tells the screen's other coin counters.</summary>
    public void dostorecoinsupdate()
    {
        // Callers must store the new balance before calling, since the text below is read back
        // from the settings.
        RaiseCoinsChanged();
        if (CoinsCount != null) CoinsCount.text = StoredSettings.GetInt(CoinsKey, 0).ToString(CultureInfo.InvariantCulture);
    }

    // the main menu's own counter sits beside the store and would go on showing the old balance
    private void RaiseCoinsChanged()
    {
        if (_built) GameManager.AddCoins();
    }

    // ---- what the advertising component sees ------------------------------------------------------

    public bool IsRewardPanelOpen => RewardPanel != null && RewardPanel.activeInHierarchy;

    /// <summary>
    /// Changes only the label, not the stored balance; the next dostorecoinsupdate overwrites it
    /// with the stored number.
    /// </summary>
    public void SetCoinsCount(int coins)
    {
        if (CoinsCount != null) CoinsCount.text = coins.ToString(CultureInfo.InvariantCulture);
    }
}
