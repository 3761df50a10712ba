using System.Collections;
using Tallyfoss.Engine;
using Tallyfoss.Game.LocalAds;

namespace Tallyfoss.Game;

/// <summary>
/// The remote parameters file, fetched once per run at the start of the advertising component.
/// The address is a setting of the network (<see cref="AdNetworkSettings.remoteParametersUrl"/>): an
/// http(s) address is fetched with one plain GET; without one the bundled file is read. Either way
/// the body goes through the same mapping and the same copying into <see cref="Global"/> and
/// <see cref="AdManager"/>. Nothing fetched is stored.
/// </summary>
public static class RemoteParameters
{
    /// <summary>The last body applied or refused, and the error of the last fetch (state dump).</summary>
    public static string? LastError { get; private set; }

    public static string Source { get; private set; } = "";

    /// <summary>Fetches completed in this process (each applied or refused).</summary>
    public static int Completed { get; private set; }

    /// <summary>A timed sequence step: fetches, waits for the answer and applies it.</summary>
    public static IEnumerator Fetch()
    {
        var s = AdNetwork.Settings;
        var url = s.remoteParametersUrl?.Trim() ?? "";
        if (url.Length == 0)
        {
            var path = Path.Combine(ContentPaths.Root, s.bundledParameters);
            Source = path;
            var (error, body) = ReadBundled(path, s.parametersMaxBytes);
            Complete(error, body);
            yield break;
        }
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
    /// not map leaves the fetch undone, with whatever was copied before the failure in place.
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
        try
        {
            var config = JsonRecords.FromJson(body, GameRecordsJson.Records.GameConfig) ?? throw new FormatException("the parameters file is empty");
            Log.Info("remote parameters: " + (body.Length > 2000 ? body[..2000] + "…" : body));
            Apply(config);
            Global.loadedFromServer = true;
        }
        catch (Exception e)
        {
            LastError = e.Message;
            Log.Info("remote parameters not applied: " + e.Message);
        }
    }

    private static void Apply(GameConfig c)
    {
        Global.isBannerEnabled = c.isBannerEnabled;
        Global.isIntersitialsEnabled = c.isIntersitialsEnabled;
        Global.isRewaredAdsEnabled = c.isRewaredAdsEnabled;
        var ads = AdManager._instance ?? throw new InvalidOperationException("no advertising component");
        ads.GOFAdInterval = c.GOFAdInterval;
        ads.GOWAdInterval = c.GOWAdInterval;
        Global.backFillAdGapToContinue = c.backFillAdGapToContinue;
        Global.World2ReqStars = c.World2ReqStars;
        Global.World3ReqStars = c.World3ReqStars;
        Global.World4ReqStars = c.World4ReqStars;
        Global.World5ReqStars = c.World5ReqStars;
        ads.enableBanner = Global.isBannerEnabled;
    }

    internal static void Reset()
    {
        LastError = null;
        Source = "";
    }
}
