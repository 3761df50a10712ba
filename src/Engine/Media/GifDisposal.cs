namespace Tallyfoss.Engine;

/// <summary>What a GIF frame asks to be done with its area before the next frame is drawn.</summary>
public enum GifDisposal
{
    /// <summary>Leave the frame in place; the next frame draws over it.</summary>
    Keep = 0,

    /// <summary>Clear the frame's area to transparent.</summary>
    RestoreBackground = 1,

    /// <summary>Put back what was there before this frame.</summary>
    RestorePrevious = 2,
}
