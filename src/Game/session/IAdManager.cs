namespace Tallyfoss.Game;

/// <summary>
/// The advertising component as the level session reaches it. The advertising component sets
/// <see cref="_instance"/> to itself on creation; while it is null (no advertising in the scene
/// chain yet) every advert step of the session is skipped and no rewarded video counts as loaded.
/// </summary>
public interface IAdManager
{
    /// <summary>The live advertising component, or null.</summary>
    public static IAdManager? _instance { get => GameRun.Current.adManagerInterface; set => GameRun.Current.adManagerInterface = value; }

    RewardType rewardTypeToUnlock { get; set; }

    /// <summary>The last rewarded video earned its reward.</summary>
    bool rewardedvideosuccess { get; }

    /// <summary>Game time of the last shown full-screen advert or rewarded video.</summary>
    float lastAdDisplayTime { get; }

    /// <summary>Seconds a replay waits after a full-screen advert before it may show another.</summary>
    float ReplayAdInterval { get; }

    bool enableBanner { get; }

    bool secondNetworkRewardReady { get; }

    bool enableSecondVideoNetwork { get; }

    /// <summary>The normal interstitial slot holds a loaded advert.</summary>
    bool IsInterstitialLoaded { get; }

    /// <summary>The rewarded-video slot holds a loaded video (an empty slot counts as not loaded).</summary>
    bool IsRewardedVideoLoaded { get; }

    void ShowLoadingPanel();
    void HideLoadingPanel();
    void RequestInterstitial();
    void RequestRewardBasedVideo();
    void ShowRewardedVideo();
    void ShowCommonInterstitial();
    void ShowGameFailInterstitial();
    void ShowGameWinInterstitial();
    void showbanner();
    void hidebanner();

    // the menus' calls
    void ShowLaunchInterstitial();
    void ShowExitInterstitial();
    void showbannerExit();
    void hidebannerExit();
    void ShowStorePanel();
    void HideStorePanel();

    /// <summary>Runs an advert step when the advertising component exists; a failure inside it is logged and play goes on.</summary>
    public static void Call(Action<IAdManager> step, string what)
    {
        var ads = _instance;
        if (ads == null) return;
        try { step(ads); }
        catch (Exception e) { Tallyfoss.Engine.Log.Caught(e, what); }
    }
}
