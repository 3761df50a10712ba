namespace Tallyfoss.Engine;

/// <summary>
/// Clips the object's children to its rectangle (the axis-aligned screen bounds): for scroll
/// viewports. Children outside it are not drawn and do not take the pointer. The object's own
/// image is drawn only when <see cref="showMaskGraphic"/> is set.
/// </summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
}
