using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// What the overlays tell the renderer before the world is drawn: the boxes they will cover with opaque
/// pixels (screen pixels as the painter takes them: left, bottom, right, top), so the world under them
/// need not be drawn, and a dim over everything drawn before a point of theirs, so it can be drawn
/// darker in the first place instead of covered with a blended screen-wide quad.
/// </summary>
public sealed class FrameCovers
{
    public List<Vector4> boxes { get; } = new();

    /// <summary>The share of light everything drawn before the dim keeps (1: no dim).</summary>
    public float light { get; set; } = 1f;

    internal void Clear()
    {
        boxes.Clear();
        light = 1f;
    }
}
