namespace Tallyfoss.Engine;

/// <summary>How a control shows its state: a colour tint of its graphic, a sprite swap, both or neither.</summary>
[Flags]
public enum SelectionTransition
{
    None = 0,
    ColorTint = 1,
    SpriteSwap = 2,
}
