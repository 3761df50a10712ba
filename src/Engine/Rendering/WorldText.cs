using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// Text placed in the world (signs, floating numbers), anchored at the object's position and
/// turned and scaled with it. <see cref="characterSize"/> is the font size in world units.
/// The text is drawn as given (right-to-left scripts must be reshaped beforehand).
/// </summary>
public sealed class WorldText : Renderer
{
    public string text = "";

    public float characterSize = 0.5f;

    public Color color = Color.White;

    public bool bold;

    public TextAlign alignment = TextAlign.Center;

    public TextVAlign verticalAlignment = TextVAlign.Middle;

    internal override int BatchKey => -1;

    internal override void Draw(RenderContext ctx)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0) return;
        var m = DrawMatrix(ctx.Alpha);
        var s = transform.lossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        ctx.Text.Draw(text, m, characterSize, Batcher.Premultiply(color), bold, alignment, verticalAlignment, ctx.PixelsPerUnit * scale);
    }
}
