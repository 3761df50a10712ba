namespace Tallyfoss.Floor;

/// <summary>What each frame of the floor draws.</summary>
public enum FloorMode
{
    /// <summary>Clear and present: the cost of a frame with nothing in it.</summary>
    Clear,

    /// <summary>One picture over the whole window.</summary>
    Picture,

    /// <summary>The game's mix: a full-window background, then sprites in so many batches that the pixels add up to the game's.</summary>
    Mix,
}
