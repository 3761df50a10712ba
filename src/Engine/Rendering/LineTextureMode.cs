namespace Tallyfoss.Engine;

/// <summary>How a line's texture runs along it.</summary>
public enum LineTextureMode
{
    /// <summary>Once over the whole line, times the texture scale's x (a scale of 3 repeats it three times).</summary>
    Stretch,
    /// <summary>Texture scale's x repeats per world unit of length.</summary>
    Tile,
}
