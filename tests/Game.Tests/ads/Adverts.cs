using Tallyfoss.Engine;
using Tallyfoss.Game.LocalAds;
using Tallyfoss.Game.Tests.session;

namespace Tallyfoss.Game.Tests.ads;

/// <summary>The advertising component on the local network inside a headless fixture, with quick, known timings.</summary>
internal static class Adverts
{
    public static AdNetworkSettings Settings() => new()
    {
        primaryInterstitialId = "ca-app-pub-1111111111111111/1000000001",
        fallbackInterstitialId = "ca-app-pub-1111111111111111/1000000002",
        launchInterstitialId = "ca-app-pub-1111111111111111/1000000003",
        exitInterstitialId = "ca-app-pub-1111111111111111/1000000004",
        exitBannerId = "ca-app-pub-1111111111111111/1000000005",
        primaryRewardedId = "ca-app-pub-1111111111111111/1000000006",
        fallbackRewardedId = "ca-app-pub-1111111111111111/1000000007",
        testInterstitialId = "ca-app-pub-0000000000000000/0000000001",
        testBannerId = "ca-app-pub-0000000000000000/0000000002",
        testRewardedId = "ca-app-pub-0000000000000000/0000000003",
        testAppOpenId = "ca-app-pub-0000000000000000/0000000004",
        networkCode = "123456789",
        packageId = "com.tallyfoss.test",
        testDeviceId = "0123456789ABCDEF0123456789ABCDEF",
        loadSeconds = 0.1f,
        interstitialCloseAfter = 0.5f,
        interstitialAutoClose = 60f,
        videoSeconds = 2f,
        videoEndCardSeconds = 1f,
        appOpenCloseAfter = 0.2f,
        appOpenAutoClose = 60f,
    };

    public const string BannerId = "ca-app-pub-1111111111111111/1000000008";

    /// <summary>
    /// Creates the advertising component as if the parameters file had been applied with these
    /// switches, and waits until its slots have loaded.
    /// </summary>
    public static AdManager Start(GameFixture f, bool interstitials = true, bool rewarded = true, bool banners = false,
        AdNetworkSettings? settings = null, Action<AdManager>? sceneData = null, bool waitLoaded = true)
    {
        f.Frames(1); // the session has started, as it has when the component comes from the first scene
        AdNetwork.Settings = settings ?? Settings();
        Global.loadedFromServer = true;
        Global.isIntersitialsEnabled = interstitials;
        Global.isRewaredAdsEnabled = rewarded;
        var ads = new GameObject("Adverts").AddComponent<AdManager>();
        ads.rewardedId = AdNetwork.Settings.primaryRewardedId;
        ads.bannerId = BannerId;
        ads.enableBanner = banners;
        sceneData?.Invoke(ads);
        if (waitLoaded)
            f.Until(() => (!interstitials || ads.IsInterstitialLoaded) && (!rewarded || ads.IsRewardedVideoLoaded), what: "adverts loaded");
        return ads;
    }

    /// <summary>Loads of the given ad unit id asked of the network so far.</summary>
    public static int Loads(string adUnitId) => AdNetwork.Calls.Count(c => c.EndsWith(" " + adUnitId + ": load", StringComparison.Ordinal));

    /// <summary>Waits until the advert on screen may be closed, closes it and lets the handlers run.</summary>
    public static void CloseAdvert(GameFixture f)
    {
        f.Until(() => AdNetwork.Current?.CanClose == true, what: "close button");
        Assert.True(AdNetwork.Current!.Close());
        f.Frames(2);
    }
}
