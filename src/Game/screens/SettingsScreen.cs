using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// The settings screen, opened over the main menu or the pause panel: sound, language, window,
/// interface scale, comfort and accessibility switches, adverts and "reset progress" behind a
/// confirmation. Every control writes its setting at once (<see cref="GameSettings"/>), which puts
/// it in force at once. The keyboard moves among its controls only (the screen behind is out of
/// reach while it is open), the arrows beside a value step it, and Esc goes back.
/// </summary>
public class SettingsScreen : Behaviour
{
    /// <summary>
    /// Scripted runs address the screen by this object name, so changing it breaks their "call
    /// Settings ..." commands.
    /// </summary>
    public const string ObjectName = "Settings";

    /// <summary>Step of the volume and scale arrows.</summary>
    public const int Step = 10;

    /// <summary>Seconds a new window size stays without the player's word before the old one comes back.</summary>
    public const float KeepSizeSeconds = 10f;

    private static readonly Color Dim = new(0, 0, 0, 150);

    /// <summary>The brown of texts written on the game's panels (the fail panel's "Level", the store's labels).</summary>
    public static readonly Color Ink = new(0x5a, 0x3b, 0x1e, 255);

    private GameObject? _previousScope;
    private readonly List<Action> _refreshers = new();
    private GameObject? _confirm;
    private GameObject? _keepSize;
    private Text? _keepSizeQuestion;
    private (int w, int h)? _sizeOnTrial;
    private float _trialLeft;
    private int _trialShown = -1;
    private Transform _panel = null!;

    /// <summary>The open screen, if any.</summary>
    public static SettingsScreen? Current { get; private set; }

    /// <summary>
    /// Starts at -1 so that no real frame matches before the first close.
    /// </summary>
    private static int s_closedFrame = -1;

    /// <summary>True while the screen has the keyboard (also in the frame it closed in, so its Esc is not taken twice).</summary>
    public static bool HasKeyboard => Current || s_closedFrame == Time.frameCount;

    /// <summary>Opens the screen (or returns the open one).</summary>
    public static SettingsScreen Open()
    {
        // A screen whose object is inactive does not count as open: a new one is built and
        // replaces it as Current.
        if (Current && Current!.gameObject.activeInHierarchy) return Current;
        SoundEffectManager.PlayEffect(SoundEffectManager.Click);
        var go = new GameObject(ObjectName);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortOrder = 60; // over the promotions, under the adverts
        return go.AddComponent<SettingsScreen>();
    }

    /// <summary>
    /// The order matters: Build fills the list of refreshers, and the final RefreshAll gives the
    /// value texts their first content, since the rows create those texts empty.
    /// </summary>
    protected override void Awake()
    {
        Current = this;
        Build();
        // the screen behind stays where it is but out of the keyboard's reach
        if (UiSystem.Instance is { } ui)
        {
            _previousScope = ui.focusScope;
            ui.focusScope = gameObject;
            ui.SetFocus(null);
        }
        GameTexts.LanguageChanged += RefreshAll;
        GameSettings.Changed += RefreshAll;
        RefreshAll();
    }

    protected override void OnDestroy()
    {
        // a size on trial is not kept when the screen goes away unanswered
        if (_sizeOnTrial != null) DisplayControl.Apply(GameSettings.Display);
        GameTexts.LanguageChanged -= RefreshAll;
        GameSettings.Changed -= RefreshAll;
        if (UiSystem.Instance is { } ui && (ui.focusScope == gameObject || _keepSize != null && ui.focusScope == _keepSize))
        {
            ui.focusScope = _previousScope;
            ui.SetFocus(null);
        }
        if (Current == this) Current = null;
    }

    /// <summary>Back to the screen it was opened over.</summary>
    public void Close()
    {
        SoundEffectManager.PlayEffect(SoundEffectManager.Click);
        StoredSettingsFlush();
        // Recorded before the destruction, so HasKeyboard stays true for the rest of this frame
        // even once Current is cleared.
        s_closedFrame = Time.frameCount;
        Destroy(gameObject);
    }

    private static void StoredSettingsFlush() => Engine.Storage.StoredSettings.EndFrame();

