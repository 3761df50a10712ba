/*
 * Takes the place of the advertising component when a test assigns it to IAdManager._instance.
 * Recorded methods append their own name to Calls and do nothing else, while the properties hold
 * whatever the test puts in them.
 */
namespace Tallyfoss.Game.Tests.session;

/// <summary>A stand-in advertising component that records what the session asks of it.</summary>
internal sealed class FakeAds : IAdManager
{
    public RewardType rewardTypeToUnlock { get; set; } = RewardType.None;
    public bool rewardedvideosuccess { get; set; }
    public float lastAdDisplayTime { get; set; }
    public float ReplayAdInterval { get; set; } = 60f;
    public bool enableBanner { get; set; }
    public bool secondNetworkRewardReady { get; set; }
    public bool enableSecondVideoNetwork { get; set; }
    /// <summary>
    /// Both loaded flags start false, so no ad is reported ready until a test says so.
    /// </summary>
    public bool IsInterstitialLoaded { get; set; }
    public bool IsRewardedVideoLoaded { get; set; }
    /// <summary>
    /// Names are kept in call order, repeats included.
    /// </summary>
    public List<string> Calls { get; } = new();

    public void ShowLoadingPanel() => Calls.Add(nameof(ShowLoadingPanel));
    public void HideLoadingPanel() => Calls.Add(nameof(HideLoadingPanel));
    public void RequestInterstitial() => Calls.Add(nameof(RequestInterstitial));
    public void RequestRewardBasedVideo() => Calls.Add(nameof(RequestRewardBasedVideo));
    /// <summary>
    /// Recording is the whole effect: no reward is granted and rewardedvideosuccess keeps its
    /// value.
    /// </summary>
    public void ShowRewardedVideo() => Calls.Add(nameof(ShowRewardedVideo));
    public void ShowCommonInterstitial() => Calls.Add(nameof(ShowCommonInterstitial));
    public void ShowGameFailInterstitial() => Calls.Add(nameof(ShowGameFailInterstitial));
    public void ShowGameWinInterstitial() => Calls.Add(nameof(ShowGameWinInterstitial));
    /// <summary>
    /// The empty methods leave no trace in Calls, so a test cannot assert on them.
    /// </summary>
    public void showbanner() { }
    public void hidebanner() { }
    public void ShowLaunchInterstitial() { }
    public void ShowExitInterstitial() { }
    public void showbannerExit() { }
    public void hidebannerExit() { }
    public void ShowStorePanel() => Calls.Add(nameof(ShowStorePanel));
    public void HideStorePanel() => Calls.Add(nameof(HideStorePanel));
}
