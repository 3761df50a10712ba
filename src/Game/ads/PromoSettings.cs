using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Settings of the build for the cross-promotions. The slots' list addresses are scene data
/// (content/templates/ads/GifAds.json) and point at the promotions bundled with the game, served
/// offline under <see cref="BundledHost"/> from content/promos. The environment variable
/// TALLYFOSS_PROMO_LISTS replaces them: addresses separated by spaces or commas, one per slot in
/// order ("-" keeps a slot's own).
/// </summary>
public static class PromoSettings
{
    public const string BundledHost = "promos.tallyfoss.invalid";

    public const string ListsVariable = "TALLYFOSS_PROMO_LISTS";

    /// <summary>Replacement list addresses by slot index (null or "-" keeps the scene's); tests set it directly.</summary>
    public static string?[]? ListAddresses = FromEnvironment();

    /// <summary>Largest promotion list accepted.</summary>
    public const long MaxListBytes = 256 * 1024;

    /// <summary>Largest GIF download accepted.</summary>
    public const long MaxGifBytes = 8 * 1024 * 1024;

    /// <summary>
    /// Seconds a list or GIF download may take in all, body included; a server that stalls or drips
    /// leaves its slot failed, not loading for the rest of the run. Tests shorten it.
    /// </summary>
    public static float RequestSeconds = 20f;

    /// <summary>Serves the bundled promotions under <see cref="BundledHost"/>.</summary>
    public static void RegisterBundled() => LocalSites.Register(BundledHost, Path.Combine(ContentPaths.Root, "promos"));

    public static string? ListAddress(int slot, string? fromScene)
    {
        var list = ListAddresses;
        if (list == null || slot < 0 || slot >= list.Length) return fromScene;
        var s = list[slot];
        return string.IsNullOrWhiteSpace(s) || s == "-" ? fromScene : s.Trim();
    }

    private static string?[]? FromEnvironment()
    {
        var v = Environment.GetEnvironmentVariable(ListsVariable);
        if (string.IsNullOrWhiteSpace(v)) return null;
        return v.Split(new[] { ' ', ',', ';' }, StringSplitOptions.RemoveEmptyEntries);
    }
}
