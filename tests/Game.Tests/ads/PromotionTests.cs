/*
 * Runs the promotion manager in headless menus against local HTTP servers and follows a promotion
 * from its list, through download and decoding, to the picture on screen, its link and its close
 * button. Most tests route their GIFs and list on a PromoFixture, start a scene, let Settle run
 * frames until the first slot reaches a final status, and then check status, visibility, requests
 * and warnings. Routes have to be in place before Start, because the slots begin fetching once
 * frames run. Later tests cover broken GIFs, bad addresses, misbehaving servers and the bundled
 * promotions of a whole headless program run.
 */
using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.ads;

public class PromotionTests
{
    /// <summary>
    /// Names in the order recorded. The recorder is static: PromoFixture clears it when built, so
    /// the names belong to the current test.
    /// </summary>
    private static string[] Events() => AnalyticsRecorder.Events.Select(e => e.name).ToArray();

    [Fact]
    public void AWindowRunAsksForNoListBeforeItsFirstFrameIsShown()
    {
        // the first request brings up the whole HTTP stack: it waits for the first picture, then goes as before
        using var p = new PromoFixture();
        p.Server.Route("a.gif", 200, PromoFixture.Gif(2, 40, 20));
        p.List(("a.gif", "https://example.org/a"));
        p.Menu.Runtime.BeforeFirstFrame = true;
        p.Start(GameScenes.MainMenu);
        // False is the wanted result: 30 frames go by without a request. RunUntil sleeps between
        // frames, so a request sent from another thread has time to arrive and be noticed.
        Assert.False(p.RunUntil(() => p.Server.Requests.Count > 0, maxFrames: 30));
        Assert.DoesNotContain("list", p.Slot.status);

        // Nothing is restarted here: clearing the flag alone must let the waiting slot go on to
        // fetch its list.
        p.Menu.Runtime.BeforeFirstFrame = false;
        p.Settle();
        Assert.Equal("shown", p.Slot.status);
        Assert.Contains(p.Server.Requests, r => r.Path == "/list.json");
    }

    [Fact]
    public void AListOfThreeShowsEntryZeroAndItsLinkOnTheMainMenu()
    {
        using var p = new PromoFixture();
        // The GIFs differ in size and frame count, 3 frames of 40x20 against 2 of 30x30, so the
        // checks below can tell whose picture is loaded.
        p.Server.Route("a.gif", 200, PromoFixture.Gif(3, 40, 20));
        p.Server.Route("b.gif", 200, PromoFixture.Gif(2, 30, 30));
        p.Server.Route("c.gif", 200, PromoFixture.Gif(2, 30, 30));
        p.List(("a.gif", "https://example.org/a"), ("b.gif", "https://example.org/b"), ("c.gif", "https://example.org/c"));
        p.Start(GameScenes.MainMenu);
        p.Settle();

        Assert.Equal("shown", p.Slot.status);
        Assert.Equal(3, p.Slot._GIFCTAList._list.Count);
        Assert.Equal(0, p.Slot.adcounter);
        Assert.Equal(p.Server.Url("a.gif"), p.Slot.loadedGif);
        Assert.Equal(3, p.Slot._gifloaded!.frameCount);
        // Only the entry on show is downloaded; the other two stay on the server until their turn
        // comes.
        Assert.DoesNotContain(p.Server.Requests, r => r.Path is "/b.gif" or "/c.gif");
        Assert.True(p.Visible(PromoFixture.Worlds) && p.Visible(PromoFixture.WorldsBackdrop));
        // The picture's rectangle takes the GIF's own pixel size.
        Assert.Equal(new Microsoft.Xna.Framework.Vector2(40, 20), p.Menu.Find(PromoFixture.Worlds).GetComponent<UiRect>()!.sizeDelta);
        Assert.Contains("banner_gif_shown", Events());

        // it animates, and its call-to-action opens entry 0's link and leaves it on screen
        var player = p.Menu.Component<AnimatedImage>(PromoFixture.Worlds);
        p.Menu.Seconds(0.25f);
        Assert.True(player.framesShown > 1);
        // and comes to rest after a few passes, so a still menu stops redrawing the window for it
        Assert.Equal(GifAdsManager.RestAfterLoops, player.loops);
        Assert.True(p.Menu.Press(PromoFixture.Worlds));
        Assert.Equal(new[] { "https://example.org/a" }, p.Opened);
        Assert.Contains("banner_gif_Clicked", Events());
        Assert.True(p.Visible(PromoFixture.Worlds));
        Assert.Empty(p.PromoWarnings);

        // the exit question comes above the promotions: they fade out and let the pointer through
        var group = p.Manager.promotionsGroup!;
        Assert.True(p.Menu.Press("Canvas/Exit"));
        p.Menu.Frames(2);
        // Both values matter: a group that is only transparent would still catch clicks meant for
        // the exit panel. Answering No has to bring both back.
        Assert.Equal((0f, false), (group.alpha, group.blocksRaycasts));
        Assert.True(p.Menu.Press("Canvas/ExitPanel/Box/No"));
        p.Menu.Frames(2);
        Assert.Equal((1f, true), (group.alpha, group.blocksRaycasts));
    }

