using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// Something an interface object shows (an image, a text). <see cref="color"/> is straight
/// alpha; fades change its alpha. A graphic with <see cref="raycastTarget"/> takes the pointer
/// over its rectangle (its object and the objects above it then handle the press).
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>Tint from a control's look (normal, highlighted, pressed, disabled), multiplied at drawing.</summary>
    internal Color stateTint = Color.White;

    /// <summary>Extra opacity from a control (a toggle's check mark while off is 0).</summary>
    internal float stateAlpha = 1f;

    /// <summary>The colour as drawn, before canvas group opacity.</summary>
    public Color drawColor
    {
        get
        {
            var c = color.ToVector4() * stateTint.ToVector4();
            c.W *= stateAlpha;
            return new Color(c);
        }
    }

    /// <summary>Alpha of <see cref="color"/> 0..1, for fades.</summary>
    public float alpha
    {
        get => color.A / 255f;
        set => color = new Color(color.R, color.G, color.B, (byte)Math.Clamp(MathF.Round(value * 255f), 0, 255));
    }

    public UiRect? uiRect => GetComponent<UiRect>();

    internal abstract void Draw(IPainter painter, in UiFrame frame, float groupAlpha);

    internal static Color WithAlpha(Color c, float alphaFactor)
    {
        var v = c.ToVector4();
        v.W *= alphaFactor;
        return new Color(v);
    }
}
