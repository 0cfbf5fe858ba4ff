namespace Tidewrack.Engine;

/// <summary>A pointer went down on the widget.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
