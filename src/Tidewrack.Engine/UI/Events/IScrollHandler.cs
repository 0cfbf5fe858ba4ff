namespace Tidewrack.Engine;

/// <summary>The mouse wheel turned over the widget; the event's scroll delta says how far.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
