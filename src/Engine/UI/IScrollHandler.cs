namespace Tallyfoss.Engine;

/// <summary>Implemented by a component on an interface object: The mouse wheel turned over the widget (PointerEventData.scrollDelta).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
