using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Tallyfoss.Engine;

/// <summary>
/// What a host reports about the input devices for one frame. Screen coordinates are pixels
/// with the origin at the bottom left, y up.
/// </summary>
public sealed class InputFrame
{
    public Vector2 MousePosition;
    public bool LeftButton, RightButton, MiddleButton;
    public float ScrollDelta;
    public readonly HashSet<Keys> KeysDown = new();

    /// <summary>Extra fingers beyond the mouse (index 0 = second finger); empty when none.</summary>
    public readonly List<Vector2> ExtraFingers = new();

    /// <summary>Text typed this frame.</summary>
    public string TypedText = "";

    /// <summary>The first gamepad (empty when there is none).</summary>
    public readonly GamePadFrame Pad = new();

    public void CopyFrom(InputFrame other)
    {
        MousePosition = other.MousePosition;
        LeftButton = other.LeftButton;
        RightButton = other.RightButton;
        MiddleButton = other.MiddleButton;
        ScrollDelta = other.ScrollDelta;
        KeysDown.Clear();
        KeysDown.UnionWith(other.KeysDown);
        ExtraFingers.Clear();
        ExtraFingers.AddRange(other.ExtraFingers);
        TypedText = other.TypedText;
        Pad.CopyFrom(other.Pad);
    }
}
