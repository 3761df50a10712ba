using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game.LocalAds;

/// <summary>
/// Draws the network's adverts over the game: the full-screen advert (pictures of the game's own
/// worlds; an interstitial offers its close button after a few seconds, a video shows its countdown
/// and progress and a skip that pays nothing, then a close button once earned) and the banner strip
/// at the bottom. It only shows what <see cref="AdNetwork"/> has on screen; the clock is the network's.
/// The strip shows only where the screen leaves room for it: where no control of the interface lies
/// under it (a panel's button, a page's list), and with the world's framed view raised above it, so
/// it never hides a button or the playfield. It takes its own clicks. A run driven by a script shows no
/// strip, so that it plays as the same script plays headless, in the window and in the level checker.
/// </summary>
public class AdOverlay : Behaviour
{
    public GameObject? FullScreen;
    public Image? Picture;
    public GameObject? VideoBar;
    public Image? Progress;
    public Text? Countdown;
    public GameObject? CloseButton;
    public GameObject? SkipButton;
    public GameObject? EarnedMark;
    public GameObject? Banner;
    public Image? BannerPicture;
    public Sprite[] pictures = Array.Empty<Sprite>();
    /// <summary>Seconds each picture stays before the next one slides in.</summary>
    public float pictureSeconds = 1.6f;

    protected override void Awake() => AdNetwork.EnsureRunning();

    protected override void LateUpdate()
    {
        var p = AdNetwork.Current;
        Set(FullScreen, p != null);
        if (p != null) ShowFullScreen(p);
        var banner = AdNetwork.BannerOnScreen;
        // a scripted run shows none: raising the view would move every aimed point by a rounding error,
        // and a script must play as the level checker proved it, with or without adverts
        bool strip = banner != null && p == null && !AdManager.noAds && !Runtime.Current.ScriptedInput && RoomForBanner();
        Set(Banner, strip);
        var cam = Camera.main;
        float inset = strip ? BannerShare() : 0f;
        if (cam != null && cam.bottomInset != inset) cam.bottomInset = inset;
        if (strip && BannerPicture && pictures.Length > 0)
            BannerPicture!.sprite = pictures[(int)(Time.unscaledTime / (pictureSeconds * 2)) % pictures.Length];
    }

    /// <summary>The strip's rectangle on screen (origin bottom left), laid out whether or not it shows.</summary>
    private RectangleF BannerRect() => Banner && Banner!.GetComponent<UiRect>() is { } r ? r.screenRect : default;

    /// <summary>Share of the window's height the strip takes.</summary>
    private float BannerShare() => Input.screenHeight > 0 ? Math.Clamp(BannerRect().height / Input.screenHeight, 0f, 0.5f) : 0f;

    /// <summary>True when no control of the interface lies where the strip would be.</summary>
    private bool RoomForBanner()
    {
        if (BannerShare() <= 0f) return false;
        var ui = UiSystem.Instance;
        return ui == null || ui.ControlIn(BannerRect(), gameObject) == null;
    }

    private void ShowFullScreen(AdPresentation p)
    {
        bool video = p.Format == AdFormat.Rewarded;
        Set(CloseButton, p.CanClose);
        Set(SkipButton, p.CanSkip);
        Set(VideoBar, video);
        Set(EarnedMark, video && p.Earned);
        if (video)
        {
            if (Progress) Progress!.fillAmount = Math.Clamp(p.Elapsed / p.VideoSeconds, 0f, 1f);
            if (Countdown) Countdown!.text = p.Earned ? "" : p.SecondsLeft.ToString();
        }
        if (Picture && pictures.Length > 0)
        {
            // the "video": the worlds' pictures slide in one after another, each with a gentle zoom
            float step = Math.Max(0.2f, pictureSeconds);
            int index = (int)(p.Elapsed / step);
            float t = p.Elapsed / step - index;
            Picture!.sprite = pictures[index % pictures.Length];
            float slide = t < 0.15f ? (1f - t / 0.15f) : 0f;
            Picture.transform.localPosition = new Vector3(slide * 320f, 0, 0);
            float zoom = 1f + 0.06f * t;
            Picture.transform.localScale = new Vector3(zoom, zoom, 1);
        }
    }

    private static void Set(GameObject? go, bool on)
    {
        if (go && go!.activeSelf != on) go.SetActive(on);
    }

    /// <summary>The close button.</summary>
    public void Close() => AdNetwork.Current?.Close();

    /// <summary>The video's skip button: closes it unpaid.</summary>
    public void Skip() => AdNetwork.Current?.Skip();
}
