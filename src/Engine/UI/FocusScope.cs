namespace Tallyfoss.Engine;

/// <summary>
/// Marks a panel that owns the keyboard while it shows: Tab, the arrows and the pad reach only the
/// controls under it, and a focus left on a control behind it is dropped, so Enter never presses
/// something the player cannot see aimed at. With several open, the one drawn on top wins.
/// </summary>
public sealed class FocusScope : Behaviour
{
}
