namespace Tallyfoss.Engine;

public enum ScrollMovement
{
    /// <summary>The content can move anywhere.</summary>
    Unrestricted,
    /// <summary>The content is kept covering the viewport (or inside it when smaller).</summary>
    Clamped,
}
