namespace Tallyfoss.Engine;

/// <summary>A decoded animation: its frames in order. Textures are made on first draw and freed by <see cref="Dispose"/>.</summary>
public sealed class GifAnimation : IDisposable
{
    public GifAnimation(int width, int height, IReadOnlyList<GifFrame> frames)
    {
        this.width = width;
        this.height = height;
        this.frames = frames;
    }

    public int width { get; }

    public int height { get; }

    public IReadOnlyList<GifFrame> frames { get; }

    public int frameCount => frames.Count;

    /// <summary>Seconds of one pass through every frame.</summary>
    public float duration
    {
        get
        {
            float d = 0;
            foreach (var f in frames) d += f.delay;
            return d;
        }
    }

    public void Dispose()
    {
        foreach (var f in frames) f.picture.ReleasePixels();
    }
}
