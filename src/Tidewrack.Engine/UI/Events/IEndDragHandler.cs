namespace Tidewrack.Engine;

/// <summary>The drag ended, after the up and the drop.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
