using Tallyfoss.Engine;
using Tallyfoss.Game.LocalAds;
using Tallyfoss.Game.Tests.session;

namespace Tallyfoss.Game.Tests.ads;

/// <summary>
/// The remote parameters file fetched from a real HTTP server on 127.0.0.1 by the advertising
/// component's start sequence, and the values in force afterwards.
/// </summary>
public sealed class RemoteParametersTests
{
    /// <summary>
    /// World3 to World5 hold 31, 22 and 23, close to the bundled 30, 20 and 20 but different, so
    /// the last assertion can tell that they came from here. The unknown key must not upset the
    /// parsing.
    /// </summary>
    private const string Good = """
        { "isBannerEnabled": true, "isIntersitialsEnabled": true, "isRewaredAdsEnabled": true,
          "GOFAdInterval": 2, "GOWAdInterval": 4, "backFillAdGapToContinue": 90,
          "World2ReqStars": 40, "World3ReqStars": 31, "World4ReqStars": 22, "World5ReqStars": 23, "adGap1": 5, "somethingNew": "ignored" }
        """;

    /// <summary>
    /// Leaves out GOWAdInterval and World2ReqStars. Both are expected to end at 0, so a missing key
    /// does not keep the scene's 9 or the 50 seen after a failed fetch.
    /// </summary>
    private const string NoThresholdOrWinInterval = """
        { "isBannerEnabled": true, "isIntersitialsEnabled": true, "isRewaredAdsEnabled": true,
          "GOFAdInterval": 2, "backFillAdGapToContinue": 90, "World3ReqStars": 31, "World4ReqStars": 22, "World5ReqStars": 23 }
        """;

    public enum Answer { Good, GoodWithByteOrderMark, Empty, ServerError, NotJson, MissingKeys, TooLarge, Silent, SilentWithoutBundledFile }

    private static TestHttpServer Serve(Answer a) => a switch
    {
        Answer.Good => TestHttpServer.Answering(200, Good),
        Answer.GoodWithByteOrderMark => TestHttpServer.Answering(200, "\uFEFF" + Good),
        Answer.Empty => TestHttpServer.Answering(200, "{}"),
        Answer.ServerError => TestHttpServer.Answering(500, "{\"isIntersitialsEnabled\": true}"),
        Answer.NotJson => TestHttpServer.Answering(200, "<html>maintenance</html>"),
        Answer.MissingKeys => TestHttpServer.Answering(200, NoThresholdOrWinInterval),
        // streamed without a length, so the cap is met while reading
        Answer.TooLarge => TestHttpServer.Answering(200, "{\"isIntersitialsEnabled\": true, \"pad\": \"" + new string('x', 70_000) + "\"}", chunked: true),
        _ => TestHttpServer.Silent(),
    };

