namespace Tidewrack.Engine;

/// <summary>The pointer left the widget.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
