using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Entry and exit animation of an interface panel. Whenever the panel is shown its elements slide
/// in from above, below, the left and the right, fade in or grow from nothing, each group with its
/// own distance, duration and delays; <see cref="TweenOutAllElements"/> sends them away and then
/// hides the panel with every element back in its place. <see cref="AnimElements"/> pulse while
/// <see cref="ScaleLoopObjects"/> runs.
/// </summary>
public class UIBase : CommonUIActions
{
    public UiElementSet topElements = new();
    public UiElementSet bottomElements = new();
    public UiElementSet leftElements = new();
    public UiElementSet rightElements = new();
    public UiElementSet onlyFadeElements = new();
    public UiElementSet AnimElements = new();
    public UiElementSet scaleElements = new();

    public Ease momentEaseIn = Ease.OutBack;
    public Ease momentEaseOut = Ease.OutBounce;

    /// <summary>Kept for scene data; fade-outs start at once.</summary>
    public float outDelay = 0.1f;

    /// <summary>Elements may fade in.</summary>
    public bool needFade = true;

    /// <summary>The pulse may run.</summary>
    public bool IsScaleAnim = false;

    // Each sliding element's resting place, taken the first time the panel wakes.
    private readonly Dictionary<Transform, Vector3> _homes = new();

    private UiElementSet[] Sliding => new[] { topElements, bottomElements, leftElements, rightElements };

    private static readonly Vector3[] s_directions = { Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitX, Vector3.UnitX };

    protected override void Awake() => RememberHomes();

    protected override void OnEnable() => TweenInAllElements();

    private void RememberHomes()
    {
        foreach (var set in Sliding)
            foreach (var e in set?.elements ?? Array.Empty<Transform>())
                if (e != null && !_homes.ContainsKey(e)) _homes[e] = e.localPosition;
    }

    private Vector3 Home(Transform e) => _homes.TryGetValue(e, out var p) ? p : e.localPosition;

    /// <summary>The entry animation (runs each time the panel is shown).</summary>
    public void TweenInAllElements()
    {
        RememberHomes();
        var sliding = Sliding;
        for (int g = 0; g < sliding.Length; g++)
        {
            var set = sliding[g];
            if (set == null) continue;
            for (int i = 0; i < set.elements.Length; i++)
            {
                var e = set.elements[i];
                if (e == null) continue;
                float delay = set.DelayOf(i);
                if (set.needFade) FadeIn(e, set.time, delay);
                Tweens.Kill(e);
                var home = Home(e);
                e.localPosition = home + s_directions[g] * set.distance;
                e.LocalMove(home, set.time).SetDelay(delay).SetEase(momentEaseIn);
            }
        }
        if (onlyFadeElements != null)
            for (int i = 0; i < onlyFadeElements.elements.Length; i++)
                if (onlyFadeElements.elements[i] is { } e) FadeIn(e, onlyFadeElements.time, onlyFadeElements.DelayOf(i));
        if (scaleElements != null)
            for (int i = 0; i < scaleElements.elements.Length; i++)
            {
                if (scaleElements.elements[i] is not { } e) continue;
                Tweens.Kill(e);
                e.localScale = Vector3.Zero;
                e.Scale(Vector3.One, scaleElements.time).SetDelay(scaleElements.DelayOf(i)).SetEase(momentEaseIn);
            }
    }

    private void FadeIn(Transform element, float time, float delay)
    {
        if (!needFade) return;
        foreach (var c in UiAlpha.FadeablesIn(element))
        {
            Tweens.Kill(c);
            UiAlpha.Set(c, 0f);
            UiAlpha.Fade(c, 1f, time).SetDelay(delay).SetEase(momentEaseIn);
        }
    }

    private void FadeOut(Transform element, float time)
    {
        foreach (var c in UiAlpha.FadeablesIn(element))
        {
            Tweens.Kill(c);
            UiAlpha.Fade(c, 0f, time).SetEase(momentEaseOut);
        }
    }

    /// <summary>The exit animation; the panel hides itself when it is over.</summary>
    public void TweenOutAllElements()
    {
        float total = 0f;
        var sliding = Sliding;
        for (int g = 0; g < sliding.Length; g++)
        {
            var set = sliding[g];
            if (set == null) continue;
            for (int i = 0; i < set.elements.Length; i++)
            {
                var e = set.elements[i];
                if (e == null) continue;
                if (set.needFade) FadeOut(e, set.time);
                Tweens.Kill(e);
                e.LocalMove(Home(e) + s_directions[g] * set.distance, set.time).SetEase(momentEaseOut);
                if (i == 0) total += set.time;
            }
        }
        if (onlyFadeElements != null && onlyFadeElements.elements.Length > 0)
        {
            foreach (var e in onlyFadeElements.elements)
                if (e != null) FadeOut(e, onlyFadeElements.time);
            total += onlyFadeElements.time;
        }
        Invoke(nameof(OnCompleteTween), total + 0.2f);
    }

    /// <summary>Puts the sliding elements back in their places and hides the panel.</summary>
    public void OnCompleteTween()
    {
        foreach (var set in Sliding)
            foreach (var e in set?.elements ?? Array.Empty<Transform>())
                if (e != null)
                {
                    Tweens.Kill(e);
                    e.localPosition = Home(e);
                }
        gameObject.SetActive(false);
    }

    /// <summary>Starts the pulse of <see cref="AnimElements"/> (when <see cref="IsScaleAnim"/>).</summary>
    public void ScaleLoopObjects()
    {
        if (!IsScaleAnim || AnimElements == null) return;
        foreach (var e in AnimElements.elements)
            if (e != null) e.PunchScale(new Vector3(0.1f, 0.1f, 0.1f), 1f, 1).SetLoops(-1, LoopType.Yoyo);
    }

    public void StopScaleLoopObjects()
    {
        if (AnimElements == null) return;
        foreach (var e in AnimElements.elements)
            if (e != null) Tweens.Kill(e);
    }
}
