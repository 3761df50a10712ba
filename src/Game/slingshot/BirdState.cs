namespace Tallyfoss.Game;

/// <summary>A ball waits until it is thrown; nothing sets it back.</summary>
public enum BirdState
{
    BeforeThrown = 0,
    Thrown = 1,
}
