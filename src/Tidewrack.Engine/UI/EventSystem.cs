using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>The pointer side of the interface, as the game asks about it.</summary>
public static class EventSystem
{
    private static UiSystem Ui => UiSystem.Of(Engine.Current);

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public static float PixelDragThreshold
    {
        get => Ui.DragThreshold;
        set => Ui.DragThreshold = Math.Max(0f, value);
    }

    /// <summary>The pointer (a finger id; the mouse is 0) is over a widget that catches it this frame.</summary>
    public static bool IsPointerOverWidget(int pointerId = InputSystem.MouseFingerId) => Ui.IsPointerOverWidget(pointerId);

    /// <summary>The widgets under a screen point, topmost first.</summary>
    public static List<RaycastResult> RaycastAll(Vector2 screenPoint) => Ui.RaycastAll(screenPoint);

    /// <summary>The input field that has the keyboard, if any.</summary>
    public static InputField? FocusedField => Ui.Focused;
}