    [Fact]
    public void FromTheSplashThePromotionsStartWithTheMainMenuAndShowThere()
    {
        using var p = new PromoFixture();
        p.Server.Route("a.gif", 200, PromoFixture.Gif(2));
        p.List(("a.gif", "https://example.org/a"));
        p.Start(GameScenes.Splash);
        // The manager arrives with the main menu scene, so there is none during the splash;
        // p.Manager would throw if read here.
        Assert.Null(GifAdsManager.Instance);
        Assert.True(p.RunUntil(() => p.Menu.ActiveScene == GameScenes.MainMenu, 5000));
        var manager = p.Manager;
        p.Settle();
        Assert.Equal("shown", p.Slot.status);

        // back to the main menu later: the copy it brings removes itself
        p.Menu.Load(GameScenes.LevelSelection);
        p.Menu.Load(GameScenes.MainMenu);
        p.Menu.Frames(2);
        // The manager outlives scene changes. A second one would fetch and show the same
        // promotions again, so the first must stay the instance and be the only component left.
        Assert.Same(manager, GifAdsManager.Instance);
        Assert.Single(Managers());
    }

    /// <summary>
    /// Looks through all objects of the runtime instead of trusting Instance, which could not
    /// reveal a leftover duplicate.
    /// </summary>
    private static IEnumerable<GifAdsManager> Managers()
        => Runtime.Current.AllObjects().SelectMany(o => o.GetComponents<GifAdsManager>());

    /// <summary>
    /// Decoding is spread over engine frames so that a long GIF does not hold up a single one. The
    /// test reads the progress from the slot's status text.
    /// </summary>
    [Fact]
    public void DecodingTakesOneGifFramePerEngineFrame()
    {
        using var p = new PromoFixture();
        p.Server.Route("long.gif", 200, PromoFixture.Gif(12));
        p.List(("long.gif", "https://example.org/a"));
        p.Start(GameScenes.MainMenu);
        var decoded = new List<int>();
        // RunUntil evaluates the condition once before each frame, which makes it a sampler: a
        // status such as "decoding 3/12" adds 3 to the list.
        Assert.True(p.RunUntil(() =>
        {
            if (p.Slot.status.StartsWith("decoding ")) decoded.Add(int.Parse(p.Slot.status["decoding ".Length..].Split('/')[0]));
            return p.Slot.status == "shown";
        }));
        // Two GIF frames decoded in one engine frame would leave a gap in 1 to 12, and an engine
        // frame without progress would repeat a number, which the next line rules out.
        Assert.Equal(Enumerable.Range(1, 12), decoded.Distinct());
        Assert.Equal(decoded.Count, decoded.Distinct().Count());
    }

