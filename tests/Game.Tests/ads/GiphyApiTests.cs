/*
 * Checks the GIF upload against a local HTTP server, both through GiphyApi directly and through
 * the upload command, with one theme throughout: the API key must reach the service and must not
 * reach a log line, an error message or the console. The constructor points the static
 * GiphyApi.Host at the server and collects log lines, and Dispose undoes both before it searches
 * those lines for the key. Upload and Command wrap the two ways in; Drive steps the upload
 * coroutine by hand, since no engine runs here.
 */
using System.Collections;
using System.Text;
using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.ads;

public sealed class GiphyApiTests : IDisposable
{
    /// <summary>
    /// Holds '+' and '/', which escaping turns into %2B and %2F, so the raw and the escaped key
    /// differ and have to be looked for separately.
    /// </summary>
    private const string Key = "k3y-Secret+42/xyz";
    private readonly PromoHttpServer _server = new();
    private readonly List<string> _log = new();
    /// <summary>
    /// Kept in a field because unsubscribing in Dispose needs the same delegate that was
    /// subscribed.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;
    private readonly string _oldHost = GiphyApi.Host;

    public GiphyApiTests()
    {
        _sink = (_, line) => { lock (_log) _log.Add(line); };
        Log.LineWritten += _sink;
        Log.ToStandardError = false;
        GiphyApi.Host = _server.Root;
    }

    public void Dispose()
    {
        // The static hooks are restored before the assertion below, so a leaked key fails this
        // test without leaving its host or log sink behind for the next one.
        Log.LineWritten -= _sink;
        GiphyApi.Host = _oldHost;
        _server.Dispose();
        // whatever happened, the key never reached a log line
        Assert.DoesNotContain(_log, l => l.Contains(Key) || l.Contains(Uri.EscapeDataString(Key)));
    }

    /// <summary>
    /// Steps the routine until it ends or 3000 steps have passed, about 15 s of sleeping at the
    /// least. Yielded values are ignored, and an exception inside the routine comes straight out of
    /// MoveNext to the caller. Running out of steps raises nothing: the caller sees only that its
    /// callback did not run.
    /// </summary>
    private static void Drive(IEnumerator routine)
    {
        for (int i = 0; i < 3000 && routine.MoveNext(); i++) Thread.Sleep(5);
    }

    /// <summary>
    /// Null means the callback never ran, which is different from a reported failure (false with a
    /// text).
    /// </summary>
    private (bool ok, string result)? Upload(byte[] gif)
    {
        (bool, string)? got = null;
        Drive(new GiphyApi("tallyfoss", Key).Upload("promo.gif", gif, "slingshot bottles", "https://tallyfoss.org/promo", (ok, r) => got = (ok, r)));
        return got;
    }

    /// <summary>Part names, file names and content types of a multipart body, in order.</summary>
    private static List<(string name, string? file, string? type, string value)> Parts(PromoHttpServer.Received r)
    {
        var boundary = "--" + r.ContentType.Split("boundary=")[1].Trim('"');
        // Latin-1 maps each byte to one character and back, so the binary GIF survives being split
        // as text.
        var text = Encoding.Latin1.GetString(r.Body);
        var parts = new List<(string, string?, string?, string)>();
        // What precedes the first boundary is not a part, and the closing boundary is the one
        // followed by "--", which ends the loop.
        foreach (var chunk in text.Split(boundary).Skip(1))
        {
            if (chunk.StartsWith("--")) break;
            var split = chunk.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            var head = chunk[..split];
            // Skips the four characters of the blank line after the headers and drops the line
            // break that belongs to the next boundary, not to the value.
            var value = chunk[(split + 4)..^2];
            // Quotes round the value are optional. The leftmost match wins, so "name" is read
            // correctly only while it stands before "filename" in the header, as "filename=" also
            // contains "name=".
            string? Attr(string a) => System.Text.RegularExpressions.Regex.Match(head, a + "=\"?([^\";\r\n]+)\"?") is { Success: true } m ? m.Groups[1].Value : null;
            var type = System.Text.RegularExpressions.Regex.Match(head, "Content-Type: ([^\r\n;]+)");
            parts.Add((Attr("name")!, Attr("filename"), type.Success ? type.Groups[1].Value : null, value));
        }
        return parts;
    }

