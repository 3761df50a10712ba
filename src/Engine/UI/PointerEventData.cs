using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// The primary pointer as interface widgets see it, in screen pixels (origin bottom left,
/// y up). One instance lives in the interface system and is handed to every handler.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 position;

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta;

    public Vector2 pressPosition;

    /// <summary>Wheel movement this frame (y positive = away from the user).</summary>
    public Vector2 scrollDelta;

    /// <summary>The object the press went to (the handler of the press), or null.</summary>
    public GameObject? pointerPress;

    /// <summary>The object that takes the drag, or null.</summary>
    public GameObject? pointerDrag;

    /// <summary>The topmost raycast-target object under the pointer, or null.</summary>
    public GameObject? pointerEnter;

    public bool dragging;

    /// <summary>Set false in OnPointerDown to have the drag begin at once (sliders).</summary>
    public bool useDragThreshold = true;

    /// <summary>Still a click candidate: cleared when a drag on another object takes the press.</summary>
    public bool eligibleForClick;

    /// <summary>The press came from <see cref="UiSystem.Press"/> or the keyboard, not a pointer.</summary>
    public bool synthetic;
}
