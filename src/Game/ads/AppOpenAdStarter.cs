/*
 * Drives the app-open advert from engine callbacks: Awake keeps the object across scene loads and
 * starts the advert network, Start requests the advert, and each resume offers it.
 */
using Tallyfoss.Engine;
using Tallyfoss.Game.LocalAds;

namespace Tallyfoss.Game;

/// <summary>Loads an app-open advert at start and shows it when the player comes back to the game.</summary>
public class AppOpenAdStarter : Behaviour
{
    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        AdNetwork.EnsureRunning();
    }

    protected override void Start()
    {
        try
        {
            if (AdManager.noAds) return;
            var id = AdNetwork.Settings.testDeviceId;
            // A null or empty id gives an empty device list, not one blank entry.
            AdNetwork.SetRequestConfiguration(new RequestConfiguration { TestDeviceIds = string.IsNullOrEmpty(id) ? new() : new() { id } });
            AppOpenAdManager.Instance.LoadAd();
        }
        catch (Exception e) { Log.Caught(e, "app-open advert"); }
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Checked again because the switch can change mid-run, after Start has requested an
        // advert.
        if (paused || AdManager.noAds) return;
        try { AppOpenAdManager.Instance.ShowAdIfAvailable(); }
        catch (Exception e) { Log.Caught(e, "app-open advert"); }
    }
}
