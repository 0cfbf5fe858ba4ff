using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>One pointer's gesture as the widgets see it. Positions are screen pixels, origin bottom left.</summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>The touch's finger id (the mouse is 0).</summary>
    public int PointerId { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Game time of the press.</summary>
    public float PressTime { get; internal set; }

    /// <summary>The object that took the press (its down or click handler), or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The widget first hit by the press, handler or not.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that receives this gesture's drag events, or null.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The object the pointer is over (its enter handler).</summary>
    public GameObject? PointerEnter { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Still able to become a click (no drag has begun).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The widget under the pointer now.</summary>
    public RaycastResult PointerCurrentRaycast { get; internal set; }

    /// <summary>The widget under the pointer at the press.</summary>
    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>The wheel's movement, for scroll events.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Set by a handler that has dealt with the event; informational.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;
}
