/*
 * Turns the pointer callbacks it receives into text lines, so a test can compare a whole gesture
 * with an expected sequence. Several instances can be given the same `lines` list, which then
 * shows the order of events across objects.
 */
namespace Tidewrack.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets into a shared list as "name:event".</summary>
public sealed class EventLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler,
    IDragHandler, IEndDragHandler, IDropHandler
{
    public List<string> lines = new();
    public List<System.Numerics.Vector2> dragDeltas = new();

    private void Add(string what) => lines.Add(GameObject.Name + ":" + what);

    public void OnPointerDown(PointerEventData eventData) => Add("down");

    public void OnPointerUp(PointerEventData eventData) => Add("up");

    public void OnPointerClick(PointerEventData eventData) => Add("click");

    public void OnBeginDrag(PointerEventData eventData) => Add("begin");

    public void OnDrag(PointerEventData eventData)
    {
        Add("drag");
        dragDeltas.Add(eventData.Delta);
    }

    public void OnEndDrag(PointerEventData eventData) => Add("end");

    /// <summary>
    /// `PointerDrag` is the dragged object, not this one; when it is null the line ends after "from
    /// ".
    /// </summary>
    public void OnDrop(PointerEventData eventData) => Add("drop from " + eventData.PointerDrag?.Name);
}
