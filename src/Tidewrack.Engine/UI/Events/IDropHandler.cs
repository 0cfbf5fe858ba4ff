namespace Tidewrack.Engine;

/// <summary>A drag was released over the widget (before the end of that drag).</summary>
public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}
