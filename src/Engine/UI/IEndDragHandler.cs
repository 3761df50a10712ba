namespace Tallyfoss.Engine;

/// <summary>Implemented by a component on an interface object: The drag this widget had ended.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
