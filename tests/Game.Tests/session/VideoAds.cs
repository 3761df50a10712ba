using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.session;

/// <summary>
/// A stand-in advertising component with a rewarded video always loaded. A shown video plays for
/// <see cref="VideoSeconds"/> of game time, earns its reward, then closes
/// as the advertising component's closed handler does: the level session goes to Reward_Video_Completed
/// and is asked to pay. One video at a time (the countdowns ask on every frame); lives across scene loads.
/// </summary>
internal sealed class VideoAds : Behaviour, IAdManager
{
    public float VideoSeconds = 1f;

    /// <summary>The reward type pending each time a video started.</summary>
    public List<RewardType> Shown { get; } = new();

    private float? _closesAt;

    public static VideoAds Install()
    {
        var go = new GameObject("Ads");
        DontDestroyOnLoad(go);
        var ads = go.AddComponent<VideoAds>();
        IAdManager._instance = ads;
        return ads;
    }

    public RewardType rewardTypeToUnlock { get; set; } = RewardType.None;
    public bool rewardedvideosuccess { get; private set; }
    public float lastAdDisplayTime { get; private set; } = -1000f;
    public float ReplayAdInterval => 60f;
    public bool enableBanner => false;
    public bool secondNetworkRewardReady => false;
    public bool enableSecondVideoNetwork => false;
    public bool IsInterstitialLoaded => false;
    public bool IsRewardedVideoLoaded => true;

    public void ShowRewardedVideo()
    {
        if (_closesAt != null) return;
        rewardedvideosuccess = false;
        lastAdDisplayTime = Time.time;
        Shown.Add(rewardTypeToUnlock);
        _closesAt = Time.time + VideoSeconds;
    }

    protected override void Update()
    {
        if (_closesAt is not float t || Time.time < t) return;
        _closesAt = null;
        rewardedvideosuccess = true;
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.gameState = GameState.Reward_Video_Completed;
        gm.ingamevideosuccess();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(IAdManager._instance, this)) IAdManager._instance = null;
    }

    public void ShowLoadingPanel() { }
    public void HideLoadingPanel() { }
    public void RequestInterstitial() { }
    public void RequestRewardBasedVideo() { }
    public void ShowCommonInterstitial() { }
    public void ShowGameFailInterstitial() { }
    public void ShowGameWinInterstitial() { }
    public void showbanner() { }
    public void hidebanner() { }
    public void ShowLaunchInterstitial() { }
    public void ShowExitInterstitial() { }
    public void showbannerExit() { }
    public void hidebannerExit() { }
    public void ShowStorePanel() { }
    public void HideStorePanel() { }
}
