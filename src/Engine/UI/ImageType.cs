namespace Tallyfoss.Engine;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>Stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-sliced with the sprite's border: corners keep their size.</summary>
    Sliced,
    /// <summary>Partly shown by <see cref="Image.fillMethod"/> and <see cref="Image.fillAmount"/>.</summary>
    Filled,
}
