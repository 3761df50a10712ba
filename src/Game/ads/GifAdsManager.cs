using System.Collections;
using System.Text.RegularExpressions;
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Our own animated promotions. Each slot downloads its promotion list, then the first promotion's
/// GIF, decodes it one frame per engine frame, and shows it if the player is on the main menu when
/// decoding ends. Lives for the whole run (a later copy removes itself). A failure of any kind
/// leaves that slot hidden with one line in the log; the other slots and play go on.
/// </summary>
public class GifAdsManager : Behaviour
{
    public static GifAdsManager? Instance { get => GameRun.Current.gifAds; set => GameRun.Current.gifAds = value; }

    public GIFCTA_adObj[] _adObjs = Array.Empty<GIFCTA_adObj>();

    /// <summary>The directly linked slot; nothing in the game starts it.</summary>
    public GIFCTA_DemandadObj? _adTest;

    /// <summary>Build index of the main menu, where list slots show on their own.</summary>
    public const int MainMenuBuildIndex = 1;

    /// <summary>The addresses a promotion's GIF may have (a scheme, a host with a dot-separated part).</summary>
    public const string GifUrlPattern = @"^http(s)?://([\w-]+.)+[\w-]+(/[\w- ./?%&=])?$";

    // Without backtracking: the pattern nests repeats, and the addresses come from downloaded lists.
    // Made at its first use, not with the class: building it is a few milliseconds the first frame need not wait for.
    private static readonly Lazy<Regex> s_gifUrl = new(() => new Regex(GifUrlPattern, RegexOptions.NonBacktracking | RegexOptions.CultureInvariant));

    private const int MaxUrlLength = 2048;

    /// <summary>
    /// Passes a promotion plays each time it is shown before it rests on its first frame: an endless one
    /// keeps the window redrawing whole (a third of a core on a still main menu) for a few hundred pixels.
    /// </summary>
    public const int RestAfterLoops = 3;

    private SceneManagerCore? _scenes;

