using System.Collections;
using System.Text.Json;
using Tallyfoss.Engine;
using Tallyfoss.Game.LocalAds;

namespace Tallyfoss.Game;

/// <summary>
/// The remote parameters file, fetched once per run at the start of the advertising component.
/// The address is a setting of the network (<see cref="AdNetworkSettings.remoteParametersUrl"/>): the
/// bundled file is always read first, then an http(s) address is fetched with one plain GET and what
/// it names is applied over it. Every body goes through the same mapping and the same copying into
/// <see cref="Global"/> and <see cref="AdManager"/>. Nothing fetched is stored.
/// </summary>
public static class RemoteParameters
{
    /// <summary>The last body applied or refused, and the error of the last fetch (state dump).</summary>
    public static string? LastError { get; private set; }

    public static string Source { get; private set; } = "";

    /// <summary>Fetches completed in this process (each applied or refused).</summary>
    public static int Completed { get; private set; }

    /// <summary>
    /// A timed sequence step: puts the bundled parameters in force, then fetches the served file and
    /// applies what it names on top. A served file changes only the keys it holds; a fetch that fails
    /// or a body that is refused leaves the bundled values in force (without them every advert and
    /// world threshold would fall back to the built-in values meant for "no file at all").
    /// </summary>
    public static IEnumerator Fetch()
    {
        var s = AdNetwork.Settings;
        var url = s.remoteParametersUrl?.Trim() ?? "";
        var path = Path.Combine(ContentPaths.Root, s.bundledParameters);
        var (bundledError, bundled) = ReadBundled(path, s.parametersMaxBytes);
        if (url.Length == 0)
        {
            Source = path;
            Complete(bundledError, bundled);
            yield break;
        }
        if (bundledError != null) Log.Warning("bundled remote parameters not read: " + bundledError);
        else if (!TryApply(bundled, out var refused)) Log.Warning("bundled remote parameters not applied: " + refused);
        Source = url;
        var request = WebRequest.Get(url);
        request.maxBytes = s.parametersMaxBytes;
        request.timeoutSeconds = s.parametersTimeoutSeconds;
        yield return request.Send();
        Complete(request.error, request.error == null ? request.text : "");
    }

    private static (string? error, string body) ReadBundled(string path, int maxBytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return ($"no parameters file '{path}'", "");
            if (info.Length > maxBytes) return ("response too large", "");
            return (null, Engine.Storage.RegularFile.ReadAllText(path, maxBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (e.Message, ""); }
    }

    /// <summary>
    /// Applies a finished fetch. An error changes nothing but marks the fetch done; a body that does
    /// not map changes nothing and leaves the fetch undone.
    /// </summary>
    public static void Complete(string? error, string body)
    {
        Completed++;
        LastError = error;
        if (error != null)
        {
            Log.Info("ERROR: " + error);
            Global.loadedFromServer = true;
            return;
        }
        if (TryApply(body, out var refused))
        {
            // one line for the whole file, however it is laid out
            var shown = string.Join(" ", body.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
            Log.Info("remote parameters: " + (shown.Length > 2000 ? shown[..2000] + "…" : shown));
            Global.loadedFromServer = true;
            return;
        }
        LastError = refused;
        Log.Warning("remote parameters not applied: " + refused);
    }

    /// <summary>Maps the body and copies the keys it holds; false and why when it cannot be read (nothing is copied then).</summary>
    private static bool TryApply(string body, out string? refused)
    {
        try
        {
            var config = JsonRecords.FromJson(body, GameRecordsJson.Records.GameConfig) ?? throw new FormatException("the parameters file is empty");
            var keys = KeysOf(body);
            Apply(config, keys);
            refused = null;
            return true;
        }
        catch (Exception e)
        {
            refused = e.Message;
            return false;
        }
    }

    /// <summary>The top-level keys the file holds, letter for letter (the mapping matches them so).</summary>
    private static HashSet<string> KeysOf(string body)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the parameters file is not an object");
        foreach (var p in doc.RootElement.EnumerateObject()) keys.Add(p.Name);
        return keys;
    }

    private static void Apply(GameConfig c, HashSet<string> keys)
    {
        var ads = AdManager._instance ?? throw new InvalidOperationException("no advertising component");
        // a key the file leaves out keeps the value in force: an empty file must not open every world
        if (keys.Contains(nameof(c.isBannerEnabled))) Global.isBannerEnabled = c.isBannerEnabled;
        if (keys.Contains(nameof(c.isIntersitialsEnabled))) Global.isIntersitialsEnabled = c.isIntersitialsEnabled;
        if (keys.Contains(nameof(c.isRewaredAdsEnabled))) Global.isRewaredAdsEnabled = c.isRewaredAdsEnabled;
        if (keys.Contains(nameof(c.GOFAdInterval))) ads.GOFAdInterval = c.GOFAdInterval;
        if (keys.Contains(nameof(c.GOWAdInterval))) ads.GOWAdInterval = c.GOWAdInterval;
        if (keys.Contains(nameof(c.backFillAdGapToContinue))) Global.backFillAdGapToContinue = c.backFillAdGapToContinue;
        if (keys.Contains(nameof(c.World2ReqStars))) Global.World2ReqStars = c.World2ReqStars;
        if (keys.Contains(nameof(c.World3ReqStars))) Global.World3ReqStars = c.World3ReqStars;
        if (keys.Contains(nameof(c.World4ReqStars))) Global.World4ReqStars = c.World4ReqStars;
        if (keys.Contains(nameof(c.World5ReqStars))) Global.World5ReqStars = c.World5ReqStars;
        if (keys.Contains(nameof(c.isBannerEnabled))) ads.enableBanner = Global.isBannerEnabled;
    }

    internal static void Reset()
    {
        LastError = null;
        Source = "";
    }
}
