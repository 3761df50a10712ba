using System.Net.Http.Headers;

namespace Tallyfoss.Engine;

/// <summary>
/// A web request started from a timed sequence and polled once per frame (yield it to wait).
/// Runs on HttpClient in the background; the result is only read on the main thread.
/// Failures never throw: <see cref="error"/> says what went wrong.
/// </summary>
public sealed class WebRequest : CustomYieldInstruction
{
    // redirects are followed by hand (see Send): the handler's own would follow them to any site
    private static readonly HttpClient s_client = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>The whole-request limit when a request sets none.</summary>
    public const float DefaultTimeoutSeconds = 30f;

    /// <summary>Redirects followed before a request fails.</summary>
    public const int MaxRedirects = 5;

    /// <summary>Replaces the network (tests, offline stand-ins): given the request, returns status and body.</summary>
    public static Func<HttpRequestMessage, CancellationToken, Task<(int status, byte[] body)>>? Handler { get; set; }

    private readonly HttpRequestMessage _request;
    /// <summary>
    /// Non-null once Send has started the work, which is how a second Send is recognised.
    /// </summary>
    private Task? _task;
    private readonly CancellationTokenSource _cancel = new();

    public string url { get; }
    public bool isDone { get; private set; }
    public long responseCode { get; private set; }
    public string? error { get; private set; }
    public byte[] data { get; private set; } = Array.Empty<byte>();

    /// <summary>The body as text, decoded as a file on disk is read: a byte-order mark picks the encoding and is dropped, UTF-8 otherwise.</summary>
    public string text
    {
        get
        {
            using var reader = new StreamReader(new MemoryStream(data, writable: false), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
    }

    public bool isNetworkError => isDone && responseCode == 0 && error != null;
    public bool isHttpError => isDone && responseCode >= 400;

    /// <summary>Bytes allowed in a response; larger ones fail (downloads come from outside).</summary>
    public long maxBytes { get; set; } = 32 * 1024 * 1024;

    /// <summary>
    /// Seconds the whole request may take, headers and body together, before it fails (0:
    /// <see cref="DefaultTimeoutSeconds"/>). A server that sends its headers and then drips the
    /// body a byte at a time is stopped by it as well.
    /// </summary>
    public float timeoutSeconds { get; set; }

    private WebRequest(HttpRequestMessage request)
    {
        _request = request;
        url = request.RequestUri?.ToString() ?? "";
    }

    public static WebRequest Get(string url) => Create(HttpMethod.Get, url, null);

    public static WebRequest Post(string url, HttpContent content) => Create(HttpMethod.Post, url, content);

    private static WebRequest Create(HttpMethod method, string url, HttpContent? content)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            // Born finished, so Send returns at once and the first keepWaiting is already false.
            var bad = new WebRequest(new HttpRequestMessage(method, (Uri?)null)) { isDone = true, error = $"not a web address: '{url}'" };
            return bad;
        }
        return new WebRequest(new HttpRequestMessage(method, uri) { Content = content });
    }

    /// <summary>
    /// Content headers such as Content-Type are not accepted here; they belong on the HttpContent
    /// given to Post.
    /// </summary>
    public void SetRequestHeader(string name, string value) => _request.Headers.TryAddWithoutValidation(name, value);

