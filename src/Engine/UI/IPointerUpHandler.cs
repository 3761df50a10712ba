namespace Tallyfoss.Engine;

/// <summary>Implemented by a component on an interface object: The press that went down on this widget ended (wherever the pointer is).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
