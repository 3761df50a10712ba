namespace Tallyfoss.Engine;

/// <summary>
/// A control that runs <see cref="onClick"/> when clicked: pressed and released over it
/// without the press being taken by a drag, activated with Enter or Space while it has the
/// keyboard focus, or pressed by a scripted run.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick = new();

    public void OnPointerClick(PointerEventData e) => Click();

    /// <summary>Does what a click does when the button is interactable; returns whether it did.</summary>
    public bool Click()
    {
        if (!IsInteractable()) return false;
        RaiseAnyClicked(this);
        onClick.Invoke(Describe());
        return true;
    }
}
