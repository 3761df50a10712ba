namespace Tallyfoss.Engine;

/// <summary>What a renderer draws with during one frame of the window host.</summary>
internal sealed class RenderContext
{
    public RenderContext(Batcher batcher, TextDrawer text)
    {
        Batcher = batcher;
        Text = text;
    }

    public Batcher Batcher { get; }

    public TextDrawer Text { get; }

    /// <summary>Interpolation fraction between the last two fixed steps.</summary>
    public float Alpha;

    /// <summary>Back-buffer pixels per world unit with the current camera.</summary>
    public float PixelsPerUnit = 72f;
}
