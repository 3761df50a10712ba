namespace Tallyfoss.Game;

/// <summary>What the slingshot is doing.</summary>
public enum SlingshotState
{
    Idle = 0,
    UserPulling = 1,
    BirdFlying = 2,
}
