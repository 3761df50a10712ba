namespace Tallyfoss.Engine;

/// <summary>Implemented by a component on an interface object: The pointer left the widget and its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
