using System.Diagnostics;

namespace Tallyfoss.Engine;

/// <summary>
/// Opens web links in the desktop's browser. Only http and https addresses are opened, and
/// store links (market://details?id=…) are turned into the store's web page. The opener is
/// started without a shell, with the address as its one argument, so nothing in the address
/// can run as a command.
/// </summary>
public static class LinkOpener
{
    /// <summary>Where store links point on the web.</summary>
    public static string StoreWebPage { get; set; } = "https://play.google.com/store/apps/details?id=";

    /// <summary>What actually starts the browser; replaced in tests and headless runs. Returns false when it could not.</summary>
    public static Func<string, bool> Launcher { get; set; } = StartDesktopOpener;

    /// <summary>A launcher that starts nothing: headless runs only record the request in <see cref="Opened"/>.</summary>
    public static bool RecordOnly(string address) => true;

    /// <summary>Every address that was opened this run (for the state dump and tests).</summary>
    public static List<string> Opened { get; } = new();

    /// <summary>Turns a link into the web address to open, or null when it must not be opened.</summary>
    public static string? ToWebAddress(string? link)
    {
        if (string.IsNullOrWhiteSpace(link)) return null;
        link = link.Trim();
        if (link.StartsWith("market://", StringComparison.OrdinalIgnoreCase))
        {
            var q = link.IndexOf("id=", StringComparison.Ordinal);
            if (q < 0) return null;
            var id = link[(q + 3)..];
            int amp = id.IndexOf('&');
            if (amp >= 0) id = id[..amp];
            if (id.Length == 0 || !id.All(ch => char.IsLetterOrDigit(ch) || ch is '.' or '_')) return null;
            link = StoreWebPage + id;
        }
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        return uri.AbsoluteUri;
    }

    public static bool Open(string? link)
    {
        var address = ToWebAddress(link);
        if (address == null)
        {
            Log.Warning($"not opening '{link}': only web and store links are opened");
            return false;
        }
        Opened.Add(address);
        try { return Launcher(address); }
        catch (Exception e) { Log.Warning($"cannot open {address}: {e.Message}"); return false; }
    }

    private static bool StartDesktopOpener(string address)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = false };
        psi.ArgumentList.Add(address);
        using var p = Process.Start(psi);
        return p != null;
    }
}