    // ---- the controls' actions (also reachable by scripted runs through "call Settings OPERATION") ----

    public void MusicVolumeStep(int delta) => GameSettings.MusicVolume += delta;

    public void EffectsVolumeStep(int delta) => GameSettings.EffectsVolume += delta;

    /// <summary>
    /// Adds the delta as given and applies no limit here. The row's arrows pass whole steps of 10,
    /// while a scripted call may pass any number.
    /// </summary>
    public void UiScaleStep(int delta) => GameSettings.UiScale += delta;

    /// <summary>The next (or previous) of the table's languages.</summary>
    public void LanguageStep(int delta)
    {
        var all = GameTexts.Table.Languages;
        if (all.Count == 0) return;
        // A current language missing from the table gives -1, which is raised to 0, so it is
        // treated as the first language and "next" selects the second.
        int at = Math.Max(0, IndexOf(all, GameTexts.CurrentLanguage));
        // The remainder is taken twice because C# keeps the sign of a negative one. With 3
        // languages, stepping back from index 0 gives -1 % 3 = -1, then -1 + 3 = 2, the last
        // language.
        GameSettings.Language = all[((at + delta) % all.Count + all.Count) % all.Count];
    }

    public void WindowModeStep(int delta)
    {
        var modes = Enum.GetValues<WindowMode>();
        int at = Array.IndexOf(modes, GameSettings.WindowMode);
        // Wraps at both ends like LanguageStep. An unlisted mode has index -1, so "next" lands on
        // the first mode.
        GameSettings.WindowMode = modes[((at + delta) % modes.Length + modes.Length) % modes.Length];
    }

    /// <summary>
    /// The next (or previous) window size the screen can show. It is put on trial, not stored: the window takes it
    /// at once, and it is kept only when the player says so within <see cref="KeepSizeSeconds"/> (a window that
    /// went off the screen leaves nothing to press, so silence brings the old size back).
    /// </summary>
    public void WindowSizeStep(int delta)
    {
        var sizes = GameSettings.OfferedWindowSizes;
        var now = _sizeOnTrial ?? GameSettings.WindowSize;
        int at = Array.IndexOf(sizes, now);
        if (at < 0) at = delta > 0 ? 0 : sizes.Length - 1;
        else at = ((at + delta) % sizes.Length + sizes.Length) % sizes.Length;
        var next = sizes[at];
        if (next == GameSettings.WindowSize && _sizeOnTrial == null) return;
        _sizeOnTrial = next;
        _trialLeft = KeepSizeSeconds;
        _trialShown = -1;
        DisplayControl.Apply(GameSettings.Display with { Width = next.w, Height = next.h });
        _keepSize?.SetActive(true);
        KeyboardIn(_keepSize);
        ShowTrial();
        RefreshAll();
    }

    /// <summary>The window size on trial, if any.</summary>
    public (int w, int h)? SizeOnTrial => _sizeOnTrial;

    /// <summary>Keeps the window size on trial: stored, and asked for at the next start.</summary>
    public void KeepSize()
    {
        if (_sizeOnTrial is not { } size) return;
        _sizeOnTrial = null;
        _keepSize?.SetActive(false);
        KeyboardIn(gameObject);
        GameSettings.WindowSize = size;
    }

    /// <summary>Back to the stored window size.</summary>
    public void RevertSize()
    {
        if (_sizeOnTrial == null) return;
        _sizeOnTrial = null;
        _keepSize?.SetActive(false);
        KeyboardIn(gameObject);
        DisplayControl.Apply(GameSettings.Display);
        RefreshAll();
    }

    /// <summary>The keys move among the controls of this part of the screen only (the question while it is asked).</summary>
    private static void KeyboardIn(GameObject? scope)
    {
        if (scope == null || UiSystem.Instance is not { } ui) return;
        ui.focusScope = scope;
        ui.SetFocus(null);
    }

    protected override void Update()
    {
        if (_sizeOnTrial == null) return;
        // real time: the pause panel behind may have stopped the game's clock
        _trialLeft -= Time.unscaledDeltaTime;
        if (_trialLeft <= 0) RevertSize();
        else ShowTrial();
    }

