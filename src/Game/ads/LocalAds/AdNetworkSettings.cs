using Tallyfoss.Engine;

namespace Tallyfoss.Game.LocalAds;

/// <summary>
/// How the game's own advert network behaves and which ad unit ids the build uses. Read from
/// content/ads/adnetwork.json; a missing or broken file leaves every id empty (every load then fails).
/// </summary>
public sealed class AdNetworkSettings
{
    public const string FileName = "adnetwork.json";

    // ad unit ids of the build
    public string primaryInterstitialId = "";
    public string fallbackInterstitialId = "";
    public string launchInterstitialId = "";
    public string exitInterstitialId = "";
    public string exitBannerId = "";
    public string primaryRewardedId = "";
    public string fallbackRewardedId = "";
    public string testInterstitialId = "";
    public string testBannerId = "";
    public string testRewardedId = "";
    public string testAppOpenId = "";
    /// <summary>The 9-digit network code of the network paths ("/code/package.format").</summary>
    public string networkCode = "";
    public string packageId = "";
    /// <summary>This machine's test device id (32 upper-case hexadecimal digits).</summary>
    public string testDeviceId = "";

    /// <summary>Where the remote parameters come from: an http(s) address, or empty for the bundled file.</summary>
    public string remoteParametersUrl = "";
    /// <summary>The bundled parameters file, relative to content/.</summary>
    public string bundledParameters = "ads/tfg2_prams.json";
    public int parametersMaxBytes = 64 * 1024;
    public float parametersTimeoutSeconds = 10f;

    // how the network answers
    /// <summary>Seconds (game clock, unscaled) from a load request to its answer.</summary>
    public float loadSeconds = 1f;
    /// <summary>Every load fails ("no fill").</summary>
    public bool failAll;
    /// <summary>Ad unit ids whose loads fail.</summary>
    public string[] failingUnits = Array.Empty<string>();
    /// <summary>Seconds before an interstitial offers its close button, and before it closes by itself.</summary>
    public float interstitialCloseAfter = 3f;
    public float interstitialAutoClose = 10f;
    /// <summary>Length of a rewarded video; the reward is earned when it has played to the end.</summary>
    public float videoSeconds = 8f;
    /// <summary>Seconds the end card stays before a video left alone closes by itself.</summary>
    public float videoEndCardSeconds = 2f;
    public float appOpenCloseAfter = 1f;
    public float appOpenAutoClose = 6f;

    public string NetworkPath(string format) => "/" + networkCode + "/" + packageId + "." + format;

    /// <summary>Reads the settings file; a problem is logged and the defaults are used.</summary>
    public static AdNetworkSettings Load(string? path = null)
    {
        path ??= Path.Combine(ContentPaths.Root, "ads", FileName);
        try
        {
            if (!File.Exists(path))
            {
                Log.Warning($"adverts: no settings file '{path}'; no advert will load");
                return new AdNetworkSettings();
            }
            if (JsonRecords.TryFromJson(Engine.Storage.RegularFile.ReadAllText(path, 1 << 20), GameRecordsJson.Records.AdNetworkSettings, out var s, out var error) && s != null)
            {
                s.failingUnits ??= Array.Empty<string>();
                return s;
            }
            Log.Error($"adverts: '{path}' cannot be read ({error}); no advert will load");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"adverts: '{path}' cannot be read ({e.Message}); no advert will load");
        }
        return new AdNetworkSettings();
    }
}
