namespace Tidewrack.Engine;

/// <summary>Wires pointer events to methods in scene data (a cell's tap, drag and drop handlers): one scene event
/// per pointer event. Only the events that have listeners stop here; the others bubble on to the objects above.
/// Add run-time listeners through <see cref="AddListener"/> so the trigger knows it handles that event.</summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IPointerEnterHandler, IPointerExitHandler, IScrollHandler
{
    public SceneEvent<PointerEventData> onPointerDown = new();
    public SceneEvent<PointerEventData> onPointerUp = new();
    public SceneEvent<PointerEventData> onPointerClick = new();
    public SceneEvent<PointerEventData> onBeginDrag = new();
    public SceneEvent<PointerEventData> onDrag = new();
    public SceneEvent<PointerEventData> onEndDrag = new();
    public SceneEvent<PointerEventData> onDrop = new();
    public SceneEvent<PointerEventData> onPointerEnter = new();
    public SceneEvent<PointerEventData> onPointerExit = new();
    public SceneEvent<PointerEventData> onScroll = new();

    [NotCopied]
    private HashSet<EventTriggerType>? runtime;

    /// <summary>The scene event of one pointer event.</summary>
    public SceneEvent<PointerEventData> Get(EventTriggerType type) => type switch
    {
        EventTriggerType.PointerDown => onPointerDown,
        EventTriggerType.PointerUp => onPointerUp,
        EventTriggerType.PointerClick => onPointerClick,
        EventTriggerType.BeginDrag => onBeginDrag,
        EventTriggerType.Drag => onDrag,
        EventTriggerType.EndDrag => onEndDrag,
        EventTriggerType.Drop => onDrop,
        EventTriggerType.PointerEnter => onPointerEnter,
        EventTriggerType.PointerExit => onPointerExit,
        _ => onScroll,
    };

    public void AddListener(EventTriggerType type, Action<PointerEventData> listener)
    {
        (runtime ??= new()).Add(type);
        Get(type).AddListener(listener);
    }

    /// <summary>Has scene-wired or run-time listeners for the event.</summary>
    public bool Handles(EventTriggerType type) => Get(type).ListenerCount > 0 || (runtime?.Contains(type) ?? false);

    public void OnPointerDown(PointerEventData eventData) => onPointerDown.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => onPointerUp.Invoke(eventData);

    public void OnPointerClick(PointerEventData eventData) => onPointerClick.Invoke(eventData);

    public void OnBeginDrag(PointerEventData eventData) => onBeginDrag.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => onDrag.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData) => onEndDrag.Invoke(eventData);

    public void OnDrop(PointerEventData eventData) => onDrop.Invoke(eventData);

    public void OnPointerEnter(PointerEventData eventData) => onPointerEnter.Invoke(eventData);

    public void OnPointerExit(PointerEventData eventData) => onPointerExit.Invoke(eventData);

    public void OnScroll(PointerEventData eventData) => onScroll.Invoke(eventData);
}
