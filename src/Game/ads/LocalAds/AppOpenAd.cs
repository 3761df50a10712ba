namespace Tallyfoss.Game.LocalAds;

public enum ScreenOrientation { Portrait, Landscape }

/// <summary>A full-screen advert shown when the player comes back to the game.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    private AppOpenAd(string adUnitId, ScreenOrientation orientation) : base(adUnitId, AdFormat.AppOpen) => Orientation = orientation;

    public ScreenOrientation Orientation { get; }

    /// <summary>Loads an app-open advert; <paramref name="done"/> gets the advert or the error, on a worker thread.</summary>
    public static void Load(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, AdErrorEventArgs?> done)
    {
        var ad = new AppOpenAd(adUnitId, orientation);
        ad.OnAdLoaded += (_, _) => done(ad, null);
        ad.OnAdFailedToLoad += (_, e) => done(null, e);
        ad.LoadAd(request);
    }
}
