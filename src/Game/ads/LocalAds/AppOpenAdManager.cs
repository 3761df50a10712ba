using Tallyfoss.Engine;

namespace Tallyfoss.Game.LocalAds;

/// <summary>
/// The network's ready-made app-open loader: holds at most one loaded app-open advert and when it
/// was loaded (UTC); an advert older than four hours is no longer shown.
/// </summary>
public sealed class AppOpenAdManager
{
    public static readonly TimeSpan Expiry = TimeSpan.FromHours(4);

    private static AppOpenAdManager? s_instance { get => GameRun.Current.appOpenAds; set => GameRun.Current.appOpenAds = value; }

    public static AppOpenAdManager Instance => s_instance ??= new AppOpenAdManager();

    internal static void Reset() => s_instance = null;

    private AppOpenAd? _ad;
    private bool _loading;

    public DateTime loadTime { get; private set; }

    public bool isShowingAd { get; private set; }

    public string AdUnitId => AdNetwork.Settings.testAppOpenId;

    public bool IsAdAvailable => _ad != null && Time.utcNow - loadTime < Expiry;

    /// <summary>Loads an advert unless a fresh one is held (or a load is under way).</summary>
    public void LoadAd()
    {
        if (IsAdAvailable || _loading) return;
        _loading = true;
        AppOpenAd.Load(AdUnitId, ScreenOrientation.Portrait, new AdRequest.Builder().Build(), (ad, error) =>
            FrameLoopExecutor.ExecuteInUpdate(() =>
            {
                _loading = false;
                if (error != null)
                {
                    Log.Info($"Failed to load the ad. (reason: {error.Message})");
                    return;
                }
                _ad = ad;
                loadTime = Time.utcNow;
            }));
    }

    /// <summary>Shows the held advert when it is fresh and none is on screen; a new one loads after it.</summary>
    public void ShowAdIfAvailable()
    {
        if (!IsAdAvailable || isShowingAd) return;
        var ad = _ad!;
        ad.OnAdClosed += (_, _) => FrameLoopExecutor.ExecuteInUpdate(() =>
        {
            Log.Info("Closed app open ad");
            Dropped(ad);
        });
        ad.OnAdFailedToShow += (_, _) => FrameLoopExecutor.ExecuteInUpdate(() => Dropped(ad));
        isShowingAd = true;
        ad.Show();
    }

    private void Dropped(AppOpenAd ad)
    {
        if (!ReferenceEquals(_ad, ad)) return;
        _ad = null;
        isShowingAd = false;
        LoadAd();
    }
}
