/*
 * Selects an advert's close and auto-close timing; formats without their own case in
 * AdPresentation follow the interstitial's.
 */
namespace Tallyfoss.Game.LocalAds;

public enum AdFormat
{
    Interstitial,
    Banner,
    Rewarded,
    AppOpen,
}
