using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Game.Inventory;

/// <summary>Turns a model shown in the interface about the vertical through a pivot while the player drags
/// across it: a pixel of movement is a degree, rightward movement turns one way and any other the other.</summary>
public class CDragRotation : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Transform? rotateObject;
    public Transform? rotateAround;

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (rotateObject == null || rotateAround == null)
        {
            return;
        }

        var moved = eventData.Delta;
        var degrees = moved.X > 0f ? moved.Length() : -moved.Length();
        rotateObject.RotateAround(rotateAround.Position, Vector3.UnitY, degrees);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }
}