    private void ShowTrial()
    {
        int left = (int)MathF.Ceiling(_trialLeft);
        if (left == _trialShown || _keepSizeQuestion == null) return;
        _trialShown = left;
        _keepSizeQuestion.text = GameTexts.Get("Settings.KeepSizeQuestion").Replace("{0}", left.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>Shows the confirmation of "reset progress".</summary>
    public void AskReset() => _confirm?.SetActive(true);

    public void ConfirmReset()
    {
        GameSettings.ResetProgress();
        _confirm?.SetActive(false);
    }

    public void CancelReset() => _confirm?.SetActive(false);

    /// <summary>
    /// IReadOnlyList has no IndexOf of its own. The comparison is exact, including case, and -1
    /// means not found.
    /// </summary>
    private static int IndexOf(IReadOnlyList<string> list, string item)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == item) return i;
        return -1;
    }

    // ---- building ----------------------------------------------------------------------------
    // The look is the game's own panels': the cream panel with the ribbon header carrying the title, brown
    // labels on the panel, white outlined words only on buttons and bars, switches drawn as the game's buttons.

    private const float RowHeight = 58f;
    private const float ColumnWidth = 500f;
    private const float ValueX = ColumnWidth / 4;

    private readonly List<RightToLeftMirror> _mirrors = new();
    private readonly List<(Text previous, Text next)> _chevrons = new();

    private void Build()
    {
        var dim = Node("Dim", transform, Vector2.Zero, Vector2.Zero);
        var dimRect = dim.GetComponent<UiRect>()!;
        dimRect.anchorMin = Vector2.Zero;
        dimRect.anchorMax = Vector2.One;
        dim.AddComponent<Image>().color = Dim;

        var panel = Node("Panel", transform, new Vector2(0, -22), new Vector2(1120, 628));
        var panelImage = panel.AddComponent<Image>();
        panelImage.sprite = Resources.Load<Sprite>("panel");
        panelImage.type = ImageType.Sliced;
        _panel = panel.transform;
        var header = Node("Header", _panel, new Vector2(0, 314), new Vector2(560, 100));
        var headerImage = header.AddComponent<Image>();
        headerImage.sprite = Resources.Load<Sprite>("panel_header");
        headerImage.type = ImageType.Sliced;
        headerImage.raycastTarget = false;
        // the title stays a child of the panel (scripts and tests know it there), drawn on the ribbon
        var title = Label(_panel, "Title", "Menu.Settings", new Vector2(0, 320), new Vector2(500, 72), 40, LabelStyle.OnButton);
        title.outlineDistance = new Vector2(2, -2);

        float top = 210;
        var left = new Vector2(-275, 0);
        var right = new Vector2(275, 0);
        int row = 0;
        Vector2 At(Vector2 column, int r) => column + new Vector2(0, top - r * RowHeight);

        SliderRow("MusicVolume", "Settings.MusicVolume", At(left, row++), () => GameSettings.MusicVolume, v => GameSettings.MusicVolume = v, MusicVolumeStep);
        SliderRow("EffectsVolume", "Settings.EffectsVolume", At(left, row++), () => GameSettings.EffectsVolume, v => GameSettings.EffectsVolume = v, EffectsVolumeStep);
        ToggleRow("MuteMusic", "Settings.MuteMusic", At(left, row++), () => GameSettings.MusicMuted, v => GameSettings.MusicMuted = v);
        ToggleRow("MuteEffects", "Settings.MuteEffects", At(left, row++), () => GameSettings.EffectsMuted, v => GameSettings.EffectsMuted = v);
        ChoiceRow("Language", "Settings.Language", At(left, row++), () => GameTexts.Table.Get("Settings.LanguageName", GameTexts.CurrentLanguage), LanguageStep);
        ChoiceRow("WindowMode", "Settings.Window", At(left, row++), () => GameTexts.Get("Settings." + GameSettings.WindowMode), WindowModeStep);
        ChoiceRow("WindowSize", "Settings.WindowSize", At(left, row++), () =>
        {
            var size = _sizeOnTrial ?? GameSettings.WindowSize;
            return $"{size.w} x {size.h}";
        }, WindowSizeStep);

        row = 0;
        ToggleRow("VSync", "Settings.VSync", At(right, row++), () => GameSettings.VSync, v => GameSettings.VSync = v);
        ChoiceRow("UiScale", "Settings.UiScale", At(right, row++), () => GameSettings.UiScale + " %", d => UiScaleStep(d * Step));
        ToggleRow("ReducedShake", "Settings.ReducedShake", At(right, row++), () => GameSettings.ReducedShake, v => GameSettings.ReducedShake = v);
        ToggleRow("ReducedFlashing", "Settings.ReducedFlashing", At(right, row++), () => GameSettings.ReducedFlashing, v => GameSettings.ReducedFlashing = v);
        ToggleRow("BottleOutline", "Settings.BottleOutline", At(right, row++), () => GameSettings.BottleOutline, v => GameSettings.BottleOutline = v);
        ToggleRow("NoAds", "Settings.NoAds", At(right, row++), () => GameSettings.NoAds || GameSettings.NoAdsFromCommandLine, v => GameSettings.NoAds = v);
        MakeButton(_panel, "ResetProgress", "button_red", At(right, row++) + new Vector2(0, -4), new Vector2(360, 54), "Settings.ResetProgress", AskReset);

        var back = MakeButton(_panel, "Back", "button_green", new Vector2(0, -262), new Vector2(280, 70), "Common.Back", Close);
        back.gameObject.AddComponent<EscapeButton>();

        // in a right-to-left language the columns change sides too (the rows mirror themselves)
        _mirrors.Add(panel.AddComponent<RightToLeftMirror>());

        BuildConfirmation();
        BuildKeepSize();
        foreach (var m in _mirrors) m.Apply();
    }

