namespace Tallyfoss.Engine;

/// <summary>The buttons of a gamepad the game reads (the common layout: A below, B to the right).</summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    Start,
    Back,
    LeftShoulder,
    RightShoulder,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}
