namespace Tallyfoss.Game.LocalAds;

/// <summary>A full-screen advert between moments of play; closes by its button once allowed.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    public InterstitialAd(string adUnitId) : base(adUnitId, AdFormat.Interstitial) { }
}
