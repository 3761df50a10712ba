using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// What the renderer needs to draw one shatter fragment: the sprite it was cut from and the
/// piece's outline in the sprite's local units (the fragment object has the pose the whole
/// sprite had, so drawing the sprite clipped to <see cref="polygon"/> shows the piece).
/// </summary>
public sealed class FragmentInfo : Component
{
    /// <summary>Name of the sprite the piece shows.</summary>
    public string sprite = "";

    /// <summary>The piece's outline, counter-clockwise, in the sprite object's local units.</summary>
    public Vector2[] polygon = Array.Empty<Vector2>();

    /// <summary>Lower-left corner of the whole outline that was cut, local units (maps points to the sprite's area).</summary>
    public Vector2 sourceMin;

    /// <summary>Size of the whole outline that was cut, local units.</summary>
    public Vector2 sourceSize = Vector2.One;

    /// <summary>Name of the object that shattered.</summary>
    public string sourceName = "";
}
