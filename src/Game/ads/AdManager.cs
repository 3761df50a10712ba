using System.Collections;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;
using Tallyfoss.Game.LocalAds;

namespace Tallyfoss.Game;

/// <summary>
/// The one advertising component of a run. It lives on an object of the first scene that survives
/// every scene load (a later copy removes itself at once), fetches the remote parameters, then loads
/// the advert slots of the game's own network: three interstitials (normal, launch, exit), two banners
/// (normal, exit) and the rewarded video. It decides when a full-screen advert shows and pays a
/// watched video to whoever asked for it. Every operation and handler swallows its failures: an
/// advert never stops the game.
/// </summary>
public class AdManager : Behaviour, IAdManager
{
    public static AdManager? _instance { get => GameRun.Current.adManager; set => GameRun.Current.adManager = value; }

    /// <summary>Live id of the normal interstitial; switches once to the fallback id after a failed load.</summary>
    public static string interstitialId { get => GameRun.Current.interstitialId; set => GameRun.Current.interstitialId = value; }

    /// <summary>
    /// The player's choice on the desktop (--no-ads, or the settings' switch): no interstitial, banner
    /// or app-open advert is requested or shown. Rewarded videos stay, since the player asks for each
    /// of them. Switched on mid-run it takes a banner on screen away at once.
    /// </summary>
    public static bool noAds
    {
        get => s_noAds;
        set
        {
            s_noAds = value;
            if (value && _instance) _instance!.HideBanners();
        }
    }

    private static bool s_noAds { get => GameRun.Current.noAds; set => GameRun.Current.noAds = value; }

    /// <summary>
    /// Swaps the id of all six slots for a test id, and is checked before enableGreedy wherever
    /// both apply.
    /// </summary>
    public bool testMode;
    /// <summary>
    /// Takes the ids of the normal interstitial and both banners from the network path; the launch,
    /// exit and rewarded slots ignore it.
    /// </summary>
    public bool enableGreedy;
    public bool enableBanner;
    public string bannerId = "";
    public string rewardedId = "";
    /// <summary>
    /// Failures needed before ShowGameFailInterstitial shows an advert; at 1 or less, each failure
    /// qualifies once one is loaded. GOWAdInterval does the same for wins.
    /// </summary>
    public int GOFAdInterval;
    public int GOWAdInterval;
    public float ReplayAdInterval = 60f;
    /// <summary>
    /// Time.time of the last advert, starting from Awake. The normal, launch and rewarded adverts
    /// stamp it; the exit interstitial does not.
    /// </summary>
    public float lastAdDisplayTime;
    /// <summary>
    /// Held for the level session, which sets it through IAdManager. onreward picks whom to pay by
    /// scene, not by this value.
    /// </summary>
    public RewardType rewardTypeToUnlock = RewardType.None;
    /// <summary>
    /// True while a watched video is still owed. The reward event sets it; onreward clears it after
    /// paying, and ShowRewardedVideo clears it before a new video.
    /// </summary>
    public bool rewardedvideosuccess;
    public bool enableSecondVideoNetwork;
    public bool secondNetworkRewardReady;
    public GameObject? LoadingPanel;
    public GameObject? StorePanel;

    private int counter;
    private int counter2;

    /// <summary>
    /// Each request puts a new object in its slot's field, so code that needs the current advert
    /// must read the field again and not hold on to an old reference.
    /// </summary>
    public InterstitialAd? interstitial;
    public InterstitialAd? launchInterstitial;
    public InterstitialAd? exitInterstitial;
    public BannerView? bannerView;
    public BannerView? bannerViewExit;
    public RewardedAd? rewardBasedVideo;

    private static AdNetworkSettings S => AdNetwork.Settings;

    /// <summary>Failures since the last failure interstitial, and wins since the last win interstitial.</summary>
    public int FailCounter => counter;
    public int WinCounter => counter2;

    /// <summary>Puts the statics back to their load-time values (a new run in the same process: tests).</summary>
    public static void ResetForNewRun()
    {
        _instance = null;
        interstitialId = "";
        noAds = false;
        // Cleared only when it is an AdManager, so another implementation of the interface stays
        // in place.
        if (IAdManager._instance is AdManager) IAdManager._instance = null;
    }