    // scene data of the component: banners on, intervals 7 and 9; the bundled file switches every
    // advert on with intervals 3 and 2, a continue gap of 120 and world thresholds 50, 30, 20, 20
    [Theory]
    //                                       fetched  inter  video  banner GOW  world2 gap   adverts asked for
    [InlineData(Answer.Good, true, true, true, true, 4, 40, 90f, true)]
    [InlineData(Answer.GoodWithByteOrderMark, true, true, true, true, 4, 40, 90f, true)]
    [InlineData(Answer.Empty, true, true, true, true, 2, 50, 120f, true)]
    [InlineData(Answer.ServerError, true, true, true, true, 2, 50, 120f, true)]
    [InlineData(Answer.NotJson, false, true, true, true, 2, 50, 120f, true)]
    [InlineData(Answer.MissingKeys, true, true, true, true, 2, 50, 90f, true)]
    [InlineData(Answer.TooLarge, true, true, true, true, 2, 50, 120f, true)]
    [InlineData(Answer.Silent, true, true, true, true, 2, 50, 120f, true)]
    // with nothing bundled either, the built-in values stay: no interstitial or video, the scene's banner
    [InlineData(Answer.SilentWithoutBundledFile, true, false, false, true, 9, 50, 120f, false)]
    public void TheFetchedFileSetsTheValuesInForce(Answer answer, bool fetched, bool interstitials, bool videos, bool banner,
        int winInterval, int world2, float continueGap, bool advertsAsked)
    {
        using var server = Serve(answer);
        using var f = new GameFixture();
        f.Load();
        var s = Adverts.Settings();
        s.remoteParametersUrl = server.Url + "tfg2_prams.json";
        // the time limit is what the silent server tests; one that answers gets a guard that a loaded
        // machine's first request (its HTTP code compiled on the way) cannot run into
        s.parametersTimeoutSeconds = answer is Answer.Silent or Answer.SilentWithoutBundledFile ? 1f : 15f;
        s.parametersMaxBytes = 64 * 1024;
        if (answer == Answer.SilentWithoutBundledFile) s.bundledParameters = "ads/no-such-parameters.json";
        AdNetwork.Settings = s;
        int before = RemoteParameters.Completed;
        var ads = new GameObject("Adverts").AddComponent<AdManager>();
        ads.enableBanner = true;
        ads.GOFAdInterval = 7;
        ads.GOWAdInterval = 9;
        ads.rewardedId = s.primaryRewardedId;
        ads.bannerId = Adverts.BannerId;

        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (RemoteParameters.Completed == before && wait.Elapsed < TimeSpan.FromSeconds(20))
        {
            f.Frames(1);
            Thread.Sleep(2);
        }
        Assert.True(RemoteParameters.Completed > before, "the fetch never completed");
        f.Seconds(1.5f); // the start sequence waits 1 s, then asks for the adverts the file allows

        Assert.Equal(new[] { "GET /tfg2_prams.json" }, server.Requests);
        Assert.Equal(fetched, Global.loadedFromServer);
        Assert.Equal(interstitials, Global.isIntersitialsEnabled);
        Assert.Equal(videos, Global.isRewaredAdsEnabled);
        Assert.Equal(banner, ads.enableBanner);
        Assert.Equal(winInterval, ads.GOWAdInterval);
        Assert.Equal(world2, Global.World2ReqStars);
        Assert.Equal(continueGap, Global.backFillAdGapToContinue);
        Assert.Equal(advertsAsked, Adverts.Loads(s.primaryInterstitialId) == 1 && Adverts.Loads(s.primaryRewardedId) == 1);
        if (answer is Answer.Good or Answer.GoodWithByteOrderMark)
            Assert.Equal((2, 31, 22, 23), (ads.GOFAdInterval, Global.World3ReqStars, Global.World4ReqStars, Global.World5ReqStars));
        if (answer == Answer.Empty) Assert.Equal((3, 30, 20, 20), (ads.GOFAdInterval, Global.World3ReqStars, Global.World4ReqStars, Global.World5ReqStars));
    }

    [Fact]
    public void WithoutAnAddressTheBundledFileSwitchesEveryAdvertOnThroughTheSameApplication()
    {
        using var f = new GameFixture();
        f.Load();
        var s = AdNetworkSettings.Load();
        Assert.Equal("", s.remoteParametersUrl);
        s.loadSeconds = 0.1f;
        AdNetwork.Settings = s;
        var ads = new GameObject("Adverts").AddComponent<AdManager>();
        ads.rewardedId = s.primaryRewardedId;
        ads.bannerId = Adverts.BannerId;
        // This flag is raised for bundled values too, and in the theory above after a server error
        // or a timeout, so it does not prove that a download succeeded.
        f.Until(() => Global.loadedFromServer, what: "bundled parameters applied");
        Assert.True(Global.isIntersitialsEnabled && Global.isRewaredAdsEnabled && Global.isBannerEnabled && ads.enableBanner);
        Assert.Equal((50, 30, 20, 20), (Global.World2ReqStars, Global.World3ReqStars, Global.World4ReqStars, Global.World5ReqStars));
        f.Until(() => ads.IsInterstitialLoaded && ads.IsRewardedVideoLoaded && ads.bannerView?.IsLoaded() == true, what: "adverts loaded");
    }
}
