namespace Tidewrack.Engine;

/// <summary>The dragged pointer moved; the event's delta is this frame's movement in screen pixels.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