    [Fact]
    public void TheNextShowMovesToTheNextEntryAndFetchesItsOwnPicture()
    {
        using var p = new PromoFixture();
        p.Server.Route("a.gif", 200, PromoFixture.Gif(3, 40, 20));
        p.Server.Route("b.gif", 200, PromoFixture.Gif(2, 30, 30));
        // missing.gif has no route, so the server answers 404. It stands last so that its failure
        // comes while b.gif is on show.
        p.List(("a.gif", "https://example.org/a"), ("b.gif", "https://example.org/b"), ("missing.gif", "https://example.org/c"));
        p.Start(GameScenes.MainMenu);
        p.Settle();

        p.Manager.ShowAd(p.Slot);
        // The counter and the link move on within the call, while the new picture is still to be
        // downloaded; hence the wait on loadedGif below.
        Assert.Equal((1, "https://example.org/b"), (p.Slot.adcounter, p.Slot._finalAdBase.CTA_android_Url));
        Assert.True(p.RunUntil(() => p.Slot.loadedGif == p.Server.Url("b.gif")));
        p.Menu.Frames(1);
        Assert.Equal(2, p.Slot._gifloaded!.frameCount);
        // The player must have been handed the new animation itself; a slot that loaded b.gif
        // while still playing a.gif would fail here.
        Assert.Same(p.Slot._gifloaded, p.Menu.Component<AnimatedImage>(PromoFixture.Worlds).animation);
        Assert.Equal(new Microsoft.Xna.Framework.Vector2(30, 30), p.Menu.Find(PromoFixture.Worlds).GetComponent<UiRect>()!.sizeDelta);
        Assert.True(p.Menu.Press(PromoFixture.Worlds));
        Assert.Equal(new[] { "https://example.org/b" }, p.Opened);

        // an entry whose picture cannot be had keeps the one on show; the counter wraps after the last
        p.Manager.ShowAd(p.Slot);
        // The failed download leaves one warning, and loadedGif still names b.gif. The counter has
        // moved to 2 all the same.
        Assert.True(p.RunUntil(() => p.PromoWarnings.Count == 1));
        Assert.Equal(p.Server.Url("b.gif"), p.Slot.loadedGif);
        Assert.True(p.Visible(PromoFixture.Worlds));
        p.Manager.ShowAd(p.Slot);
        // With three entries the counter has gone 0, 1, 2 and back to 0.
        Assert.Equal(0, p.Slot.adcounter);
    }

    /// <summary>
    /// A slot shows itself only if its GIF is ready while the main menu is open. One decoded in
    /// another scene waits for ShowAd, even when the main menu is loaded afterwards.
    /// </summary>
    [Fact]
    public void DecodedElsewhereTheSlotStaysHiddenUntilShowAdIsCalled()
    {
        using var p = new PromoFixture();
        p.Server.Route("a.gif", 200, PromoFixture.Gif(2));
        p.List(("a.gif", "https://example.org/a"));
        p.Start(GameScenes.LevelSelection);
        p.Settle();
        Assert.Equal("decoded", p.Slot.status);
        Assert.False(p.Visible(PromoFixture.Worlds));

        p.Menu.Load(GameScenes.MainMenu);
        p.Menu.Seconds(1);
        Assert.False(p.Visible(PromoFixture.Worlds));
        Assert.DoesNotContain("banner_gif_shown", Events());

        p.Manager.ShowAd(p.Slot);
        Assert.True(p.Visible(PromoFixture.Worlds));
    }

    [Fact]
    public void CloseHidesPictureAndBackdropAndASecondShowAddsAHarmlessListener()
    {
        using var p = new PromoFixture();
        p.Server.Route("a.gif", 200, PromoFixture.Gif(2));
        p.List(("a.gif", "https://example.org/a"));
        p.Start(GameScenes.MainMenu);
        p.Settle();
        var close = p.Menu.Component<Button>(PromoFixture.Worlds + "/Close");
        // The show made when the GIF was ready has added one listener; each further ShowAd adds
        // another and none is taken away.
        Assert.Equal(1, close.onClick.listenerCount);

        p.Manager.ShowAd(p.Slot);
        Assert.Equal(2, close.onClick.listenerCount);
        Assert.Equal(0, p.Slot.adcounter); // one entry: the counter wraps to it

        // One press now runs both listeners, so closing twice must give the same result as closing
        // once and leave no warning.
        Assert.True(p.Menu.Press(PromoFixture.Worlds + "/Close"));
        Assert.False(p.Visible(PromoFixture.Worlds));
        Assert.False(p.Visible(PromoFixture.WorldsBackdrop));
        Assert.NotNull(p.Slot._gifloaded); // kept for the next show
        Assert.Empty(p.PromoWarnings);
        p.Menu.Seconds(0.5f);
        Assert.False(p.Visible(PromoFixture.Worlds));

        // shown again without a download; leaving the main menu closes it
        int requests = p.Server.Requests.Count;
        p.Manager.ShowAd(p.Slot);
        Assert.True(p.Visible(PromoFixture.Worlds));
        // The entry's address equals the one already loaded, so the decoded animation is used
        // again and the request count stays put.
        Assert.Equal(requests, p.Server.Requests.Count);
        p.Menu.Load(GameScenes.LevelSelection);
        Assert.False(p.Visible(PromoFixture.Worlds));
    }

