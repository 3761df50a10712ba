namespace Tallyfoss.Engine;

/// <summary>Implemented by a component on an interface object: The pointer moved while this widget has the drag.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
