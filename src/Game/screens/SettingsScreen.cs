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
    public const string ObjectName = "Settings";

    /// <summary>Step of the volume and scale arrows.</summary>
    public const int Step = 10;

    private static readonly Color Dim = new(0, 0, 0, 150);
    private static readonly Color Track = new(30, 34, 48, 230);
    private static readonly Color Fill = new(96, 196, 92, 255);
    private static readonly Color Knob = new(250, 250, 250, 255);

    private GameObject? _previousScope;
    private readonly List<Action> _refreshers = new();
    private GameObject? _confirm;
    private Transform _panel = null!;

    /// <summary>The open screen, if any.</summary>
    public static SettingsScreen? Current { get; private set; }

    private static int s_closedFrame = -1;

    /// <summary>True while the screen has the keyboard (also in the frame it closed in, so its Esc is not taken twice).</summary>
    public static bool HasKeyboard => Current || s_closedFrame == Time.frameCount;

    /// <summary>Opens the screen (or returns the open one).</summary>
    public static SettingsScreen Open()
    {
        if (Current && Current!.gameObject.activeInHierarchy) return Current;
        SoundEffectManager.PlayEffect(SoundEffectManager.Click);
        var go = new GameObject(ObjectName);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortOrder = 60; // over the promotions, under the adverts
        return go.AddComponent<SettingsScreen>();
    }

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
        GameTexts.LanguageChanged -= RefreshAll;
        GameSettings.Changed -= RefreshAll;
        if (UiSystem.Instance is { } ui && ui.focusScope == gameObject)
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
        s_closedFrame = Time.frameCount;
        Destroy(gameObject);
    }

    private static void StoredSettingsFlush() => Engine.Storage.StoredSettings.EndFrame();

    // ---- the controls' actions (also reachable by scripted runs through "call Settings OPERATION") ----

    public void MusicVolumeStep(int delta) => GameSettings.MusicVolume += delta;

    public void EffectsVolumeStep(int delta) => GameSettings.EffectsVolume += delta;

    public void UiScaleStep(int delta) => GameSettings.UiScale += delta;

    /// <summary>The next (or previous) of the table's languages.</summary>
    public void LanguageStep(int delta)
    {
        var all = GameTexts.Table.Languages;
        if (all.Count == 0) return;
        int at = Math.Max(0, IndexOf(all, GameTexts.CurrentLanguage));
        GameSettings.Language = all[((at + delta) % all.Count + all.Count) % all.Count];
    }

    public void WindowModeStep(int delta)
    {
        var modes = Enum.GetValues<WindowMode>();
        int at = Array.IndexOf(modes, GameSettings.WindowMode);
        GameSettings.WindowMode = modes[((at + delta) % modes.Length + modes.Length) % modes.Length];
    }

    public void WindowSizeStep(int delta)
    {
        var sizes = GameSettings.WindowSizes;
        int at = Array.IndexOf(sizes, GameSettings.WindowSize);
        if (at < 0) at = 0;
        else at = ((at + delta) % sizes.Length + sizes.Length) % sizes.Length;
        GameSettings.WindowSize = sizes[at];
    }

    /// <summary>Shows the confirmation of "reset progress".</summary>
    public void AskReset() => _confirm?.SetActive(true);

    public void ConfirmReset()
    {
        GameSettings.ResetProgress();
        _confirm?.SetActive(false);
    }

    public void CancelReset() => _confirm?.SetActive(false);

    private static int IndexOf(IReadOnlyList<string> list, string item)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == item) return i;
        return -1;
    }

    // ---- building ----------------------------------------------------------------------------

    private const float RowHeight = 58f;
    private const float ColumnWidth = 500f;

    private void Build()
    {
        var dim = Node("Dim", transform, Vector2.Zero, Vector2.Zero);
        var dimRect = dim.GetComponent<UiRect>()!;
        dimRect.anchorMin = Vector2.Zero;
        dimRect.anchorMax = Vector2.One;
        dim.AddComponent<Image>().color = Dim;

        var panel = Node("Panel", transform, Vector2.Zero, new Vector2(1120, 660));
        var panelImage = panel.AddComponent<Image>();
        panelImage.sprite = Resources.Load<Sprite>("panel");
        panelImage.type = ImageType.Sliced;
        _panel = panel.transform;
        Label(_panel, "Title", "Menu.Settings", new Vector2(0, 285), new Vector2(600, 70), 40);

        float top = 200;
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
        ChoiceRow("WindowSize", "Settings.WindowSize", At(left, row++), () => $"{GameSettings.WindowSize.w} x {GameSettings.WindowSize.h}", WindowSizeStep);

        row = 0;
        ToggleRow("VSync", "Settings.VSync", At(right, row++), () => GameSettings.VSync, v => GameSettings.VSync = v);
        ChoiceRow("UiScale", "Settings.UiScale", At(right, row++), () => GameSettings.UiScale + " %", d => UiScaleStep(d * Step));
        ToggleRow("ReducedShake", "Settings.ReducedShake", At(right, row++), () => GameSettings.ReducedShake, v => GameSettings.ReducedShake = v);
        ToggleRow("ReducedFlashing", "Settings.ReducedFlashing", At(right, row++), () => GameSettings.ReducedFlashing, v => GameSettings.ReducedFlashing = v);
        ToggleRow("BottleOutline", "Settings.BottleOutline", At(right, row++), () => GameSettings.BottleOutline, v => GameSettings.BottleOutline = v);
        ToggleRow("NoAds", "Settings.NoAds", At(right, row++), () => GameSettings.NoAds || GameSettings.NoAdsFromCommandLine, v => GameSettings.NoAds = v);
        MakeButton(_panel, "ResetProgress", "button_red", At(right, row++) + new Vector2(0, -4), new Vector2(360, 54), "Settings.ResetProgress", AskReset);

        var back = MakeButton(_panel, "Back", "button_green", new Vector2(0, -275), new Vector2(280, 70), "Common.Back", Close);
        back.gameObject.AddComponent<EscapeButton>();

        BuildConfirmation();
    }

    private void BuildConfirmation()
    {
        var c = Node("Confirm", transform, Vector2.Zero, Vector2.Zero);
        var r = c.GetComponent<UiRect>()!;
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        c.AddComponent<Image>().color = Dim;
        var box = Node("Box", c.transform, Vector2.Zero, new Vector2(720, 340));
        var img = box.AddComponent<Image>();
        img.sprite = Resources.Load<Sprite>("panel");
        img.type = ImageType.Sliced;
        var q = Label(box.transform, "Question", "Settings.ResetQuestion", new Vector2(0, 60), new Vector2(640, 150), 28);
        q.alignment = TextAnchor.MiddleCenter;
        MakeButton(box.transform, "Yes", "button_red", new Vector2(-150, -100), new Vector2(240, 70), "Settings.ResetProgress", ConfirmReset);
        var no = MakeButton(box.transform, "No", "button_green", new Vector2(150, -100), new Vector2(240, 70), "Common.No", CancelReset);
        no.gameObject.AddComponent<EscapeButton>();
        _confirm = c;
        c.SetActive(false);
    }

    private GameObject Row(string name, string labelKey, Vector2 at)
    {
        var row = Node(name, _panel, at, new Vector2(ColumnWidth, RowHeight - 6));
        Label(row.transform, "Label", labelKey, new Vector2(-ColumnWidth / 4 - 10, 0), new Vector2(ColumnWidth / 2 - 10, RowHeight - 6), 24).alignment = TextAnchor.MiddleLeft;
        return row;
    }

    private void SliderRow(string name, string labelKey, Vector2 at, Func<int> get, Action<int> set, Action<int> step)
    {
        var row = Row(name, labelKey, at);
        float x = ColumnWidth / 4;
        MakeButton(row.transform, "Less", "button_blue", new Vector2(x - 105, 0), new Vector2(40, 44), null, () => step(-Step));
        SetLabel(row.transform.Find("Less")!, "-");
        MakeButton(row.transform, "More", "button_blue", new Vector2(x + 105, 0), new Vector2(40, 44), null, () => step(Step));
        SetLabel(row.transform.Find("More")!, "+");

        var sliderGo = Node("Slider", row.transform, new Vector2(x, 0), new Vector2(150, 26));
        sliderGo.AddComponent<Image>().color = Track;
        var fillArea = Node("FillArea", sliderGo.transform, Vector2.Zero, Vector2.Zero);
        Stretch(fillArea);
        var fill = Node("Fill", fillArea.transform, Vector2.Zero, Vector2.Zero);
        Stretch(fill);
        fill.AddComponent<Image>().color = Fill;
        var handleArea = Node("HandleArea", sliderGo.transform, Vector2.Zero, Vector2.Zero);
        Stretch(handleArea);
        var handle = Node("Handle", handleArea.transform, Vector2.Zero, new Vector2(14, 38));
        handle.AddComponent<Image>().color = Knob;
        var value = Label(row.transform, "Value", null, new Vector2(x, 0), new Vector2(150, 26), 18);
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
    }

    private void ToggleRow(string name, string labelKey, Vector2 at, Func<bool> get, Action<bool> set)
    {
        var row = Row(name, labelKey, at);
        var box = Node("Toggle", row.transform, new Vector2(ColumnWidth / 4, 0), new Vector2(86, 44));
        var back = box.AddComponent<Image>();
        back.color = Track;
        var mark = Node("On", box.transform, new Vector2(0, 0), new Vector2(78, 36));
        var markImage = mark.AddComponent<Image>();
        markImage.color = Fill;
        markImage.raycastTarget = false;
        var state = Label(box.transform, "State", null, Vector2.Zero, new Vector2(86, 44), 20);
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
    }

    private void ChoiceRow(string name, string labelKey, Vector2 at, Func<string> show, Action<int> step)
    {
        var row = Row(name, labelKey, at);
        float x = ColumnWidth / 4;
        MakeButton(row.transform, "Previous", "button_blue", new Vector2(x - 105, 0), new Vector2(40, 44), null, () => step(-1));
        SetLabel(row.transform.Find("Previous")!, "<");
        MakeButton(row.transform, "Next", "button_blue", new Vector2(x + 105, 0), new Vector2(40, 44), null, () => step(1));
        SetLabel(row.transform.Find("Next")!, ">");
        var value = Label(row.transform, "Value", null, new Vector2(x, 0), new Vector2(160, 44), 22);
        _refreshers.Add(() => value.text = Shape(show()));
    }

    private void RefreshAll()
    {
        foreach (var r in _refreshers)
        {
            try { r(); }
            catch (Exception e) { Log.Caught(e, "settings screen"); }
        }
    }

    private static string Shape(string s) => Text.TextShaper?.Invoke(s) ?? s;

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

    private static void Stretch(GameObject go)
    {
        var r = go.GetComponent<UiRect>()!;
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.sizeDelta = Vector2.Zero;
    }

    private static Text Label(Transform parent, string name, string? key, Vector2 at, Vector2 size, int fontSize)
    {
        var go = Node(name, parent, at, size);
        var t = go.AddComponent<Text>();
        t.fontSize = fontSize;
        t.bold = true;
        t.color = Color.White;
        t.bestFit = true;
        t.minSize = 12;
        t.maxSize = fontSize;
        t.outline = true;
        t.outlineColor = new Color(0, 0, 0, 153);
        t.raycastTarget = false;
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
        Label(go.transform, "Label", labelKey, Vector2.Zero, size - new Vector2(12, 8), 26);
        return b;
    }
}
