using Microsoft.Xna.Framework.Graphics;

namespace Tallyfoss.Engine;

/// <summary>One texture of a sprite atlas, premultiplied RGBA. Exists only on the window host.</summary>
internal sealed class AtlasPage : IDisposable
{
    public AtlasPage(Texture2D texture, string name)
    {
        Texture = texture;
        Name = name;
    }

    public Texture2D Texture { get; }

    public string Name { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    public void Dispose() => Texture.Dispose();
}