    /// <summary>A modal box over the screen: the dim, the panel, a question; returns the box.</summary>
    private GameObject Dialog(string name, string? questionKey, out Text question)
    {
        var c = Node(name, transform, Vector2.Zero, Vector2.Zero);
        var r = c.GetComponent<UiRect>()!;
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        c.AddComponent<Image>().color = Dim;
        var box = Node("Box", c.transform, Vector2.Zero, new Vector2(720, 340));
        var img = box.AddComponent<Image>();
        img.sprite = Resources.Load<Sprite>("panel");
        img.type = ImageType.Sliced;
        question = Label(box.transform, "Question", questionKey, new Vector2(0, 60), new Vector2(640, 150), 28, LabelStyle.OnPanel);
        question.alignment = TextAnchor.MiddleCenter;
        question.wrap = true;
        return c;
    }

    private void BuildConfirmation()
    {
        var c = Dialog("Confirm", "Settings.ResetQuestion", out _);
        var box = c.transform.Find("Box")!;
        MakeButton(box, "Yes", "button_red", new Vector2(-150, -100), new Vector2(240, 70), "Settings.ResetProgress", ConfirmReset);
        var no = MakeButton(box, "No", "button_green", new Vector2(150, -100), new Vector2(240, 70), "Common.No", CancelReset);
        no.gameObject.AddComponent<EscapeButton>();
        _confirm = c;
        c.SetActive(false);
    }

    private void BuildKeepSize()
    {
        var c = Dialog("KeepSize", null, out var question);
        _keepSizeQuestion = question;
        var box = c.transform.Find("Box")!;
        MakeButton(box, "Keep", "button_green", new Vector2(-150, -100), new Vector2(240, 70), "Settings.Keep", KeepSize);
        var revert = MakeButton(box, "Revert", "button_blue", new Vector2(150, -100), new Vector2(240, 70), "Settings.Revert", RevertSize);
        revert.gameObject.AddComponent<EscapeButton>();
        _keepSize = c;
        c.SetActive(false);
    }

    private GameObject Row(string name, string labelKey, Vector2 at)
    {
        var row = Node(name, _panel, at, new Vector2(ColumnWidth, RowHeight - 6));
        Label(row.transform, "Label", labelKey, new Vector2(-ColumnWidth / 4 - 10, 0), new Vector2(ColumnWidth / 2 - 10, RowHeight - 6), 24, LabelStyle.OnPanel).alignment = TextAnchor.MiddleLeft;
        return row;
    }