    [Fact]
    public void AnInterstitialSlotLoadsButNeverShowsOnItsOwn()
    {
        using var p = new PromoFixture();
        p.Server.Route("a.gif", 200, PromoFixture.Gif(2));
        p.List(("a.gif", "https://example.org/a"));
        p.Start(GameScenes.MainMenu);
        // Changed before Settle runs the frames that fetch and decode, so the slot is already an
        // interstitial when its GIF is ready and stops at "decoded", even on the main menu.
        p.Slot._Adtype = ADType.Interstitial;
        p.Settle();
        Assert.Equal("decoded", p.Slot.status);
        // True for an interstitial that is loaded but not on show, false once ShowAd has put it
        // up. Turning the slot into a banner while it shows keeps the answer false.
        Assert.True(p.Manager.InterstititalClosed(p.Slot));
        p.Manager.ShowAd(p.Slot);
        Assert.False(p.Manager.InterstititalClosed(p.Slot));
        p.Slot._Adtype = ADType.Banner;
        Assert.False(p.Manager.InterstititalClosed(p.Slot));
    }

    /// <summary>
    /// The direct slot is handed to the manager by the caller instead of coming from a list. It
    /// shows in the gameplay scene but not in level selection, though its GIF loads in both.
    /// </summary>
    [Theory]
    [InlineData("GamePlay_W0_0", true)]
    [InlineData("LevelSelection", false)]
    public void TheDirectSlotShowsItsOwnGifInAGameplaySceneWithoutItsBackdropOrAnEvent(string scene, bool shows)
    {
        using var p = new PromoFixture();
        p.Server.Route("direct.gif", 200, PromoFixture.Gif(2, 24, 12));
        // An empty list settles the first slot as "no promotions", so no listed promotion mixes
        // with the direct one.
        p.List();
        p.Start(scene);
        p.Settle();
        var canvas = p.Menu.Find("GifAds/Canvas").transform;
        var picture = new GameObject("DirectPromo");
        picture.transform.SetParent(canvas, false);
        picture.AddComponent<UiRect>();
        var image = picture.AddComponent<Image>();
        var close = new GameObject("Close");
        close.transform.SetParent(picture.transform, false);
        close.AddComponent<UiRect>();
        close.AddComponent<Image>();
        var tint = new GameObject("DirectTint");
        tint.transform.SetParent(canvas, false);
        // Built by hand with its own picture, backdrop and buttons, which is what the manager
        // needs to show, open and close it.
        var direct = new GIFCTA_DemandadObj
        {
            _finalAdBase = new AdBase { GIFUrl = p.Server.Url("direct.gif"), CTA_android_Url = "https://example.org/direct" },
            _AD_Image = image,
            _AnimImg = picture.AddComponent<AnimatedImage>(),
            RootTint = tint,
            _CTABtn = picture.AddComponent<Button>(),
            _CloseBtn = close.AddComponent<Button>(),
        };
        // The picture starts hidden and the backdrop visible, the opposite of what a show leaves,
        // so an unchanged pair proves that nothing was shown.
        picture.SetActive(false);
        AnalyticsRecorder.Clear();
        p.Manager.GetDirectAd(direct);
        Assert.True(p.RunUntil(() => direct._gifloaded != null));
        p.Menu.Frames(1);
        Assert.Equal(shows, picture.activeSelf);
        Assert.Equal(!shows, tint.activeSelf); // a show hides the backdrop
        // Unlike a banner from a list, a direct show records no "shown" event. The recorder was
        // cleared just before the call, so earlier events cannot blur this.
        Assert.DoesNotContain(Events(), e => e.EndsWith("_gif_shown"));
        if (!shows) return;
        Assert.True(p.Menu.Press(picture));
        Assert.Equal(new[] { "https://example.org/direct" }, p.Opened);
        Assert.True(p.Menu.Press(close));
        Assert.False(picture.activeSelf);
    }

