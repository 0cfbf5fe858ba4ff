namespace Tidewrack.Engine;

/// <summary>Down and up on the widget without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