    // ---- life ----------------------------------------------------------------------------

    protected override void Awake()
    {
        lastAdDisplayTime = Time.time;
        if (_instance && !ReferenceEquals(_instance, this))
        {
            DestroyImmediate(gameObject);
            return;
        }
        _instance = this;
        IAdManager._instance = this;
        DontDestroyOnLoad(gameObject);
        AdNetwork.EnsureRunning();
        _scenes = Runtime.Current.Scenes;
        _scenes.sceneLoaded += OnSceneLoaded;
        if (string.IsNullOrEmpty(interstitialId)) interstitialId = S.primaryInterstitialId;
    }

    protected override void Start() => StartCoroutine(StartSequence());

    private SceneManagerCore? _scenes;

    // the loading cover is for the load only: a load that ends anywhere but a level (which hides it
    // itself) must not leave it over the next screen
    private void OnSceneLoaded(Scene scene) => HideLoadingPanel();

    protected override void OnDestroy()
    {
        if (_scenes != null) _scenes.sceneLoaded -= OnSceneLoaded;
        // Only the owner of the static may clear it; a duplicate being destroyed must leave the
        // live component registered.
        if (!ReferenceEquals(_instance, this)) return;
        _instance = null;
        if (ReferenceEquals(IAdManager._instance, this)) IAdManager._instance = null;
    }

    private IEnumerator StartSequence()
    {
        if (!Global.loadedFromServer) yield return RemoteParameters.Fetch();
        yield return new WaitForSeconds(1f);
        try
        {
            Log.Info("AdManager: requesting adverts (interstitials " + Global.isIntersitialsEnabled + ", banners " + enableBanner + ", rewarded " + Global.isRewaredAdsEnabled + ")");
            if (Global.isIntersitialsEnabled)
            {
                RequestInterstitial();
                RequestLaunchInterstitial();
                RequestExitInterstitial();
            }
            if (enableBanner)
            {
                RequestBanner();
                RequestBannerExit();
            }
            if (Global.isRewaredAdsEnabled) RequestRewardBasedVideo();
            VideoRewardTargets.FindStore()?.SetCoinsCount(StoredSettings.GetInt("coins", 0));
        }
        catch (Exception e) { Log.Caught(e, "AdManager start"); }
        Log.Enabled = false;
    }

