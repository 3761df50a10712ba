namespace Tallyfoss.Engine;

/// <summary>Implemented by a component on an interface object: The primary pointer went down over the widget.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
