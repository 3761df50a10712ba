namespace Tallyfoss.Game;

/// <summary>Settings of the build: the game's store identifiers and the store's addresses.</summary>
public static class StoreLinks
{
    /// <summary>The game's own identifier in the store.</summary>
    public const string AppId = "org.tallyfoss.game";

    /// <summary>The paid edition (no adverts).</summary>
    public const string ProAppId = "org.tallyfoss.game.pro";

    /// <summary>The app the rate button of the share bar points at (the game itself).</summary>
    public const string RateAppId = AppId;

    /// <summary>The store's web page for an app's details; the app goes in the query key "id".</summary>
    public const string StoreDetailsAddress = "https://play.google.com/store/apps/details";

    /// <summary>The store's own link for an app's details (opened as its web page on the desktop).</summary>
    public static string MarketLink(string appId) => "market://details?id=" + appId;

    public static string WebLink(string appId) => StoreDetailsAddress + "?id=" + Uri.EscapeDataString(appId);
}
