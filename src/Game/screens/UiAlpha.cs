using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Opacity of the things panels and fades change: UI images and texts, sprites and world texts.</summary>
public static class UiAlpha
{
    /// <summary>Every fadeable component in the element and below it, inactive ones included.</summary>
    public static List<Component> FadeablesIn(Transform element)
    {
        var list = new List<Component>();
        foreach (var c in element.gameObject.GetComponentsInChildren<Component>(true))
            if (IsFadeable(c)) list.Add(c);
        return list;
    }

    public static bool IsFadeable(Component c) => c is Graphic || c is SpriteRenderer || c is WorldText || c is IFadeable;

    public static float Get(Component c) => c switch
    {
        Graphic g => g.alpha,
        SpriteRenderer r => r.color.A / 255f,
        WorldText w => w.color.A / 255f,
        IFadeable f => f.alpha,
        _ => 1f,
    };

    public static void Set(Component c, float a)
    {
        switch (c)
        {
            case Graphic g: g.alpha = a; break;
            case SpriteRenderer r: r.color = WithAlpha(r.color, a); break;
            case WorldText w: w.color = WithAlpha(w.color, a); break;
            case IFadeable f: f.alpha = a; break;
        }
    }

    private static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(a * 255f), 0, 255));

    /// <summary>The first fadeable component of an object, or null.</summary>
    public static Component? FirstOn(GameObject go)
    {
        foreach (var c in go.Components)
            if (IsFadeable(c)) return c;
        return null;
    }

    /// <summary>A tween of one component's opacity.</summary>
    public static Tween Fade(Component c, float to, float duration) => Tweens.To(() => Get(c), a => Set(c, a), to, duration, c);
}
