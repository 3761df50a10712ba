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

    /// <summary>
    /// The text with the API key put out of sight in every spelling an echo can give it: plain, as
    /// an address writes it (either case of hex), JSON-escaped (<c>\/</c>, <c>\u002f</c>), as HTML
    /// entities (<c>&amp;#x2F;</c>) or a form's '+' read as a space. The text is decoded (a few rounds,
    /// for an echo of an echo) before matching; text that holds no spelling of the key comes back as
    /// it was, text that does comes back decoded with the key replaced by "***".
    /// </summary>
    public string Hide(string text)
    {
        if (string.IsNullOrEmpty(_apiKey) || string.IsNullOrEmpty(text)) return text;
        var plain = Mask(text);
        var decoded = plain;
        for (int round = 0; round < 4; round++)
        {
            var next = DecodeOnce(decoded);
            if (next == decoded) break;
            decoded = next;
        }
        return ReferenceEquals(decoded, plain) || Mask(decoded) == decoded ? plain : Mask(decoded);
    }

    /// <summary>True when the text is, or holds, the API key in any spelling <see cref="Hide"/> knows.</summary>
    public bool HoldsKey(string text) => !string.IsNullOrEmpty(_apiKey) && !string.IsNullOrEmpty(text) && Hide(text) != text;

    private string Mask(string text)
    {
        text = text.Replace(_apiKey, "***", StringComparison.Ordinal);
        var escaped = Uri.EscapeDataString(_apiKey);
        if (escaped != _apiKey) text = text.Replace(escaped, "***", StringComparison.OrdinalIgnoreCase);
        var formSpaces = _apiKey.Replace('+', ' ');
        return formSpaces == _apiKey ? text : text.Replace(formSpaces, "***", StringComparison.Ordinal);
    }

    private static readonly Regex s_jsonEscape = new(@"\\(u[0-9a-fA-F]{4}|[/\\""bfnrt])", RegexOptions.CultureInvariant);

    // one round of each decoding an echo may have applied: JSON escapes, HTML entities, %XX
    private static string DecodeOnce(string text)
    {
        var s = text.Contains('\\') ? s_jsonEscape.Replace(text, m => m.Groups[1].Value switch
        {
            ['u', ..] hex => ((char)Convert.ToInt32(hex[1..], 16)).ToString(),
            "b" => "\b",
            "f" => "\f",
            "n" => "\n",
            "r" => "\r",
            "t" => "\t",
            var c => c,
        }) : text;
        if (s.Contains('&')) s = System.Net.WebUtility.HtmlDecode(s);
        if (s.Contains('%'))
        {
            try { s = Uri.UnescapeDataString(s); }
            catch (UriFormatException) { }
        }
        return s;
    }
}

/// <summary>An upload that the network or the service refused; the message is the request's error text.</summary>
public sealed class GiphyUploadException : Exception
{
    public GiphyUploadException(string message) : base(message) { }
}