    [Fact]
    public void UploadPostsTheFormInOrderAndReportsTheIdentifier()
    {
        _server.Route("v1/gifs", "{\"data\":{\"id\":\"Ab12xYz\"},\"meta\":{\"status\":200}}");
        var gif = PromoFixture.Gif(2, 4, 4);
        Assert.Equal((true, "Ab12xYz"), Upload(gif));

        var post = Assert.Single(_server.Requests);
        Assert.Equal(("POST", "/v1/gifs"), (post.Method, post.Path));
        // The key travels twice: escaped in the query here, and raw as the api_key form field
        // checked below.
        Assert.Equal("?api_key=" + Uri.EscapeDataString(Key), post.Query);
        var parts = Parts(post);
        Assert.Equal(new[] { "username", "api_key", "tags", "source_post_url", "file" }, parts.Select(p => p.name));
        Assert.Equal(new[] { "tallyfoss", Key, "slingshot bottles", "https://tallyfoss.org/promo" }, parts.Take(4).Select(p => p.value));
        Assert.Equal(("promo.gif", "application/octet-stream"), (parts[4].file, parts[4].type));
        Assert.Equal(gif, Encoding.Latin1.GetBytes(parts[4].value));
        Assert.Contains(_log, l => l.StartsWith("Downloading: " + _server.Root + "v1/gifs?api_key=***..."));
    }

    /// <summary>
    /// The first row carries two identifiers, the second none. In both cases the callback gets
    /// false and the body unchanged, although the status is 200.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":{\"id\":\"one\"}},{\"data\":{\"id\":\"two\"}}")]
    [InlineData("{\"meta\":{\"status\":200}}")]
    public void AnAnswerWithoutExactlyOneIdentifierIsAFailureWithTheBody(string body)
    {
        _server.Route("v1/gifs", body);
        Assert.Equal((false, body), Upload(PromoFixture.Gif(1, 2, 2)));
    }

    [Fact]
    public void A403WarnsAboutTheKeyAndEndsWithTheErrorWithoutTheCallback()
    {
        // The refusal quotes the key back, so the log check in Dispose also covers an answer that
        // echoes it.
        _server.Route("v1/gifs", "{\"meta\":{\"msg\":\"Forbidden " + Key + "\"}}", 403);
        (bool, string)? got = null;
        var e = Assert.Throws<GiphyUploadException>(() =>
            Drive(new GiphyApi("tallyfoss", Key).Upload("promo.gif", PromoFixture.Gif(1, 2, 2), "", "", (ok, r) => got = (ok, r))));
        Assert.Contains("403 Forbidden", e.Message);
        Assert.Null(got);
        Assert.Contains(GiphyApi.ForbiddenWarning, _log);
    }

    [Fact]
    public void AnErrorThatQuotesTheAddressHasTheKeyHidden()
    {
        // The test server cannot answer an ftp address, so the upload fails by itself and the
        // message has an address to quote.
        GiphyApi.Host = "ftp://upload.example.org";
        var e = Assert.Throws<GiphyUploadException>(() => Drive(new GiphyApi("tallyfoss", Key).Upload("a.gif", new byte[1], "", "", (_, _) => { })));
        Assert.Contains("api_key=***", e.Message);
        Assert.DoesNotContain(Key, e.Message);
    }

