using Microsoft.Xna.Framework.Graphics;

namespace Tallyfoss.Engine;

/// <summary>One texture of a sprite atlas, premultiplied RGBA. Exists only on the window host.</summary>
internal sealed class AtlasPage : IDisposable
{
    private static int s_nextId;

    public AtlasPage(Texture2D texture, string name)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Texture = texture;
        Name = name;
    }

    public Texture2D Texture { get; }

    /// <summary>Never 0 (0 stands for the plain white texture in batching).</summary>
    public int Id { get; }

    public string Name { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    public void Dispose() => Texture.Dispose();
}
