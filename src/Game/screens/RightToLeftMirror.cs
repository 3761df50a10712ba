using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Lays a row of interface out the other way round while the texts are in a right-to-left language:
/// its direct children change sides (position, anchors and pivot mirrored about its centre), texts
/// aligned to one side align to the other, and sliders fill from the other end. Pictures are not
/// flipped, and what is centred stays. Goes on rows that pair a label with a value (settings, badges),
/// so they read from the right as Arabic does.
/// </summary>
public class RightToLeftMirror : Behaviour
{
    /// <summary>Only the children that carry a text change sides (a panel whose buttons keep their places).</summary>
    public bool onlyTexts;

    private readonly record struct Placement(UiRect rect, Vector2 position, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Text? text, TextAnchor alignment, Slider? slider, SliderDirection direction);

    private List<Placement>? _placements;
    private bool _mirrored;

    /// <summary>True while the table language is written right to left.</summary>
    public static bool RightToLeft => IsRightToLeft(GameTexts.CurrentLanguage);

    /// <summary>The table languages written right to left.</summary>
    public static bool IsRightToLeft(string? language) => language == "Arabic";

    /// <summary>True while this row is laid out right to left.</summary>
    public bool Mirrored => _mirrored;

    protected override void Start()
    {
        GameTexts.LanguageChanged += Apply;
        Apply();
    }

    protected override void OnDestroy() => GameTexts.LanguageChanged -= Apply;

    /// <summary>Takes the row's layout as it is now as the left-to-right one (after building it in code).</summary>
    public void Capture()
    {
        bool was = _mirrored;
        if (was) Lay(false);
        _placements = new List<Placement>();
        foreach (var child in transform.Children)
        {
            if (child.GetComponent<UiRect>() is not { } r) continue;
            var t = child.GetComponent<Text>();
            if (onlyTexts && t == null) continue;
            var s = child.GetComponent<Slider>();
            _placements.Add(new Placement(r, r.anchoredPosition, r.anchorMin, r.anchorMax, r.pivot, t, t?.alignment ?? TextAnchor.MiddleCenter, s, s?.direction ?? SliderDirection.LeftToRight));
        }
        if (was) Lay(true);
    }

    /// <summary>Lays the row out for the current language.</summary>
    public void Apply()
    {
        if (_placements == null) Capture();
        bool rtl = RightToLeft;
        if (rtl != _mirrored) Lay(rtl);
    }

    private void Lay(bool rtl)
    {
        _mirrored = rtl;
        foreach (var p in _placements!)
        {
            if (!p.rect) continue;
            p.rect.anchorMin = rtl ? new Vector2(1 - p.anchorMax.X, p.anchorMin.Y) : p.anchorMin;
            p.rect.anchorMax = rtl ? new Vector2(1 - p.anchorMin.X, p.anchorMax.Y) : p.anchorMax;
            p.rect.pivot = rtl ? new Vector2(1 - p.pivot.X, p.pivot.Y) : p.pivot;
            p.rect.anchoredPosition = rtl ? new Vector2(-p.position.X, p.position.Y) : p.position;
            if (p.text) p.text!.alignment = rtl ? Swapped(p.alignment) : p.alignment;
            if (p.slider)
            {
                p.slider!.direction = rtl ? Swapped(p.direction) : p.direction;
                p.slider.SetValueWithoutNotify(p.slider.value); // the fill and the handle move to the new end
            }
        }
    }

    /// <summary>The same row of the box, the other side (centred stays centred).</summary>
    public static TextAnchor Swapped(TextAnchor a)
    {
        int v = (int)a, col = v % 3;
        return (TextAnchor)(v - col + (2 - col));
    }

    private static SliderDirection Swapped(SliderDirection d) => d switch
    {
        SliderDirection.LeftToRight => SliderDirection.RightToLeft,
        SliderDirection.RightToLeft => SliderDirection.LeftToRight,
        _ => d,
    };
}
