/*
 * Takes the place of a real painter in interface tests: screen sprites, texts and clips are added
 * to lists in call order, for a test to read back. World sprites and transforms are ignored. Text
 * sizes come from length, size and Pitch alone, so layout results do not depend on a font.
 */
using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine.Tests.UI;

/// <summary>Records what the interface draws; text is 10 px wide per character per 20 px of size.</summary>
public sealed class FakePainter : IPainter
{
    public record SpriteCall(Sprite? sprite, RectangleF rect, Color tint, SpriteDrawOptions options);
    public record TextCall(string text, Vector2 position, float size, Color color, TextAlign align);

    public List<SpriteCall> Sprites { get; } = new();
    public List<TextCall> Texts { get; } = new();
    public List<string> Clips { get; } = new();

    /// <summary>
    /// Read from Input, so that drawing and pointer positions share one screen size.
    /// </summary>
    public int ScreenWidth => Input.screenWidth;
    public int ScreenHeight => Input.screenHeight;

    public void DrawSprite(Sprite? sprite, Matrix world, Color tint, bool flipX = false, bool flipY = false) { }

    public void DrawSpriteRect(Sprite? sprite, RectangleF screenRect, Color tint, in SpriteDrawOptions options = default)
        => Sprites.Add(new SpriteCall(sprite, screenRect, tint, options));

    /// <summary>
    /// Bold, vertical alignment and rotation are not recorded, so a test cannot check them here.
    /// </summary>
    public void DrawText(string text, Vector2 position, float sizePx, Color color, bool bold = false,
        TextAlign align = TextAlign.Left, TextVAlign valign = TextVAlign.Baseline, float rotationDegrees = 0f)
        => Texts.Add(new TextCall(text, position, sizePx, color, align));

    /// <summary>Width of a character over the size (a font change is a new pitch).</summary>
    public float Pitch { get; set; } = 0.5f;

    /// <summary>
    /// Four characters at size 20 measure 4 * 20 * 0.5 = 40 wide and 20 high, bold or not.
    /// </summary>
    public Vector2 MeasureText(string text, float sizePx, bool bold = false) => new(text.Length * sizePx * Pitch, sizePx);

    public float LineHeight(float sizePx, bool bold = false) => sizePx;

    /// <summary>
    /// Pushes and pops share one list, which shows how they nest.
    /// </summary>
    public void PushClip(RectangleF screenRect) => Clips.Add($"push {screenRect.x},{screenRect.y},{screenRect.width},{screenRect.height}");

    public void PopClip() => Clips.Add("pop");

    public void PushTransform(Matrix transform) { }

    public void PopTransform() { }
}
