namespace Tallyfoss.Engine;

/// <summary>Implemented by a component on an interface object: A press moved past the drag threshold and this widget takes the drag.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