    protected override void Awake()
    {
        if (Instance && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        PromoSettings.RegisterBundled();
        _scenes = Runtime.Current.Scenes;
        _scenes.sceneLoaded += OnSceneLoaded;
        for (int i = 0; i < _adObjs.Length; i++)
        {
            var slot = _adObjs[i];
            if (slot == null) continue;
            slot._hostedJsonUrl = PromoSettings.ListAddress(i, slot._hostedJsonUrl);
            HideParts(slot._AD_Image, slot.RootTint);
            StartCoroutine(LoadList(slot));
        }
        if (_adTest != null) HideParts(_adTest._AD_Image, _adTest.RootTint);
    }

    protected override void Start()
    {
        if (ReferenceEquals(Instance, this) && SceneManager.GetActiveScene() is { } scene) OnSceneLoaded(scene);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this)) return;
        if (_scenes != null) _scenes.sceneLoaded -= OnSceneLoaded;
        foreach (var slot in _adObjs) slot?._gifloaded?.Dispose();
        _adTest?._gifloaded?.Dispose();
        Instance = null;
    }

    /// <summary>Fades the promotions out while one of these panels is open (filled in from the main menu's panels).</summary>
    private readonly List<GameObject> _panels = new();

    /// <summary>The group over every slot; the promotions step aside through it.</summary>
    public CanvasGroup? promotionsGroup;

    /// <summary>The promotions belong to the main menu: leaving it closes them.</summary>
    private void OnSceneLoaded(Scene scene)
    {
        _panels.Clear();
        if (scene.buildIndex == MainMenuBuildIndex)
        {
            // the menu's own dialogs (exit, store) come above the promotions
            foreach (var root in scene.GetRootGameObjects())
                foreach (var panel in root.GetComponentsInChildren<UIBase>(true))
                    _panels.Add(panel.gameObject);
            return;
        }
        foreach (var slot in _adObjs)
            if (slot != null && IsVisible(slot._AD_Image)) HideAD(slot);
    }

    protected override void Update()
    {
        if (!promotionsGroup) return;
        bool covered = false;
        foreach (var p in _panels)
            if (p && p.activeInHierarchy) { covered = true; break; }
        promotionsGroup!.alpha = covered ? 0f : 1f;
        promotionsGroup.blocksRaycasts = !covered;
        promotionsGroup.interactable = !covered;
    }

    // ---- list slots ----------------------------------------------------------------------

    private IEnumerator LoadList(GIFCTA_adObj slot)
    {
        // the first request brings up the whole HTTP stack (tens of milliseconds): not before the first picture
        while (Runtime.TryCurrent is { BeforeFirstFrame: true }) yield return null;
        slot.status = "loading list";
        var url = slot._hostedJsonUrl;
        if (string.IsNullOrWhiteSpace(url)) { Fail(slot, "no list address"); yield break; }
        var request = WebRequest.Get(url);
        request.maxBytes = PromoSettings.MaxListBytes;
        request.timeoutSeconds = PromoSettings.RequestSeconds;
        yield return request.Send();
        if (request.error != null) { Fail(slot, $"list {url}: {request.error}"); yield break; }
        var body = request.text;
        Log.Info($"promotion '{slot.name}' list: {Shorten(body)}");
        if (!JsonRecords.TryFromJson(body, GameRecordsJson.Records.GIFCTAList, out var list, out var error)) { Fail(slot, $"list {url} is not a promotion list: {error}"); yield break; }
        list!._list ??= new List<AdBase>();
        list._list.RemoveAll(e => e == null);
        slot._GIFCTAList = list;
        if (list._list.Count == 0)
        {
            slot.status = "no promotions";
            yield break;
        }
        slot._finalAdBase = list._list[0];
        yield return StartCoroutine(LoadPicture(slot._finalAdBase.GIFUrl, slot.name, slot, (anim, gif) =>
        {
            slot._gifloaded?.Dispose();
            slot._gifloaded = anim;
            slot.loadedGif = gif;
            slot.status = "decoded";
            if (slot._Adtype != ADType.Interstitial && SceneManager.GetActiveScene().buildIndex == MainMenuBuildIndex) ShowAd(slot);
        }));
    }

    /// <summary>Advances the slot to its next promotion and shows the decoded animation.</summary>
    public void ShowAd(GIFCTA_adObj slot)
    {
        if (slot == null) return;
        var entries = slot._GIFCTAList?._list;
        int count = entries?.Count ?? 0;
        slot.adcounter++;
        if (slot.adcounter >= count || slot.adcounter < 0) slot.adcounter = 0;
        if (count > 0) slot._finalAdBase = entries![slot.adcounter];
        if (slot._gifloaded == null || slot._gifloaded.frameCount == 0) return;

        if (slot.RootTint) slot.RootTint!.SetActive(true);
        if (slot._AD_Image) slot._AD_Image!.gameObject.SetActive(true);
        if (slot._AnimImg) slot._AnimImg!.Play(slot._gifloaded, RestAfterLoops);
        if (slot.Cgrp) slot.Cgrp!.alpha = 1f;
        SizeToPicture(slot._AD_Image, slot._gifloaded);
        if (slot._CTABtn)
        {
            slot._CTABtn!.onClick.RemoveAllListeners();
            slot._CTABtn.onClick.AddListener(() => CTAFunc(slot._finalAdBase?.CTA_android_Url, slot._finalAdBase?.CTA_ios_Url, slot));
        }
        if (slot._CloseBtn) slot._CloseBtn!.onClick.AddListener(() => HideAD(slot));
        slot.status = "shown";
        try { EngineAnalytics.CustomEvent(KindName(slot._Adtype) + "_gif_shown"); }
        catch (Exception e) { Log.Caught(e, "promotion event"); }

        // the slot holds one animation: fetch the entry now in use when it has a picture of its own
        var gif = slot._finalAdBase?.GIFUrl;
        if (!string.IsNullOrEmpty(gif) && gif != slot.loadedGif && gif != slot.loadingGif && isActiveAndEnabled)
        {
            slot.loadingGif = gif;
            StartCoroutine(LoadPicture(gif, slot.name, slot, (anim, url) =>
            {
                if (slot.loadingGif == url) slot.loadingGif = null;
                slot._gifloaded?.Dispose();
                slot._gifloaded = anim;
                slot.loadedGif = url;
                if (IsVisible(slot._AD_Image))
                {
                    if (slot._AnimImg) slot._AnimImg!.Play(anim, RestAfterLoops);
                    SizeToPicture(slot._AD_Image, anim);
                }
            }, () => { if (slot.loadingGif == gif) slot.loadingGif = null; }));
        }
    }

    /// <summary>Hides the slot's picture and backdrop; the frames stay for the next show.</summary>
    public void HideAD(GIFCTA_adObj slot)
    {
        if (slot == null) return;
        HideParts(slot._AD_Image, slot.RootTint);
        if (slot._gifloaded != null) slot.status = "hidden";
    }

    /// <summary>Opens the promotion's store page (http, https or a store link, never through a shell).</summary>
    public void CTAFunc(string? androidurl, string? iosurl, GIFCTA_adObj slot)
    {
        try { ShareAndRate.OpenOrTell(androidurl); } // without a browser the player is told, as Rate and No ads do
        catch (Exception e) { Log.Caught(e, "promotion link"); }
        try { EngineAnalytics.CustomEvent(KindName(slot?._Adtype ?? ADType.Banner) + "_gif_Clicked"); }
        catch (Exception e) { Log.Caught(e, "promotion event"); }
    }

    /// <summary>True for an interstitial slot whose picture is not on screen.</summary>
    public bool InterstititalClosed(GIFCTA_adObj slot)
        => slot != null && slot._Adtype == ADType.Interstitial && !IsVisible(slot._AD_Image);

    // ---- the directly linked slot ------------------------------------------------------

    /// <summary>Downloads and decodes the slot's own GIF; shows it in a gameplay scene.</summary>
    public void GetDirectAd(GIFCTA_DemandadObj slot)
    {
        if (slot == null || !isActiveAndEnabled) return;
        StartCoroutine(LoadPicture(slot._finalAdBase?.GIFUrl, "direct", null, (anim, _) =>
        {
            slot._gifloaded?.Dispose();
            slot._gifloaded = anim;
            if (slot._Adtype != ADType.Interstitial && SceneManager.GetActiveScene().buildIndex > 2) ShowAdDemand(slot);
        }));
    }

    public void ShowAdDemand(GIFCTA_DemandadObj slot)
    {
        if (slot == null || slot._gifloaded == null || slot._gifloaded.frameCount == 0) return;
        if (slot.RootTint) slot.RootTint!.SetActive(false);
        if (slot._AD_Image) slot._AD_Image!.gameObject.SetActive(true);
        if (slot._AnimImg) slot._AnimImg!.Play(slot._gifloaded, RestAfterLoops);
        if (slot.Cgrp) slot.Cgrp!.alpha = 1f;
        SizeToPicture(slot._AD_Image, slot._gifloaded);
        if (slot._CTABtn)
        {
            slot._CTABtn!.onClick.RemoveAllListeners();
            slot._CTABtn.onClick.AddListener(() => CTAFuncDemand(slot._finalAdBase?.CTA_android_Url, slot._finalAdBase?.CTA_ios_Url, slot));
        }
        if (slot._CloseBtn) slot._CloseBtn!.onClick.AddListener(() => HideAdDemand(slot));
    }

    public void HideAdDemand(GIFCTA_DemandadObj slot)
    {
        if (slot == null) return;
        HideParts(slot._AD_Image, slot.RootTint);
    }

    public void CTAFuncDemand(string? androidurl, string? iosurl, GIFCTA_DemandadObj slot)
    {
        try { ShareAndRate.OpenOrTell(androidurl); } // without a browser the player is told, as Rate and No ads do
        catch (Exception e) { Log.Caught(e, "promotion link"); }
        try { EngineAnalytics.CustomEvent(KindName(slot?._Adtype ?? ADType.Banner) + "_gif_Clicked"); }
        catch (Exception e) { Log.Caught(e, "promotion event"); }
    }

    // ---- download and decoding ---------------------------------------------------------

    /// <summary>True when a promotion's GIF address has the accepted form.</summary>
    public static bool IsGifAddress(string? url) => url != null && url.Length <= MaxUrlLength && s_gifUrl.Value.IsMatch(url);

    private IEnumerator LoadPicture(string? gif, string label, GIFCTA_adObj? slot, Action<GifAnimation, string> done, Action? failed = null)
    {
        if (string.IsNullOrEmpty(gif)) { failed?.Invoke(); yield break; }
        if (!IsGifAddress(gif)) { Fail(slot, label, "Wrong URL!"); failed?.Invoke(); yield break; }
        if (slot != null && slot.status != "shown" && slot.status != "hidden") slot.status = "loading picture";
        var request = WebRequest.Get(gif);
        request.maxBytes = PromoSettings.MaxGifBytes;
        request.timeoutSeconds = PromoSettings.RequestSeconds;
        request.Send();
        while (request.keepWaiting) yield return null;
        if (request.error != null) { Fail(slot, label, $"{gif}: {request.error}"); failed?.Invoke(); yield break; }

        var frames = new List<GifFrame>();
        GifDecoder.GifInfo info = default;
        IEnumerator<GifFrame>? decoder = null;
        string? problem = null;
        try
        {
            info = GifDecoder.Inspect(request.data);
            decoder = GifDecoder.Frames(request.data, label).GetEnumerator();
        }
        catch (FormatException e) { problem = e.Message; }
        try
        {
            // one GIF frame per engine frame, so a long animation never stalls the loop
            while (decoder != null)
            {
                bool more;
                try { more = decoder.MoveNext(); }
                catch (FormatException e) { problem = e.Message; break; }
                if (!more) break;
                frames.Add(decoder.Current);
                if (slot != null && slot._gifloaded == null) slot.status = $"decoding {frames.Count}/{info.frameCount}";
                yield return null;
            }
        }
        finally { decoder?.Dispose(); }
        if (problem == null && frames.Count > 0)
        {
            done(new GifAnimation(info.width, info.height, frames), gif);
            yield break;
        }
        foreach (var f in frames) f.picture.ReleasePixels();
        Fail(slot, label, $"{gif}: {problem ?? "no frames"}");
        failed?.Invoke();
    }

    private static void Fail(GIFCTA_adObj slot, string message) => Fail(slot, slot.name, message);

    private static void Fail(GIFCTA_adObj? slot, string label, string message)
    {
        if (slot != null && slot._gifloaded == null) slot.status = "failed: " + message;
        Log.Warning($"promotion '{label}': {message}");
    }

    private static string Shorten(string body)
    {
        var oneLine = body.Replace('\n', ' ').Replace('\r', ' ');
        return oneLine.Length <= 400 ? oneLine : oneLine[..400] + "…";
    }

    private static string KindName(ADType kind) => kind.ToString().ToLowerInvariant();

    private static void SizeToPicture(Image? image, GifAnimation anim)
    {
        if (image && image!.uiRect is { } rect) rect.SetSize(new Vector2(anim.width, anim.height));
    }

    private static void HideParts(Image? image, GameObject? tint)
    {
        if (image) image!.gameObject.SetActive(false);
        if (tint) tint!.SetActive(false);
    }

    private static bool IsVisible(Image? image) => image && image!.gameObject.activeInHierarchy;

    /// <summary>What each slot shows, for the state dump.</summary>
    public static object? DumpSlots()
    {
        var m = Instance;
        if (!m) return null;
        var slots = new List<object?>();
        foreach (var s in m!._adObjs)
        {
            if (s == null) continue;
            slots.Add(new Dictionary<string, object?>
            {
                ["name"] = s.name,
                ["kind"] = s._Adtype.ToString(),
                ["status"] = s.status,
                ["visible"] = IsVisible(s._AD_Image),
                ["list"] = s._hostedJsonUrl,
                ["entries"] = s._GIFCTAList?._list?.Count ?? 0,
                ["adcounter"] = s.adcounter,
                ["gif"] = s.loadedGif,
                ["link"] = s._finalAdBase?.CTA_android_Url,
                ["frames"] = s._gifloaded?.frameCount ?? 0,
                ["frameShown"] = s._AnimImg ? s._AnimImg!.frameIndex : null,
            });
        }
        return slots;
    }
}
