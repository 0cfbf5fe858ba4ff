namespace Tidewrack.Engine;

/// <summary>Wires pointer events to methods in scene data (a cell's tap, drag and drop handlers). Only the
/// events it has entries for stop here; the others bubble on to the objects above.</summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IPointerEnterHandler, IPointerExitHandler, IScrollHandler
{
    public List<EventTriggerEntry> triggers = new();

    /// <summary>The entry for an event, made when missing.</summary>
    public SceneEvent<PointerEventData> Get(EventTriggerType type)
    {
        foreach (var e in triggers)
        {
            if (e.eventId == type)
            {
                return e.callback;
            }
        }

        var entry = new EventTriggerEntry { eventId = type };
        triggers.Add(entry);
        return entry.callback;
    }

    public bool Handles(EventTriggerType type) => triggers.Any(e => e.eventId == type);

    public void OnPointerDown(PointerEventData eventData) => Raise(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Raise(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Raise(EventTriggerType.PointerClick, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Raise(EventTriggerType.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Raise(EventTriggerType.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Raise(EventTriggerType.EndDrag, eventData);

    public void OnDrop(PointerEventData eventData) => Raise(EventTriggerType.Drop, eventData);

    public void OnPointerEnter(PointerEventData eventData) => Raise(EventTriggerType.PointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Raise(EventTriggerType.PointerExit, eventData);

    public void OnScroll(PointerEventData eventData) => Raise(EventTriggerType.Scroll, eventData);

    private void Raise(EventTriggerType type, PointerEventData eventData)
    {
        foreach (var e in triggers.ToArray())
        {
            if (e.eventId == type)
            {
                e.callback.Invoke(eventData);
            }
        }
    }
}
