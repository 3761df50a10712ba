namespace Tallyfoss.Engine;

/// <summary>One composed picture of an animation: the whole canvas as it looks while the frame shows.</summary>
public sealed class GifFrame
{
    public GifFrame(Sprite picture, float delay, GifDisposal disposal)
    {
        this.picture = picture;
        this.delay = delay;
        this.disposal = disposal;
    }

    /// <summary>The picture, at the animation's pixel size, drawn with point filtering.</summary>
    public Sprite picture { get; }

    /// <summary>Seconds the frame stays on screen.</summary>
    public float delay { get; }

    public GifDisposal disposal { get; }
}