    /// <summary>The row is finished: it lays itself out right to left in such languages.</summary>
    private void Done(GameObject row) => _mirrors.Add(row.AddComponent<RightToLeftMirror>());

    private void SliderRow(string name, string labelKey, Vector2 at, Func<int> get, Action<int> set, Action<int> step)
    {
        var row = Row(name, labelKey, at);
        MakeButton(row.transform, "Less", "button_blue", new Vector2(ValueX - 108, 0), new Vector2(44, 44), null, () => step(-Step));
        SetLabel(row.transform.Find("Less")!, "-");
        MakeButton(row.transform, "More", "button_blue", new Vector2(ValueX + 108, 0), new Vector2(44, 44), null, () => step(Step));
        SetLabel(row.transform.Find("More")!, "+");

        var sliderGo = Node("Slider", row.transform, new Vector2(ValueX, 0), new Vector2(128, 26));
        var track = sliderGo.AddComponent<Image>();
        track.sprite = Resources.Load<Sprite>("progress_bar_back");
        track.type = ImageType.Sliced;
        var fillArea = Node("FillArea", sliderGo.transform, Vector2.Zero, Vector2.Zero);
        Stretch(fillArea);
        var fill = Node("Fill", fillArea.transform, Vector2.Zero, Vector2.Zero);
        Stretch(fill);
        var fillImage = fill.AddComponent<Image>();
        fillImage.sprite = Resources.Load<Sprite>("progress_bar_fill");
        fillImage.type = ImageType.Sliced;
        fillImage.raycastTarget = false;
        // the handle's box spans the track's height plus its own: a round knob a little taller than the bar,
        // narrow enough that two rows' knobs stand apart
        var handleArea = Node("HandleArea", sliderGo.transform, Vector2.Zero, Vector2.Zero);
        Stretch(handleArea);
        var handle = Node("Handle", handleArea.transform, Vector2.Zero, new Vector2(34, 8));
        var knob = handle.AddComponent<Image>();
        knob.sprite = Resources.Load<Sprite>("button_round");
        knob.preserveAspect = true;
        knob.raycastTarget = false;
        var value = Label(row.transform, "Value", null, new Vector2(ValueX, 0), new Vector2(128, 26), 18, LabelStyle.OnButton);
        value.raycastTarget = false;

        var slider = sliderGo.AddComponent<Slider>();
        slider.minValue = 0;
        slider.maxValue = 100;
        slider.wholeNumbers = true;
        slider.fillRect = fill.GetComponent<UiRect>();
        slider.handleRect = handle.GetComponent<UiRect>();
        slider.navigable = false; // the arrows beside it take the keyboard
        slider.SetValueWithoutNotify(get());
        slider.onValueChanged.AddListener(v => set((int)MathF.Round(v)));
        _refreshers.Add(() =>
        {
            slider.SetValueWithoutNotify(get());
            value.text = get().ToString();
        });
        Done(row);
    }

    private void ToggleRow(string name, string labelKey, Vector2 at, Func<bool> get, Action<bool> set)
    {
        var row = Row(name, labelKey, at);
        // off: the game's grey button; on: its green one laid over it
        var box = Node("Toggle", row.transform, new Vector2(ValueX, 0), new Vector2(104, 46));
        var back = box.AddComponent<Image>();
        back.sprite = Resources.Load<Sprite>("button_grey_disabled");
        back.type = ImageType.Sliced;
        var mark = Node("On", box.transform, Vector2.Zero, new Vector2(104, 46));
        var markImage = mark.AddComponent<Image>();
        markImage.sprite = Resources.Load<Sprite>("button_green");
        markImage.type = ImageType.Sliced;
        markImage.raycastTarget = false;
        var state = Label(box.transform, "State", null, new Vector2(0, 2), new Vector2(92, 40), 20, LabelStyle.OnButton);
        state.raycastTarget = false;
        var toggle = box.AddComponent<Toggle>();
        toggle.graphic = markImage;
        toggle.targetGraphic = back;
        toggle.SetIsOnWithoutNotify(get());
        toggle.onValueChanged.AddListener(v =>
        {
            SoundEffectManager.PlayEffect(SoundEffectManager.Click);
            set(v);
        });
        _refreshers.Add(() =>
        {
            toggle.SetIsOnWithoutNotify(get());
            state.text = GameTexts.Get(get() ? "Settings.On" : "Settings.Off");
        });
        Done(row);
    }

