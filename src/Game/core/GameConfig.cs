/*
 * Carries one parsed parameters body from JsonRecords.FromJson to RemoteParameters.Apply, which
 * copies the banner, interstitial and rewarded switches, both intervals, the continue gap and the
 * star requirements into Global and AdManager; a field renamed here no longer matches its key in
 * the file.
 */
namespace Tallyfoss.Game;

/// <summary>The remote tunables, filled field by field from the remote parameters file by name.</summary>
public sealed class GameConfig
{
    public int adGap1;
    public int adGap2;
    public int adGap3;
    public int adGap4;
    public float const1;
    public int retryCount1;
    public int retryCount2;
    public int retryCount3;
    public int retryCount4;
    public bool backFillAds;
    public bool useAnalytics;
    public bool useIAP;
    public int bannerLevel;
    public int backFillAdGap;
    public int backFillAdGapToContinue;
    public bool isBannerEnabled;
    public bool isIntersitialsEnabled;
    public bool isRewaredAdsEnabled;
    public bool isNativeAdsEnabled;
    public int GOFAdInterval;
    public int GOWAdInterval;
    public int World2ReqStars;
    public int World3ReqStars;
    public int World4ReqStars;
    public int World5ReqStars;
}
