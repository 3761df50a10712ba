using Tallyfoss.Engine;
using Tallyfoss.Game.Tests.screens;
using Tallyfoss.PromoGif;

namespace Tallyfoss.Game.Tests.ads;

/// <summary>
/// The menus headless with the promotion manager started as a run starts it, its first slot's list
/// served by a test HTTP server on 127.0.0.1 and its second slot given a list without promotions.
/// </summary>
public sealed class PromoFixture : IDisposable
{
    public PromoHttpServer Server { get; } = new();
    public MenuFixture Menu { get; }
    public List<string> Opened { get; } = new();
    private readonly Func<string, bool> _oldLauncher;

    public const string Worlds = "GifAds/Canvas/WorldsPromo";
    public const string WorldsBackdrop = "GifAds/Canvas/WorldsBackdrop";

    public PromoFixture()
    {
        Server.Route("empty.json", "{\"_list\": []}");
        PromoSettings.ListAddresses = new[] { Server.Url("list.json"), Server.Url("empty.json") };
        _oldLauncher = LinkOpener.Launcher;
        LinkOpener.Launcher = a => { Opened.Add(a); return true; };
        AnalyticsRecorder.Clear();
        Menu = new MenuFixture();
    }

    /// <summary>A list whose entries point at GIFs on the test server.</summary>
    public void List(params (string gif, string link)[] entries)
    {
        var items = entries.Select(e => $"{{\"CTA_android_Url\": \"{e.link}\", \"CTA_ios_Url\": \"https://example.org/ios\", \"GIFUrl\": \"{(e.gif.Contains('/') ? e.gif : Server.Url(e.gif))}\"}}");
        Server.Route("list.json", "{\"_list\": [" + string.Join(", ", items) + "]}");
    }

    /// <summary>A small GIF of the given number of frames (each its own colour).</summary>
    public static byte[] Gif(int frames, int width = 40, int height = 20)
    {
        var e = new GifEncoder(width, height);
        for (int i = 0; i < frames; i++)
        {
            var rgba = new byte[width * height * 4];
            for (int p = 0; p < width * height; p++) { rgba[p * 4] = (byte)(40 * i); rgba[p * 4 + 1] = 120; rgba[p * 4 + 2] = 200; rgba[p * 4 + 3] = 255; }
            e.AddFrame(rgba, 10);
        }
        return e.Encode();
    }

    /// <summary>Starts a run in that scene, as the launcher does.</summary>
    public void Start(string scene) => GameLauncher.LoadStart(Menu.Runtime, scene);

    public GifAdsManager Manager => GifAdsManager.Instance ?? throw new InvalidOperationException("no promotion manager");

    public GIFCTA_adObj Slot => Manager._adObjs[0];

    /// <summary>Runs frames until the condition holds (the downloads finish on other threads); false if it never does.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Menu.Frames(1);
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Runs until the first slot has settled: shown, decoded but hidden, or failed.</summary>
    public void Settle()
        => Assert.True(RunUntil(() => Slot.status is "shown" or "decoded" or "hidden" or "no promotions" || Slot.status.StartsWith("failed")), $"the slot never settled: {Slot.status}");

    public bool Visible(string path) => GameObject.Find(path) is { } go && go.activeInHierarchy;

    public List<string> PromoWarnings => Menu.Errors.Where(e => e.StartsWith("promotion")).ToList();

    public void Dispose()
    {
        Menu.Dispose();
        Server.Dispose();
        PromoSettings.ListAddresses = null;
        LinkOpener.Launcher = _oldLauncher;
    }
}