    /// <summary>
    /// Each row fails at a different point: data cut off after 300 bytes, a header that promises a
    /// huge picture, nothing at all, bytes that are no GIF, and a body one byte longer than the
    /// download limit. The first value is a label for the assertion messages.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenGifs => new()
    {
        { "truncated", PromoFixture.Gif(3)[..300] },
        { "claims 60000x60000", Claiming60000() },
        { "0 bytes", Array.Empty<byte>() },
        { "random bytes", RandomBytes() },
        { "over the download cap", new byte[PromoSettings.MaxGifBytes + 1] },
    };

    private static byte[] Claiming60000()
    {
        var gif = PromoFixture.Gif(1, 4, 4);
        // A GIF keeps its width at offset 6 and its height at offset 8, two bytes each with the
        // low byte first. Only these change: the image data stays that of a 4x4 picture.
        BitConverter.GetBytes((ushort)60000).CopyTo(gif, 6);
        BitConverter.GetBytes((ushort)60000).CopyTo(gif, 8);
        return gif;
    }

    private static byte[] RandomBytes()
    {
        var b = new byte[5000];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(3).NextBytes(b);
        return b;
    }

    [Theory]
    // not enumerated at discovery: the runner would copy the oversized GIF into every test case it lists
    [MemberData(nameof(BrokenGifs), DisableDiscoveryEnumeration = true)]
    public void ABrokenGifHidesTheSlotWithOneLogLine(string what, byte[] gif)
    {
        using var p = new PromoFixture();
        p.Server.Route("bad.gif", 200, gif);
        p.List(("bad.gif", "https://example.org/a"));
        // Counts what this thread allocates, and the frames run on it. At four bytes a pixel,
        // 60000 x 60000 would take 14.4 billion bytes, so a decoder that believed the header would
        // go far over the 64 MB allowed below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        p.Start(GameScenes.MainMenu);
        p.Settle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.StartsWith("failed", p.Slot.status);
        Assert.False(p.Visible(PromoFixture.Worlds), what);
        Assert.False(p.Visible(PromoFixture.WorldsBackdrop), what);
        // One warning in all, naming the GIF: a slot that kept retrying or logged on each frame
        // would leave more.
        Assert.Single(p.PromoWarnings);
        Assert.Contains("bad.gif", p.PromoWarnings[0]);
        Assert.True(allocated < 64L * 1024 * 1024, $"{what}: {allocated / 1024} KB allocated on the main thread");
        p.Menu.Seconds(0.5f); // play goes on
        Assert.Equal(GameScenes.MainMenu, p.Menu.ActiveScene);
    }