    /// <summary>
    /// A second chance to pay: if the reward was still owed when the video closed, coming back to
    /// the game tries again. With nothing owed, onreward returns at once.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) onreward();
    }

    // ---- panels ----------------------------------------------------------------------------

    public void ShowLoadingPanel() => SetPanel(LoadingPanel, true);
    public void HideLoadingPanel() => SetPanel(LoadingPanel, false);
    public void ShowStorePanel() => SetPanel(StorePanel, true);
    public void HideStorePanel() => SetPanel(StorePanel, false);
    public void storeBack() => HideStorePanel();

    private static void SetPanel(GameObject? panel, bool on)
    {
        try { if (panel) panel!.SetActive(on); }
        catch (Exception e) { Log.Caught(e, "advert panel"); }
    }

    // ---- requests --------------------------------------------------------------------------

    private static AdRequest DefaultRequest() => new AdRequest.Builder().Build();

    public void RequestInterstitial()
    {
        if (noAds) return;
        try
        {
            var id = testMode ? S.testInterstitialId : enableGreedy ? S.NetworkPath("interstitial") : interstitialId;
            var ad = new InterstitialAd(id);
            interstitial = ad;
            ad.OnAdFailedToLoad += HandleOnAdFailedToLoad;
            ad.OnAdClosed += HandleOnAdClosed;
            ad.LoadAd(DefaultRequest());
        }
        catch (Exception e) { Log.Caught(e, "RequestInterstitial"); }
    }

    public void RequestLaunchInterstitial()
    {
        if (noAds) return;
        try
        {
            var ad = new InterstitialAd(testMode ? S.testInterstitialId : S.launchInterstitialId);
            launchInterstitial = ad;
            ad.OnAdClosed += HandleOnAdClosedLaunch;
            ad.LoadAd(DefaultRequest());
        }
        catch (Exception e) { Log.Caught(e, "RequestLaunchInterstitial"); }
    }

    public void RequestExitInterstitial()
    {
        if (noAds) return;
        try
        {
            var ad = new InterstitialAd(testMode ? S.testInterstitialId : S.exitInterstitialId);
            exitInterstitial = ad;
            ad.OnAdClosed += HandleOnAdClosedExit;
            ad.LoadAd(DefaultRequest());
        }
        catch (Exception e) { Log.Caught(e, "RequestExitInterstitial"); }
    }

    public void RequestBanner()
    {
        if (noAds) return;
        try
        {
            var id = testMode ? S.testBannerId : enableGreedy ? S.NetworkPath("banner") : bannerId;
            bannerView?.Destroy(); // one strip per slot on screen
            var banner = new BannerView(id, AdSize.SmartBanner, AdPosition.Bottom);
            bannerView = banner;
            banner.LoadAd(DefaultRequest());
            banner.OnAdLoaded += HandleOnBannerLoaded;
        }
        catch (Exception e) { Log.Caught(e, "RequestBanner"); }
    }

    public void RequestBannerExit()
    {
        if (noAds) return;
        try
        {
            var id = testMode ? S.testBannerId : enableGreedy ? S.NetworkPath("banner") : S.exitBannerId;
            bannerViewExit?.Destroy();
            var banner = new BannerView(id, AdSize.SmartBanner, AdPosition.Bottom);
            bannerViewExit = banner;
            banner.LoadAd(DefaultRequest());
            banner.OnAdLoaded += HandleOnBannerLoadedExit;
        }
        catch (Exception e) { Log.Caught(e, "RequestBannerExit"); }
    }

    public void RequestRewardBasedVideo()
    {
        try
        {
            var video = new RewardedAd(testMode ? S.testRewardedId : rewardedId);
            rewardBasedVideo = video;
            video.LoadAd(DefaultRequest());
            video.OnAdFailedToLoad += HandleRewaredBasedVideoFailedToLoad;
            video.OnUserEarnedReward += HandleRewardBasedVideoRewarded;
            video.OnAdClosed += HandleRewardBasedVideoClosed;
        }
        catch (Exception e) { Log.Caught(e, "RequestRewardBasedVideo"); }
    }

    // ---- notification handlers (any thread: the work runs on the frame loop) -------------------

    private static void OnFrameLoop(string what, Action work)
        => FrameLoopExecutor.ExecuteInUpdate(() =>
        {
            try { work(); }
            catch (Exception e) { Log.Caught(e, what); }
        });

    /// <summary>
    /// Retries once per switch of id. A failure on the primary id changes to the fallback and
    /// requests again; a failure on the fallback finds wasPrimary false and stops, so two failed
    /// loads do not become an endless loop.
    /// </summary>
    public void HandleOnAdFailedToLoad(object? sender, AdErrorEventArgs args) => OnFrameLoop(nameof(HandleOnAdFailedToLoad), () =>
    {
        Log.Info("interstitial failed to load: " + args.Message);
        bool wasPrimary = interstitialId == S.primaryInterstitialId;
        interstitialId = S.fallbackInterstitialId;
        if (wasPrimary) RequestInterstitial();
    });

    public void HandleOnAdClosed(object? sender, EventArgs args) => OnFrameLoop(nameof(HandleOnAdClosed), () =>
    {
        // The flag is read at the moment of closing, so turning interstitials off stops the
        // refilling of the slot.
        if (Global.isIntersitialsEnabled) RequestInterstitial();
    });

    public void HandleOnAdClosedLaunch(object? sender, EventArgs args) => OnFrameLoop(nameof(HandleOnAdClosedLaunch), () =>
    {
        if (Global.isIntersitialsEnabled) RequestLaunchInterstitial();
    });

    public void HandleOnAdClosedExit(object? sender, EventArgs args) => OnFrameLoop(nameof(HandleOnAdClosedExit), () =>
    {
        if (Global.isIntersitialsEnabled) RequestExitInterstitial();
    });

    /// <summary>
    /// A loaded banner is hidden at once and stays off the screen until showbanner is called.
    /// </summary>
    public void HandleOnBannerLoaded(object? sender, EventArgs args) => OnFrameLoop(nameof(HandleOnBannerLoaded), () => bannerView?.Hide());

    public void HandleOnBannerLoadedExit(object? sender, EventArgs args) => OnFrameLoop(nameof(HandleOnBannerLoadedExit), () => bannerViewExit?.Hide());

    public void HandleRewaredBasedVideoFailedToLoad(object? sender, AdErrorEventArgs args) => OnFrameLoop(nameof(HandleRewaredBasedVideoFailedToLoad), () =>
    {
        Log.Info("rewarded video failed to load: " + args.Message);
        // The same single retry as for the interstitial: only a failure while rewardedId is the
        // primary id leads to another request.
        bool wasPrimary = rewardedId == S.primaryRewardedId;
        rewardedId = S.fallbackRewardedId;
        if (wasPrimary) RequestRewardBasedVideo();
    });

    /// <summary>
    /// Only records that the video was earned; the payment waits for the close event or a return of
    /// focus.
    /// </summary>
    public void HandleRewardBasedVideoRewarded(object? sender, Reward reward) => OnFrameLoop(nameof(HandleRewardBasedVideoRewarded), () =>
    {
        Log.Info("rewardhandle___log");
        rewardedvideosuccess = true;
    });

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) => OnFrameLoop(nameof(HandleRewardBasedVideoClosed), () =>
    {
        var gm = GameManager.Instance;
        if (gm) gm!.gameState = GameState.Reward_Video_Completed;
        try
        {
            onreward();
            if (GameManager.Instance is { } session && session) session.ingamevideosuccess();
            RequestRewardBasedVideo();
        }
        catch (Exception e) { Log.Caught(e, "rewarded video closed"); }
    });

    // ---- full-screen adverts ---------------------------------------------------------------------

    private static bool Loaded(FullScreenAd? ad) => ad != null && ad.IsLoaded();

    /// <summary>Shows the advert if it is loaded; true when it is now on screen.</summary>
    private static bool Present(FullScreenAd? ad)
    {
        if (noAds && ad is not RewardedAd) return false;
        if (!Loaded(ad)) return false;
        ad!.Show();
        // Show alone does not prove the advert is up, so the network's current advert is compared.
        // Callers stamp the time or reset a counter only on true.
        return AdNetwork.Current?.Ad == ad;
    }

    public void ShowInterstitial()
    {
        try { ShowNormal(); }
        catch (Exception e) { Log.Caught(e, "ShowInterstitial"); }
    }

    private bool ShowNormal()
    {
        if (!Present(interstitial)) return false;
        lastAdDisplayTime = Time.time;
        return true;
    }

    public void ShowCommonInterstitial()
    {
        try
        {
            Log.Info("Increase Interstitial Counter");
            if (Loaded(interstitial)) ShowNormal();
        }
        catch (Exception e) { Log.Caught(e, "ShowCommonInterstitial"); }
    }

    public void ShowGameFailInterstitial()
    {
        try
        {
            Log.Info("Increase Interstitial Counter");
            counter++;
            if (Loaded(interstitial) && counter >= GOFAdInterval && ShowNormal()) counter = 0;
        }
        catch (Exception e) { Log.Caught(e, "ShowGameFailInterstitial"); }
    }

    public void ShowGameWinInterstitial()
    {
        try
        {
            Log.Info("Increase Interstitial Counter");
            counter2++;
            if (Loaded(interstitial) && counter2 >= GOWAdInterval && ShowNormal()) counter2 = 0;
        }
        catch (Exception e) { Log.Caught(e, "ShowGameWinInterstitial"); }
    }

    public void ShowLaunchInterstitial()
    {
        try { if (Present(launchInterstitial)) lastAdDisplayTime = Time.time; }
        catch (Exception e) { Log.Caught(e, "ShowLaunchInterstitial"); }
    }

    public void ShowExitInterstitial()
    {
        try { Present(exitInterstitial); }
        catch (Exception e) { Log.Caught(e, "ShowExitInterstitial"); }
    }

    // ---- banners ------------------------------------------------------------------------------

    // the frame in which a level last asked for the banner
    private int _bannerAskedFrame = -1;

    /// <summary>
    /// Shows the banner for this frame: a level in play asks for it every frame it wants it, and a
    /// frame without the asking (another screen, the level left) puts it away, so the strip never
    /// follows the player out of a level onto a screen that has no room for it.
    /// </summary>
    public void showbanner()
    {
        try
        {
            if (!enableBanner || noAds) return;
            bannerView?.Show();
            _bannerAskedFrame = Time.frameCount;
        }
        catch (Exception e) { Log.Caught(e, "showbanner"); }
    }

    protected override void LateUpdate()
    {
        try { if (bannerView is { Visible: true } b && _bannerAskedFrame != Time.frameCount) b.Hide(); }
        catch (Exception e) { Log.Caught(e, "putting the banner away"); }
    }

    private void HideBanners()
    {
        hidebanner();
        hidebannerExit();
    }

    public void hidebanner()
    {
        try { bannerView?.Hide(); }
        catch (Exception e) { Log.Caught(e, "hidebanner"); }
    }

    public void showbannerExit()
    {
        try { if (enableBanner && !noAds) bannerViewExit?.Show(); }
        catch (Exception e) { Log.Caught(e, "showbannerExit"); }
    }

    public void hidebannerExit()
    {
        try { bannerViewExit?.Hide(); }
        catch (Exception e) { Log.Caught(e, "hidebannerExit"); }
    }

    // ---- rewarded video ------------------------------------------------------------------------

    public void ShowRewardedVideo()
    {
        try
        {
            if (!Loaded(rewardBasedVideo)) return;
            rewardedvideosuccess = false;
            lastAdDisplayTime = Time.time;
            rewardBasedVideo!.Show();
        }
        catch (Exception e) { Log.Caught(e, "ShowRewardedVideo"); }
    }

    /// <summary>
    /// Pays a watched video to the prize wheel or the store, chosen by the scene and the store's open
    /// reward panel (the level session pays its own videos). Safe to repeat: it pays once.
    /// </summary>
    public void onreward()
    {
        try
        {
            if (!rewardedvideosuccess) return;
            var scene = SceneManager.GetActiveScene();
            if (scene.name == GameScenes.LevelSelection)
            {
                var wheel = VideoRewardTargets.FindWheel();
                if (wheel == null) { VideoRewardTargets.Missing("prize wheel"); return; }
                wheel.OnWatchVideoSuccess();
            }
            else if (scene.name == GameScenes.MainMenu)
            {
                var store = VideoRewardTargets.FindStore();
                if (store == null) { VideoRewardTargets.Missing("store"); return; }
                store.onRewardVideoSuccess();
            }
            else
            {
                if (scene.buildIndex < 3) return;
                var store = VideoRewardTargets.FindStore();
                if (store == null || !store.IsRewardPanelOpen) return;
                store.onRewardVideoSuccess();
            }
            rewardedvideosuccess = false;
        }
        catch (Exception e) { Log.Caught(e, "onreward"); }
    }

    // ---- what the level session sees ---------------------------------------------------------------

    RewardType IAdManager.rewardTypeToUnlock { get => rewardTypeToUnlock; set => rewardTypeToUnlock = value; }
    /// <summary>
    /// Read-only through the interface, like the members below it: the session can see that a
    /// reward is owed, but sets only rewardTypeToUnlock.
    /// </summary>
    bool IAdManager.rewardedvideosuccess => rewardedvideosuccess;
    float IAdManager.lastAdDisplayTime => lastAdDisplayTime;
    float IAdManager.ReplayAdInterval => ReplayAdInterval;
    bool IAdManager.enableBanner => enableBanner;
    bool IAdManager.secondNetworkRewardReady => secondNetworkRewardReady;
    bool IAdManager.enableSecondVideoNetwork => enableSecondVideoNetwork;
    public bool IsInterstitialLoaded => Loaded(interstitial);
    public bool IsRewardedVideoLoaded => Loaded(rewardBasedVideo);
}