    private void ChoiceRow(string name, string labelKey, Vector2 at, Func<string> show, Action<int> step)
    {
        var row = Row(name, labelKey, at);
        MakeButton(row.transform, "Previous", "button_blue", new Vector2(ValueX - 108, 0), new Vector2(44, 44), null, () => step(-1));
        MakeButton(row.transform, "Next", "button_blue", new Vector2(ValueX + 108, 0), new Vector2(44, 44), null, () => step(1));
        _chevrons.Add((row.transform.Find("Previous")!.GetComponentInChildren<Text>()!, row.transform.Find("Next")!.GetComponentInChildren<Text>()!));
        var value = Label(row.transform, "Value", null, new Vector2(ValueX, 0), new Vector2(164, 44), 22, LabelStyle.Value);
        // the text component shapes what it draws: the value goes in as written (logical order)
        _refreshers.Add(() => value.text = show());
        Done(row);
    }

    private void RefreshAll()
    {
        _trialShown = -1;
        if (_sizeOnTrial != null) ShowTrial();
        // the arrows point the way they step: outwards, whichever side "previous" is on
        bool rtl = RightToLeftMirror.RightToLeft;
        foreach (var (previous, next) in _chevrons)
        {
            previous.text = rtl ? ">" : "<";
            next.text = rtl ? "<" : ">";
        }
        foreach (var r in _refreshers)
        {
            try { r(); }
            catch (Exception e) { Log.Caught(e, "settings screen"); }
        }
    }

    private static void SetLabel(Transform button, string text)
    {
        if (button.GetComponentInChildren<Text>() is { } t) t.text = text;
    }

    private static GameObject Node(string name, Transform parent, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var r = go.AddComponent<UiRect>();
        r.sizeDelta = size;
        r.anchoredPosition = at;
        return go;
    }

    /// <summary>
    /// Anchors on the parent's opposite corners with no extra size make the element exactly as
    /// large as its parent: FillArea becomes 150 by 26 inside the slider.
    /// </summary>
    private static void Stretch(GameObject go)
    {
        var r = go.GetComponent<UiRect>()!;
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.sizeDelta = Vector2.Zero;
    }

    private enum LabelStyle
    {
        /// <summary>Written on the cream panel: brown, plain.</summary>
        OnPanel,
        /// <summary>A value on the panel: brown, bold.</summary>
        Value,
        /// <summary>On a button, a bar or the ribbon: white with a dark outline.</summary>
        OnButton,
    }

    private static Text Label(Transform parent, string name, string? key, Vector2 at, Vector2 size, int fontSize, LabelStyle style)
    {
        var go = Node(name, parent, at, size);
        var t = go.AddComponent<Text>();
        t.fontSize = fontSize;
        t.bestFit = true;
        t.minSize = 12;
        t.maxSize = fontSize;
        t.raycastTarget = false;
        t.bold = style != LabelStyle.OnPanel;
        t.color = style == LabelStyle.OnButton ? Color.White : Ink;
        if (style == LabelStyle.OnButton)
        {
            t.outline = true;
            t.outlineColor = new Color(0, 0, 0, 153);
        }
        if (key != null) go.AddComponent<LocalizedText>().SetKey(key);
        return t;
    }

    private static Button MakeButton(Transform parent, string name, string sprite, Vector2 at, Vector2 size, string? labelKey, Action onClick)
    {
        var go = Node(name, parent, at, size);
        var img = go.AddComponent<Image>();
        img.sprite = Resources.Load<Sprite>(sprite);
        img.type = ImageType.Sliced;
        var b = go.AddComponent<Button>();
        b.transition = SelectionTransition.SpriteSwap;
        b.highlightedSprite = Resources.Load<Sprite>(sprite + "_hover");
        b.pressedSprite = Resources.Load<Sprite>(sprite + "_pressed");
        b.onClick.AddListener(onClick);
        Label(go.transform, "Label", labelKey, new Vector2(0, 2), size - new Vector2(12, 8), 26, LabelStyle.OnButton);
        return b;
    }
}