    /// <summary>
    /// An address needs http or https and a host. The last row, a host of 5000 letters ended by
    /// '!', has to be refused and also has to return in reasonable time for the run to go on.
    /// </summary>
    public static TheoryData<string, bool> Addresses => new()
    {
        { "http://cdn.example.com/promo.gif", true },
        { "https://promos.tallyfoss.invalid/promo_w1_seaside.gif", true },
        { "http://127.0.0.1:8080/a/b-c.gif", true },
        { "cdn.example.com/promo.gif", false },
        { "ftp://cdn.example.com/promo.gif", false },
        { "", false },
        { "http://" + new string('a', 5000) + "!", false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void GifAddressesMustHaveASchemeAndAHost(string url, bool accepted) => Assert.Equal(accepted, GifAdsManager.IsGifAddress(url));

    [Fact]
    public void ABareHostNameFailsWithWrongUrlAndShowsNothing()
    {
        using var p = new PromoFixture();
        // The address holds a '/', so PromoFixture.List passes it on as it stands instead of
        // turning it into an address on the test server.
        p.List(("promos.example.com/a.gif", "https://example.org/a"));
        p.Start(GameScenes.MainMenu);
        p.Settle();
        Assert.False(p.Visible(PromoFixture.Worlds));
        Assert.Contains("Wrong URL!", Assert.Single(p.PromoWarnings));
        Assert.DoesNotContain(p.Server.Requests, r => r.Path.EndsWith(".gif"));
    }

    /// <summary>
    /// The list is put together by hand because p.List would serve it without the mark. The three
    /// mark bytes precede the opening brace, where a strict JSON parser would stop.
    /// </summary>
    [Fact]
    public void AServedListWithAByteOrderMarkIsReadAsTheSameBytesOnDisk()
    {
        using var p = new PromoFixture();
        p.Server.Route("a.gif", 200, PromoFixture.Gif(2, 40, 20));
        var list = "{\"_list\": [{\"CTA_android_Url\": \"https://example.org/a\", \"GIFUrl\": \"" + p.Server.Url("a.gif") + "\"}]}";
        p.Server.Route("list.json", 200, System.Text.Encoding.UTF8.GetPreamble().Concat(System.Text.Encoding.UTF8.GetBytes(list)).ToArray(), "application/json");
        p.Start(GameScenes.MainMenu);
        p.Settle();
        Assert.Equal("shown", p.Slot.status);
        Assert.Equal("https://example.org/a", p.Slot._finalAdBase!.CTA_android_Url);
        Assert.Empty(p.PromoWarnings);
    }

    /// <summary>
    /// The first member tests the time limit, the other two how far a redirect may lead: another
    /// port counts as another site, another path on the same host and port does not.
    /// </summary>
    public enum Trouble { DrippingBody, RedirectToAnotherPort, RedirectOnTheSameSite }

    /// <summary>A list served through a second real server on 127.0.0.1 that misbehaves as the row says.</summary>
    [Theory]
    [InlineData(Trouble.DrippingBody, false)]
    [InlineData(Trouble.RedirectToAnotherPort, false)]
    [InlineData(Trouble.RedirectOnTheSameSite, true)]
    public void AListRequestHasOneTimeLimitAndStaysOnItsSite(Trouble trouble, bool shows)
    {
        using var p = new PromoFixture();
        p.Server.Route("a.gif", 200, PromoFixture.Gif(2, 40, 20));
        p.List(("a.gif", "https://example.org/a"));
        var list = p.Server.Url("list.json");
        // The slot talks to this server, while the real list stays on p.Server. That way
        // p.Server's record of requests shows whether the list was reached, and by which way.
        using var server = new TestHttpServer(async (ctx, stop) =>
        {
            var path = ctx.Request.Url!.AbsolutePath;
            if (trouble == Trouble.DrippingBody)
            {
                // the headers at once, then a byte of the list every 100 ms, for ever
                ctx.Response.StatusCode = 200;
                ctx.Response.SendChunked = true;
                // At 100 ms a byte the 100,011 bytes would take close to three hours. Data keeps
                // coming all the while, so a limit on silence between bytes would never run out;
                // only one on the whole request does.
                foreach (byte b in System.Text.Encoding.UTF8.GetBytes("{\"_list\": [" + new string(' ', 100_000)))
                {
                    await ctx.Response.OutputStream.WriteAsync(new[] { b }, stop);
                    await ctx.Response.OutputStream.FlushAsync(stop);
                    await Task.Delay(100, stop);
                }
                return;
            }
            if (path == "/moved.json")
            {
                // the same site answers the list the other server would have
                using var client = new HttpClient();
                var body = await client.GetByteArrayAsync(list, stop);
                ctx.Response.StatusCode = 200;
                await ctx.Response.OutputStream.WriteAsync(body, stop);
            }
            else
            {
                ctx.Response.StatusCode = 302;
                // The relative location keeps the slot on this host and port; the other value is a
                // full address on p.Server's port.
                ctx.Response.RedirectLocation = trouble == Trouble.RedirectOnTheSameSite ? "/moved.json" : list;
            }
            ctx.Response.Close();
        });
        // Static, and not restored by PromoFixture, so the finally block puts it back for the
        // tests that follow.
        PromoSettings.RequestSeconds = 1f;
        PromoSettings.ListAddresses = new[] { server.Url + "start.json", p.Server.Url("empty.json") };
        try
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            p.Start(GameScenes.MainMenu);
            p.Settle();
            // A failed status carries its reason after a colon, so only the part before it is
            // compared.
            Assert.Equal(shows ? "shown" : "failed", p.Slot.status.Split(':')[0]);
            // The limit is 1 s; the wide margin up to 8 s leaves room for a slow machine and still
            // rules out waiting for the dripping body.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(8), $"the slot settled after {clock.Elapsed.TotalSeconds:0.0} s");
            int listsFromTheOtherPort = p.Server.Requests.Count(r => r.Path == "/list.json");
            Assert.Equal(shows ? 1 : 0, listsFromTheOtherPort);
            if (trouble == Trouble.DrippingBody) Assert.Contains("timed out", Assert.Single(p.PromoWarnings));
            if (trouble == Trouble.RedirectToAnotherPort) Assert.Contains("not followed", Assert.Single(p.PromoWarnings));
        }
        finally { PromoSettings.RequestSeconds = 20f; }
    }

    /// <summary>
    /// The first row's body is a valid empty list, so the 404 alone makes it fail; the second has a
    /// good status and a body that cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData(404, "{\"_list\": []}")]
    [InlineData(200, "not json")]
    public void AListThatFailsLeavesTheSlotHidden(int status, string body)
    {
        using var p = new PromoFixture();
        p.Server.Route("list.json", body, status);
        p.Start(GameScenes.MainMenu);
        p.Settle();
        Assert.False(p.Visible(PromoFixture.Worlds));
        Assert.Single(p.PromoWarnings);
        // the other slot goes its own way
        Assert.True(p.RunUntil(() => p.Manager._adObjs[1].status == "no promotions"), p.Manager._adObjs[1].status);
    }

    /// <summary>
    /// Runs the whole program in this process instead of a fixture, and reads the outcome from the
    /// state dump it writes.
    /// </summary>
    [Theory]
    [InlineData("MainMenu", "shown", true)]
    [InlineData("LevelSelection", "decoded", false)]
    public void AHeadlessRunFetchesTheBundledPromotionsOfflineAndTheDumpSaysWhatShows(string scene, string status, bool visible)
    {
        var dir = Directory.CreateTempSubdirectory("tallyfoss-promo").FullName;
        try
        {
            // Without addresses set by a test the run falls back on the bundled promotions, which
            // needs no server.
            PromoSettings.ListAddresses = null;
            var dumpPath = Path.Combine(dir, "dump.json");
            var oldErr = Console.Error;
            Console.SetError(new StringWriter());
            int code;
            // Data and state go to the temporary folder, so the run neither reads nor changes a
            // player's saves. Standard error is swapped only for the length of the call, as it is
            // shared by the whole process.
            try { code = Program.Main(new[] { "--headless", "--scene", scene, "--until", "3", "--dump-state", dumpPath, "--data-dir", Path.Combine(dir, "data"), "--state-dir", Path.Combine(dir, "state") }); }
            finally { Console.SetError(oldErr); }
            Assert.Equal(0, code);
            var slots = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(dumpPath))!["promotions"]!.AsArray();
            Assert.Equal(new[] { "MenuWorlds", "MenuSister" }, slots.Select(s => (string)s!["name"]!));
            // Both slots have to agree: decoded in either scene, but visible only on the main
            // menu.
            Assert.All(slots, s => Assert.Equal((status, visible), ((string)s!["status"]!, (bool)s["visible"]!)));
            Assert.EndsWith("/promo_w1_seaside.gif", (string)slots[0]!["gif"]!);
            Assert.EndsWith("/promo_pebble_pond.gif", (string)slots[1]!["gif"]!);
            Assert.Equal("market://details?id=org.tallyfoss.pebblepond", (string)slots[1]!["link"]!);
        }
        finally { Directory.Delete(dir, true); }
    }
}
