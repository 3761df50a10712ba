using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Tests.UI;
using Tallyfoss.Game.LocalAds;
using Tallyfoss.Game.Tests.ads;

namespace Tallyfoss.Game.Tests.screens;

/// <summary>
/// Every screen laid out at window sizes from the smallest to 4K, wide and tall: each piece of
/// the interface inside the window, and none on another.
/// </summary>
public class LayoutTests
{
    public static readonly TheoryData<int, int> Sizes = new()
    {
        { 640, 360 }, { 900, 800 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 }, { 3840, 2160 }, { 720, 1280 }, { 1080, 1920 },
    };

    /// <summary>The screens a player meets, each brought up headless as a player would reach it.</summary>
    public static IEnumerable<(string name, Action<MenuFixture> show)> Screens()
    {
        yield return ("main menu", f => { f.Load(GameScenes.MainMenu); f.Seconds(1); });
        yield return ("world page", f => { f.Load(GameScenes.LevelSelection); f.Seconds(1); });
        yield return ("level page", f =>
        {
            f.Load(GameScenes.LevelSelection);
            f.Seconds(0.5f);
            Assert.True(f.Press("Canvas/WorldPage/WorldsScroll/WorldsContent/w0_card/Button"));
            f.Seconds(1);
        }
        );
        yield return ("level with the hint", f => { PlayLevel(f); });
        yield return ("win panel", f => { PlayLevel(f); GameManager.Instance!.ShowNewLevelComplete(); f.Seconds(3.5f); });
        yield return ("loss panel", f => { PlayLevel(f); GameManager.Instance!.OnGameFail(); f.Seconds(3.5f); });
        yield return ("pause panel", f => { PlayLevel(f); GameManager.Instance!.pause(); f.Seconds(1); });
    }

    private static void PlayLevel(MenuFixture f)
    {
        Global.CurrentLeveltoPlay = 0;
        f.Load("GamePlay_W0_0");
        f.Seconds(2);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryScreenFitsTheWindowWithNothingOnAnythingElse(int width, int height)
    {
        var problems = new List<string>();
        foreach (var (name, show) in Screens())
        {
            using var f = new MenuFixture();
            Input.SetScreenSize(width, height);
            show(f);
            var regions = ScreenRegions.Collect();
            Assert.True(regions.Count > 3, $"{name}: hardly anything on the screen");
            problems.AddRange(ScreenRegions.Problems(regions, width, height).Select(p => name + ": " + p));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>A picture over the whole window is a backdrop: it covers the window at its own shape, never stretched to the window's.</summary>
    [Theory]
    [InlineData(900, 800)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    public void BackdropsKeepTheirShapeAtEveryWindowShape(int width, int height)
    {
        var seen = new List<string>();
        foreach (var (name, show) in Screens().Where(s => s.name is "main menu" or "world page" or "level page").Append(("splash", f => { f.Load(GameScenes.Splash); f.Frames(2); }
        )))
        {
            using var f = new MenuFixture();
            Input.SetScreenSize(width, height);
            show(f);
            var p = new FakePainter();
            f.Ui.Draw(p);
            foreach (var c in p.Sprites.Where(c => c.sprite is { designSize.X: > 0 } && c.rect.width >= width && c.rect.height >= height))
            {
                float pictureAspect = c.sprite!.designSize.X / c.sprite.designSize.Y, boxAspect = c.rect.width / c.rect.height;
                bool keeps = c.options.cover || c.options.preserveAspect || Math.Abs(pictureAspect / boxAspect - 1) < 0.01f;
                Assert.True(keeps, $"{name} at {width}x{height}: '{c.sprite.name}' ({pictureAspect:0.00}) stretched over {c.rect.width}x{c.rect.height}");
                seen.Add(name);
            }
        }
        Assert.Equal(new[] { "level page", "main menu", "splash", "world page" }, seen.Distinct().OrderBy(n => n));
    }

    private const string BannerPath = "Adverts/Overlay/Banner";

    /// <summary>
    /// The run's adverts started from the splash with banners on, then a level from the fifth on, in which
    /// the banner is shown: every screen after it is reached with the banner loaded and once wanted.
    /// </summary>
    private static void AfterALevelWithTheBanner(MenuFixture f)
    {
        var s = Adverts.Settings();
        AdNetwork.Settings = s;
        f.Load("Splash");
        AdManager._instance!.rewardedId = s.primaryRewardedId;
        f.Seconds(1.5f);
        Assert.True(AdManager._instance!.bannerView?.IsLoaded() == true, "the banner did not load");
        Global.CurrentLeveltoPlay = 5;
        f.Load("GamePlay_W0_1");
        f.Seconds(1);
    }

    public static IEnumerable<(string name, Action<MenuFixture> show)> ScreensAfterABannerLevel()
    {
        yield return ("a level with the banner", _ => { });
        foreach (var screen in Screens()) yield return screen;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheBannerShowsOnlyWhereItCoversNoPieceAndNoPlayfield(int width, int height)
    {
        var problems = new List<string>();
        var shownOn = new List<string>();
        foreach (var (name, show) in ScreensAfterABannerLevel())
        {
            using var f = new MenuFixture();
            Input.SetScreenSize(width, height);
            AfterALevelWithTheBanner(f);
            show(f);
            f.Frames(2);
            if (GameObject.Find(BannerPath) is not { } banner) continue;
            shownOn.Add(name);
            var r = banner.GetComponent<UiRect>()!.screenRect;
            var strip = new Region(BannerPath, r.x, height - r.yMax, r.width, r.height, false);
            if (!strip.Inside(width, height)) problems.Add($"{name}: the banner is outside the {width}x{height} window: {strip}");
            foreach (var piece in ScreenRegions.Collect())
                if (!piece.Backdrop && strip.Overlaps(piece)) problems.Add($"{name}: the banner {strip} covers {piece}");
            if (GameManager.Instance != null && Camera.main is { } cam)
            {
                // the framed view (what the level's camera shows of the level) must end above the strip
                var p = cam.transform.position;
                float bottom = cam.WorldToScreenPoint(new Vector3(p.X, p.Y - cam.EffectiveHalfHeight, 0)).Y;
                if (bottom < r.yMax - 0.5f) problems.Add($"{name}: the banner's top at {r.yMax:0} covers the playfield down to {bottom:0}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // where it has room, it shows: in play on the usual window
        if (width == 1280 && height == 720) Assert.Contains("a level with the banner", shownOn);
    }
}