    [Fact]
    public void TheCommandUploadsWithTheKeyFromTheEnvironmentAndNeverPrintsIt()
    {
        _server.Route("v1/gifs", "{\"data\":{\"id\":\"Cmd99\"}}");
        var file = Path.Combine(Path.GetTempPath(), $"tallyfoss-upload-{Guid.NewGuid():N}.gif");
        File.WriteAllBytes(file, PromoFixture.Gif(2, 4, 4));
        try
        {
            var env = new Dictionary<string, string> { [GifUpload.UploadCommand.KeyVariable] = Key };
            var output = new StringWriter();
            var errors = new StringWriter();
            // The variable lookup is passed in, so the process environment stays untouched. The
            // exit codes seen in this test are 0 for an upload, 1 for a refusal by the service and
            // 2 for a missing key.
            int code = GifUpload.UploadCommand.Run(new[] { "--user", "tallyfoss", "--file", file, "--tags", "promo", "--host", _server.Root }, output, errors, v => env.GetValueOrDefault(v));
            Assert.Equal((0, "Cmd99"), (code, output.ToString().Trim()));

            // Routing the same path again replaces the earlier answer.
            _server.Route("v1/gifs", "nope " + Key, 403);
            output = new StringWriter();
            errors = new StringWriter();
            code = GifUpload.UploadCommand.Run(new[] { "--user", "tallyfoss", "--file", file, "--host", _server.Root }, output, errors, v => env.GetValueOrDefault(v));
            Assert.Equal(1, code);
            Assert.Contains("403", errors.ToString());
            Assert.Contains(GiphyApi.ForbiddenWarning, errors.ToString());
            Assert.DoesNotContain(Key, output + errors.ToString());

            // no key: a message, no request
            int requests = _server.Requests.Count;
            code = GifUpload.UploadCommand.Run(new[] { "--user", "tallyfoss", "--file", file, "--host", _server.Root }, output, errors, _ => null);
            Assert.Equal(2, code);
            Assert.Equal(requests, _server.Requests.Count);
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// '/', '+' and '=' are each rewritten by one encoding or another, which gives the spellings
    /// below something to differ in.
    /// </summary>
    private const string SlashKey = "k3yWith/Slash+Plus=";

    // how a service's answer may spell the key back: JSON, HTML, an address in either case, a form
    // that read '+' as a space, an address encoded twice
    private static readonly string[] s_spellings =
    {
        SlashKey,
        "k3yWith\\/Slash+Plus=",
        "k3yWith\\u002fSlash+Plus=",
        "k3yWith\\u002FSlash\\u002bPlus\\u003d",
        "k3yWith&#x2F;Slash&#43;Plus&#x3D;",
        "k3yWith%2fSlash%2bPlus%3d",
        "k3yWith%2FSlash%2bPlus%3D",
        "k3yWith/Slash Plus=",
        "k3yWith%252FSlash%252BPlus%253D",
    };

    public static TheoryData<string> KeySpellings() => new(s_spellings);

    /// <summary>
    /// Runs the command once against the given answer and returns both output streams joined, so
    /// that a key printed on either is found. The lookup returns the key whatever variable is asked
    /// for.
    /// </summary>
    private (int code, string printed) Command(string key, int status, string answer)
    {
        _server.Route("v1/gifs", answer, status);
        var file = Path.Combine(Path.GetTempPath(), $"tallyfoss-upload-{Guid.NewGuid():N}.gif");
        File.WriteAllBytes(file, PromoFixture.Gif(1, 2, 2));
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            int code = GifUpload.UploadCommand.Run(new[] { "--user", "tallyfoss", "--file", file, "--host", _server.Root }, output, errors, _ => key);
            return (code, output + errors.ToString());
        }
        finally { File.Delete(file); }
    }

    [Theory]
    [MemberData(nameof(KeySpellings))]
    public void The_command_hides_the_key_in_every_spelling_an_answer_echoes(string spelling)
    {
        // The two statuses take different ways out: 200 without an identifier is a failure that
        // prints the answer, 403 is an error. Both end with 1.
        foreach (var status in new[] { 200, 403 })
        {
            var (code, printed) = Command(SlashKey, status, "{\"meta\":{\"msg\":\"unknown key " + spelling + "\"}}");
            Assert.Equal(1, code);
            if (status == 200) Assert.Contains("***", printed); // the answer is shown, the key is not
            // The whole table is searched on each row, not just the echoed spelling, so a key that
            // is printed after being decoded or re-encoded is caught too.
            foreach (var shown in s_spellings.Append(Uri.EscapeDataString(SlashKey)))
                Assert.DoesNotContain(shown, printed, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void An_answer_without_the_key_is_printed_as_it_came()
    {
        // Uses the same kinds of escape as the key spellings but not the key, so masking that
        // rewrites or decodes the rest of the answer fails here.
        var answer = "{\"meta\":{\"msg\":\"bad tag a\\/b %2F &#x2F;\"}}";
        var (code, printed) = Command(SlashKey, 200, answer);
        Assert.Equal(1, code);
        Assert.Contains(answer, printed);
    }

    [Fact]
    public void An_identifier_equal_to_the_key_is_never_printed()
    {
        // Letters and digits only, so it can pass for an identifier. The upload itself succeeds,
        // yet the command has to end with 1.
        const string wordKey = "Plain42Key";
        var (code, printed) = Command(wordKey, 200, "{\"data\":{\"id\":\"" + wordKey + "\"}}");
        Assert.Equal(1, code);
        Assert.DoesNotContain(wordKey, printed);
        Assert.Contains("identifier that is the API key", printed);
    }
}
