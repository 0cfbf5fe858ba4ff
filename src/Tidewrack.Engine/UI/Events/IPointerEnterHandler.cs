namespace Tidewrack.Engine;

/// <summary>The pointer came over the widget.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
