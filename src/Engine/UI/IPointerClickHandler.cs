namespace Tallyfoss.Engine;

/// <summary>Implemented by a component on an interface object: The pointer went down and up over this widget without being taken by a drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
