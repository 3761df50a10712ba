using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>One frame of the first gamepad: its left stick (x right, y up, each -1 to 1) and the buttons held.</summary>
public sealed class GamePadFrame
{
    public Vector2 Stick;
    public readonly HashSet<PadButton> Buttons = new();

    public void CopyFrom(GamePadFrame other)
    {
        Stick = other.Stick;
        Buttons.Clear();
        Buttons.UnionWith(other.Buttons);
    }

    /// <summary>Adds another source's state: its buttons join these, its stick wins where it is pushed.</summary>
    public void Add(GamePadFrame other)
    {
        if (other.Stick != Vector2.Zero) Stick = other.Stick;
        Buttons.UnionWith(other.Buttons);
    }

    public void Clear()
    {
        Stick = Vector2.Zero;
        Buttons.Clear();
    }
}
