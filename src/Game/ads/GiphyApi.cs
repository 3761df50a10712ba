using System.Collections;
using System.Net.Http.Headers;
using System.Text.RegularExpressions;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Uploads an animated GIF to the animated-image hosting service and reports the identifier it
/// gets. The account name and API key come from the caller (nothing is built in); the key goes
/// into the request only, and every line this client writes has it replaced by "***".
/// </summary>
public class GiphyApi
{
    /// <summary>The service's upload host, unless <see cref="HostVariable"/> names another.</summary>
    public const string DefaultHost = "https://upload.giphy.com";

    public const string HostVariable = "TALLYFOSS_GIF_UPLOAD_HOST";

    /// <summary>Where uploads go (a setting of the build; tests point it at their own server).</summary>
    public static string Host = Environment.GetEnvironmentVariable(HostVariable) is { Length: > 0 } h ? h : DefaultHost;

    public const string UploadPath = "/v1/gifs";

    public const string ForbiddenWarning = "This exception may be caused by wrong user name or api key. Did you request the production key?";

    private static readonly Regex s_id = new("\"data\":{\"id\":\"(\\w+)\"", RegexOptions.CultureInvariant | RegexOptions.NonBacktracking);

    private readonly string _userName;
    private readonly string _apiKey;

    public GiphyApi(string userName, string apiKey)
    {
        _userName = userName ?? "";
        _apiKey = apiKey ?? "";
    }

    /// <summary>
    /// A timed sequence: posts the GIF as a multipart form (username, api_key, tags, source_post_url,
    /// file) and calls back with (true, id) when the answer holds exactly one identifier, else
    /// (false, the answer's body). A network or HTTP error ends the sequence with an error instead.
    /// </summary>
    public IEnumerator Upload(string name, byte[] binary, string tags, string link, Action<bool, string> callback)
    {
        var form = new MultipartFormDataContent();
        form.Add(new StringContent(_userName), "username");
        form.Add(new StringContent(_apiKey), "api_key");
        form.Add(new StringContent(tags ?? ""), "tags");
        form.Add(new StringContent(link ?? ""), "source_post_url");
        var file = new ByteArrayContent(binary ?? Array.Empty<byte>());
        file.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        form.Add(file, "file", string.IsNullOrEmpty(name) ? "upload.gif" : name);

        var address = Host.TrimEnd('/') + UploadPath + "?api_key=" + Uri.EscapeDataString(_apiKey);
        var request = WebRequest.Post(address, form);
        request.Send();
        Log.Info($"Downloading: {Hide(address)}...");
        while (request.keepWaiting) yield return null;

        if (request.error != null)
        {
            var error = Hide(request.error);
            if (error.Contains("403 Forbidden", StringComparison.Ordinal)) Log.Warning(ForbiddenWarning);
            request.Abort();
            form.Dispose();
            throw new GiphyUploadException(error);
        }
        form.Dispose();
        var body = request.text;
        var matches = s_id.Matches(body);
        if (matches.Count == 1) callback(true, matches[0].Groups[1].Value);
        else callback(false, body);
    }

    /// <summary>The text with the API key (plain and as it is written in an address) put out of sight.</summary>
    public string Hide(string text)
    {
        if (string.IsNullOrEmpty(_apiKey) || string.IsNullOrEmpty(text)) return text;
        text = text.Replace(_apiKey, "***", StringComparison.Ordinal);
        var escaped = Uri.EscapeDataString(_apiKey);
        return escaped == _apiKey ? text : text.Replace(escaped, "***", StringComparison.Ordinal);
    }
}

/// <summary>An upload that the network or the service refused; the message is the request's error text.</summary>
public sealed class GiphyUploadException : Exception
{
    public GiphyUploadException(string message) : base(message) { }
}
