namespace Tidewrack.Engine;

/// <summary>The pointer that went down on the widget was lifted (before any end of drag).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
