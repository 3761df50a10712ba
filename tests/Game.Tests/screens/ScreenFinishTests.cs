/*
 * Loads scenes through a fresh MenuFixture in each test, lets frames run, then reads boxes, sprite
 * names and notices back from the live objects. The layout checks work on UiRect.screenRect and
 * share two helpers, Overlap and InsideRounded, which hold the geometry. Objects are reached by
 * their scene path, so moving or renaming one in a scene breaks the test that names it. The
 * promotion test also swaps the static LinkOpener.Launcher, which outlives the fixture and so has
 * to be put back.
 */
using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.screens;

/// <summary>
/// Loose ends on the menus and in play: the store's cards whole, the wheel's title clear of the page's, the
/// skin in use on the HUD, each world's landscape behind its level page, and a promotion that cannot open
/// its page saying so.
/// </summary>
public class ScreenFinishTests
{
    /// <summary>
    /// The shared width is the smaller right edge less the larger left edge, and the height
    /// likewise. Both must pass one pixel, so boxes that merely touch are clear: spans 0 to 100 and
    /// 99.5 to 200 share only 0.5.
    /// </summary>
    private static bool Overlap(RectangleF a, RectangleF b) => MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x) > 1 && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y) > 1;

    /// <summary>Inside the card frame's outline: its box less a few pixels of border, with corners of the frame's radius.</summary>
    private static bool InsideRounded(RectangleF card, float x, float y, float border = 4, float radius = 30)
    {
        float x0 = card.x + border, y0 = card.y + border, x1 = card.xMax - border, y1 = card.yMax - border;
        if (x < x0 - 0.5f || x > x1 + 0.5f || y < y0 - 0.5f || y > y1 + 0.5f) return false;
        // The clamp finds the nearest point of the box drawn in by the radius, which near a corner
        // is the centre of its arc. On a card from 0 to 200 both ways, (4, 4) clamps to (34, 34),
        // a squared distance of 1800 against 901, so it sticks out; (4, 100) gives 900 and is
        // inside. A card under 68 pixels wide or high makes Math.Clamp throw, as its limits cross.
        float cx = Math.Clamp(x, x0 + radius, x1 - radius), cy = Math.Clamp(y, y0 + radius, y1 - radius);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius + 1;
    }

    /// <summary>A card's frame has rounded corners: nothing square drawn on the card may stick out over them.</summary>
    [Fact]
    public void TheStoresCardsKeepTheirRoundedCornersClear()
    {
        using var f = new MenuFixture();
        f.Load(GameScenes.MainMenu);
        f.Frames(2);
        Assert.True(f.Press("Canvas/Buttons/Store"));
        f.Seconds(1f);
        int cards = 0;
        foreach (var row in new[] { "BallsScroll/BallsContent", "BottlesScroll/BottlesContent" })
            foreach (var card in f.Find("Store/StorePanel/Panel/" + row).transform.Children)
            {
                cards++;
                var frame = card.gameObject.GetComponent<UiRect>()!.screenRect;
                foreach (var part in card.gameObject.GetComponentsInChildren<Image>())
                {
                    // Only plain coloured boxes are tested, since a sprite may bring its own
                    // rounded shape and a clear or disabled image draws nothing. The card's own
                    // image is the frame measured against.
                    if (part.gameObject == card.gameObject || part.sprite != null || part.color.A == 0 || !part.isActiveAndEnabled) continue;
                    var r = part.gameObject.GetComponent<UiRect>()!.screenRect;
                    foreach (var (x, y) in new[] { (r.x, r.y), (r.xMax, r.y), (r.x, r.yMax), (r.xMax, r.yMax) })
                        Assert.True(InsideRounded(frame, x, y), $"a corner of '{part.gameObject.Path}' at ({x}, {y}) sticks out of its card's rounded frame {frame}");
                }
            }
        // Without a least count the test would pass on empty lists, where the loops assert
        // nothing.
        Assert.True(cards >= 16, $"only {cards} cards");
    }

    [Fact]
    public void TheWheelsTitleStaysClearOfThePagesTitle()
    {
        using var f = new MenuFixture();
        f.Load(GameScenes.LevelSelection);
        f.Frames(2);
        var pageTitle = f.Find("Canvas/WorldPage/Title").GetComponent<UiRect>()!.screenRect;
        Assert.True(f.Press("Canvas/WorldPage/Wheel"));
        f.Seconds(1f);
        var title = f.Find("SpinPopup/Title").GetComponent<UiRect>()!.screenRect;
        Assert.False(Overlap(title, pageTitle), $"the wheel's title {title} lies on the page's title {pageTitle}");
        foreach (var part in new[] { "SpinPopup/Wheel", "SpinPopup/Pointer", "SpinPopup/Coins", "SpinPopup/Close" })
            Assert.False(Overlap(title, f.Find(part).GetComponent<UiRect>()!.screenRect), $"the wheel's title lies on {part}");
        // The whole title must be in the window, because a title pushed off the screen would also
        // be clear of everything else.
        Assert.True(title.x >= 0 && title.xMax <= Input.screenWidth && title.y >= 0 && title.yMax <= Input.screenHeight, $"the title {title} leaves the screen");
    }

    [Fact]
    public void TheHudShowsTheBallSkinInUse()
    {
        using var f = new MenuFixture(realGameplay: true);
        // The choice is stored before the scene loads, so this covers a HUD that starts up with
        // the skin.
        f.Settings.SetInt("BallSelected", 3);
        f.Settings.SetInt("Ball_Stat_3", 2);
        Global.CurrentLeveltoPlay = 0;
        f.Load("GamePlay_W0_0");
        f.Frames(3);
        // The expected name comes from the ball template's own list at the selected index, which
        // ties both HUD icons to the ball that is thrown.
        var skin = GameManager.Instance!.ballTemplate!.GetComponent<Bird>()!.BallsSkins[3].name;
        Assert.Equal("ball_skin_3", skin);
        Assert.Equal(skin, f.Component<Image>("Gameplay/UI/HUD/BallsLeft/BallIcon").sprite?.name);
        Assert.Equal(skin, f.Component<Image>("Gameplay/UI/HUD/PowerBalls/NextBall/Ball").sprite?.name);
    }

    [Fact]
    public void EachLevelPageShowsItsWorldsLandscape()
    {
        using var f = new MenuFixture();
        f.Load(GameScenes.LevelSelection);
        f.Frames(2);
        var backdrop = f.Component<Image>("Canvas/Background");
        Assert.Equal("w0_bg_far", backdrop.sprite!.name);
        var pages = f.Component<UIPagesHandler>("Pages");
        for (int world = 0; world < 5; world++)
        {
            // Page 0 is the world list, so world 2's levels are on page 3. World 0 shares its
            // picture with the list; only worlds 1 to 4 prove that the backdrop changes and
            // changes back.
            pages.ShowPage(world + 1);
            f.Frames(2);
            Assert.Equal($"w{world}_bg_far", backdrop.sprite!.name);
            pages.ShowPage(0);
            f.Frames(2);
            Assert.Equal("w0_bg_far", backdrop.sprite!.name);
        }
    }

    [Fact]
    public void APromotionThatCannotOpenItsPageSaysSo()
    {
        var oldLauncher = LinkOpener.Launcher;
        // Makes each launch fail, which is the case under test. The finally restores the old
        // launcher even when an assertion throws.
        LinkOpener.Launcher = _ => false;
        try
        {
            using var f = new MenuFixture();
            f.Load(GameScenes.MainMenu);
            f.Frames(2);
            var promotions = GifAdsManager.Instance ?? new GameObject("Promotions").AddComponent<GifAdsManager>();
            // Emptied first, so the address found afterwards can only come from this call.
            Application.clipboard = "";
            promotions.CTAFunc("https://play.google.com/store/apps/details?id=com.example.pond", null, null!);
            f.Frames(1);
            Assert.Equal("https://play.google.com/store/apps/details?id=com.example.pond", Application.clipboard);
            Assert.True(f.Find("Canvas/LinkNotice").activeSelf, "no notice on the menu");

            // in a level, where no menu notice exists, the notice strip says it
            PlayerNotice.Reset();
            f.Load(GameScenes.LevelSelection);
            f.Frames(2);
            // Looked up again because the scene change may have taken the earlier manager with it.
            promotions = GifAdsManager.Instance ?? new GameObject("Promotions").AddComponent<GifAdsManager>();
            promotions.CTAFuncDemand("https://play.google.com/store/apps/details?id=com.example.pond", null, null!);
            Assert.Contains(ShareAndRate.LinkCopiedKey, PlayerNotice.Shown);
        }
        finally { LinkOpener.Launcher = oldLauncher; }
    }
}
