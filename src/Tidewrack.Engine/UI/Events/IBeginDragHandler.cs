namespace Tidewrack.Engine;

/// <summary>The pointer pressed on the widget moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
