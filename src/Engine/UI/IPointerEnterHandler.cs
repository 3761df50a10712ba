namespace Tallyfoss.Engine;

/// <summary>Implemented by a component on an interface object: The pointer moved onto the widget or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
