using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>Maps a collider's local points into the space of the body it hangs on.</summary>
internal readonly struct ShapeFrame
{
    public readonly Matrix ToBody;
    public readonly float RadiusScale;
    public readonly bool Mirrored;

    public ShapeFrame(Matrix toBody, Vector3 lossyScale)
    {
        ToBody = toBody;
        RadiusScale = MathF.Max(MathF.Abs(lossyScale.X), MathF.Abs(lossyScale.Y));
        Mirrored = lossyScale.X * lossyScale.Y < 0;
    }

    public Vector2 Map(Vector2 local) => Vector2.Transform(local, ToBody);
}
