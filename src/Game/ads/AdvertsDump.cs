/*
 * Adds an "adverts" section to the state dump. At module load a callback is handed to
 * GameLauncher; when it runs, it stores Section under that key as a delegate, so the values are
 * gathered when the delegate is invoked, not at registration. Section then combines the AdManager
 * component, its static values, the advert AdNetwork holds as current, and the app-open manager
 * into nested dictionaries.
 */
using System.Runtime.CompilerServices;
using Tallyfoss.Engine;
using Tallyfoss.Game.LocalAds;

namespace Tallyfoss.Game;

/// <summary>Adds the adverts to the state dump: the values in force, what is on screen and the calls made.</summary>
public static class AdvertsDump
{
#pragma warning disable CA2255 // the game assembly registers its own dump sections before the launcher boots
    /// <summary>
    /// The runtime calls this when the module is initialised, so no game code has to; the attribute
    /// requires a static, parameterless void method.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => GameLauncher.AddDumpContributor(() => StateDump.Sections["adverts"] = Section);

    /// <summary>
    /// Without an AdManager instance "component" is null, yet the static noAds and the other
    /// entries are still reported.
    /// </summary>
    public static object? Section()
    {
        var ads = AdManager._instance;
        // Read once, so the null test and the fields under "onScreen" concern the same advert.
        var on = AdNetwork.Current;
        // States are written as text, and a missing advert gives null. Elapsed keeps three
        // decimals, so 1.23456 becomes 1.235. ToArray copies the calls, so later ones do not alter
        // this result.
        return new Dictionary<string, object?>
        {
            ["component"] = ads == null ? null : new Dictionary<string, object?>
            {
                ["interstitialId"] = AdManager.interstitialId,
                ["rewardedId"] = ads.rewardedId,
                ["testMode"] = ads.testMode,
                ["enableGreedy"] = ads.enableGreedy,
                ["enableBanner"] = ads.enableBanner,
                ["GOFAdInterval"] = ads.GOFAdInterval,
                ["GOWAdInterval"] = ads.GOWAdInterval,
                ["ReplayAdInterval"] = ads.ReplayAdInterval,
                ["lastAdDisplayTime"] = ads.lastAdDisplayTime,
                ["counter"] = ads.FailCounter,
                ["counter2"] = ads.WinCounter,
                ["rewardTypeToUnlock"] = ads.rewardTypeToUnlock.ToString(),
                ["rewardedvideosuccess"] = ads.rewardedvideosuccess,
                ["interstitial"] = ads.interstitial?.State.ToString(),
                ["launchInterstitial"] = ads.launchInterstitial?.State.ToString(),
                ["exitInterstitial"] = ads.exitInterstitial?.State.ToString(),
                ["bannerView"] = ads.bannerView == null ? null : ads.bannerView.State + (ads.bannerView.OnScreen ? ", on screen" : ""),
                ["bannerViewExit"] = ads.bannerViewExit == null ? null : ads.bannerViewExit.State + (ads.bannerViewExit.OnScreen ? ", on screen" : ""),
                ["rewardBasedVideo"] = ads.rewardBasedVideo?.State.ToString(),
            },
            ["noAds"] = AdManager.noAds,
            ["remoteParameters"] = new Dictionary<string, object?> { ["source"] = RemoteParameters.Source, ["error"] = RemoteParameters.LastError },
            ["onScreen"] = on == null ? null : new Dictionary<string, object?>
            {
                ["format"] = on.Format.ToString(),
                ["adUnitId"] = on.Ad.AdUnitId,
                ["elapsed"] = Math.Round(on.Elapsed, 3),
                ["earned"] = on.Earned,
            },
            ["appOpen"] = new Dictionary<string, object?> { ["available"] = AppOpenAdManager.Instance.IsAdAvailable, ["showing"] = AppOpenAdManager.Instance.isShowingAd },
            ["calls"] = AdNetwork.Calls.ToArray(),
        };
    }
}
