/*
 * Checks three helpers at the edge of the engine: JSON records, the filter that turns a link into
 * an openable web address, and web requests. The first two are plain calls with known answers. The
 * request test starts three sequences on components, then steps engine frames until the replies
 * are in, with a static handler standing in for the network. That handler is shared by the whole
 * process, so the test must clear it when it ends.
 */
using System.Collections;
using Tallyfoss.Engine;

namespace Tallyfoss.Engine.Tests.Platform;

public class PlatformServiceTests
{
    public sealed class Tunables
    {
        public int adGap1;
        public float const1;
        public bool useIAP;
    }

    [Fact]
    public void RecordsMatchFieldNamesExactlyAndKeepDefaultsForMissingKeys()
    {
        // The key differing only in case comes second, so a case-blind reader would end with 9
        // rather than 4. The quoted "1.5" still fills a float, and useIAP, having no key, stays
        // false.
        var t = JsonRecords.FromJson<Tunables>("""{ "adGap1": 4, "AdGap1": 9, "const1": "1.5" }""")!;
        Assert.Equal((4, 1.5f, false), (t.adGap1, t.const1, t.useIAP));
        Assert.False(JsonRecords.TryFromJson<Tunables>("{ not json", out _, out var err));
        Assert.NotNull(err);
        Assert.Contains("\"adGap1\":4", JsonRecords.ToJson(t));
    }

    [Theory]
    [InlineData("https://example.org/page?a=1", "https://example.org/page?a=1")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("market://details?id=com.example.game", "https://play.google.com/store/apps/details?id=com.example.game")]
    [InlineData("market://details?id=com.example;rm -rf", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("--help", null)]
    [InlineData("", null)]
    public void OnlyWebAndStoreLinksAreOpened(string link, string? expected)
    {
        Assert.Equal(expected, LinkOpener.ToWebAddress(link));
    }

    private sealed class Fetcher : Behaviour
    {
        /// <summary>
        /// Set in the part of Fetch before its first yield. The waiting loop reads it before any
        /// frame has run, so StartCoroutine must run that part at once.
        /// </summary>
        public WebRequest? request;

        public IEnumerator Fetch(string url)
        {
            request = WebRequest.Get(url);
            yield return request.Send();
        }
    }

    [Fact]
    public void WebRequestIsPolledFromASequenceAndReportsErrors()
    {
        using var f = new EngineFixture();
        // Answers by path alone: /ok gives 200 with a body, anything else an empty 404.
        WebRequest.Handler = (req, _) => Task.FromResult(req.RequestUri!.AbsolutePath == "/ok" ? (200, "hello"u8.ToArray()) : (404, Array.Empty<byte>()));
        try
        {
            var a = new GameObject("a").AddComponent<Fetcher>();
            var b = new GameObject("b").AddComponent<Fetcher>();
            var c = new GameObject("c").AddComponent<Fetcher>();
            a.StartCoroutine(a.Fetch("https://example.org/ok"));
            b.StartCoroutine(b.Fetch("https://example.org/missing"));
            c.StartCoroutine(c.Fetch("not a url"));
            // Sleeping gives the reply time to arrive and the frame lets the engine notice it. The
            // limit of 200 rounds turns a lost reply into a failed assertion instead of a hang.
            for (int i = 0; i < 200 && !(a.request!.isDone && b.request!.isDone); i++) { Thread.Sleep(1); f.Frames(1); }
            Assert.Equal((200L, "hello", (string?)null), (a.request!.responseCode, a.request.text, a.request.error));
            Assert.True(b.request!.isHttpError);
            Assert.True(c.request!.isDone);
            Assert.Contains("not a web address", c.request.error);
        }
        finally { WebRequest.Handler = null; }
    }
}