    /// <summary>Starts the request; returns itself so a sequence can <c>yield return req.Send();</c>.</summary>
    public WebRequest Send()
    {
        if (isDone || _task != null) return this;
        // a site bundled with the game answers at once, from disk: on a worker thread its answer would come
        // a frame sooner or later with the machine's load, and a run would play differently on a busy machine
        if (_request.RequestUri is { } local && LocalSites.IsLocal(local))
        {
            try
            {
                if (LocalSites.TryServe(_request.Method, local, maxBytes) is var (localStatus, localBody))
                {
                    Complete(localStatus, localBody, localStatus >= 400 ? $"HTTP/1.1 {localStatus}" : null);
                    Poll();
                    return this;
                }
            }
            catch (Exception e)
            {
                Complete(0, Array.Empty<byte>(), e.Message);
                Poll();
                return this;
            }
        }
        _cancel.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds > 0 ? timeoutSeconds : DefaultTimeoutSeconds));
        _task = Task.Run(async () =>
        {
            try
            {
                if (Handler != null)
                {
                    var (status, body) = await Handler(_request, _cancel.Token).ConfigureAwait(false);
                    if (body.LongLength > maxBytes) { Complete(status, Array.Empty<byte>(), "response too large"); return; }
                    Complete(status, body, status >= 400 ? $"HTTP/1.1 {status}" : null);
                    return;
                }
                using var resp = await SendFollowingRedirects().ConfigureAwait(false);
                if (IsRedirect(resp.StatusCode))
                {
                    var to = resp.Headers.Location is { } l && resp.RequestMessage?.RequestUri is { } from ? new Uri(from, l).ToString() : "nowhere";
                    Complete((int)resp.StatusCode, Array.Empty<byte>(), $"redirect to {to} not followed (only within {SiteOf(_request.RequestUri!)}, at most {MaxRedirects})");
                    return;
                }
                if (resp.Content.Headers.ContentLength is long len && len > maxBytes) { Complete((int)resp.StatusCode, Array.Empty<byte>(), "response too large"); return; }
                await using var stream = await resp.Content.ReadAsStreamAsync(_cancel.Token).ConfigureAwait(false);
                using var ms = new MemoryStream();
                var buffer = new byte[81920];
                int n;
                while ((n = await stream.ReadAsync(buffer, _cancel.Token).ConfigureAwait(false)) > 0)
                {
                    ms.Write(buffer, 0, n);
                    if (ms.Length > maxBytes) { Complete((int)resp.StatusCode, Array.Empty<byte>(), "response too large"); return; }
                }
                int code = (int)resp.StatusCode;
                Complete(code, ms.ToArray(), resp.IsSuccessStatusCode ? null : $"HTTP/1.1 {code} {resp.ReasonPhrase}");
            }
            catch (Exception e)
            {
                Complete(0, Array.Empty<byte>(), e is OperationCanceledException || _cancel.IsCancellationRequested ? "request timed out or was stopped" : e.Message);
            }
        });
        return this;
    }

    private static bool IsRedirect(System.Net.HttpStatusCode code) => (int)code is 301 or 302 or 303 or 307 or 308;

    private static string SiteOf(Uri u) => u.Scheme + "://" + u.Authority;

    /// <summary>
    /// Sends the request and follows redirects that stay on the same site (scheme, host and port),
    /// for GETs only: a download from one of our addresses must not be sent elsewhere by whoever
    /// answers it. A redirect that leaves the site comes back as the answer, and fails.
    /// </summary>
    private async Task<HttpResponseMessage> SendFollowingRedirects()
    {
        var resp = await s_client.SendAsync(_request, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false);
        var site = _request.RequestUri!;
        for (int hop = 0; hop < MaxRedirects && _request.Method == HttpMethod.Get && IsRedirect(resp.StatusCode); hop++)
        {
            var from = resp.RequestMessage?.RequestUri ?? site;
            if (resp.Headers.Location is not { } location) break;
            var next = new Uri(from, location);
            if (next.Scheme != site.Scheme || !string.Equals(next.Host, site.Host, StringComparison.OrdinalIgnoreCase) || next.Port != site.Port) break;
            var again = new HttpRequestMessage(HttpMethod.Get, next);
            foreach (var h in _request.Headers) again.Headers.TryAddWithoutValidation(h.Key, h.Value);
            resp.Dispose();
            resp = await s_client.SendAsync(again, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false);
        }
        return resp;
    }

    private readonly object _lock = new();
    private (int status, byte[] body, string? error)? _result;

    private void Complete(int status, byte[] body, string? err)
    {
        lock (_lock) _result = (status, body, err);
    }

    /// <summary>Moves a finished result to the main thread's view; called by polling.</summary>
    private void Poll()
    {
        if (isDone) return;
        lock (_lock)
        {
            // Null until Complete has run, so an unsent request keeps waiting.
            if (_result is not { } r) return;
            responseCode = r.status;
            data = r.body;
            error = r.error;
            isDone = true;
        }
    }

    public override bool keepWaiting
    {
        get
        {
            Poll();
            return !isDone;
        }
    }

    /// <summary>
    /// Only signals the token; the request still ends through the usual result, seen at a later
    /// poll.
    /// </summary>
    public void Abort() => _cancel.Cancel();

    public static MediaTypeHeaderValue Json => new("application/json");
}
