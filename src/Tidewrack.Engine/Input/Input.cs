using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>The game's view of input for this frame: named axes and buttons, touches, the mouse and keys.
/// Screen positions are pixels with the origin at the bottom left. Values change only between frames.</summary>
public static class Input
{
    /// <summary>The axis names the game's sticks and controls publish.</summary>
    public static readonly IReadOnlyList<string> GameAxisNames = new[]
    {
        "Horizontal", "Vertical", "HorizontalView", "VerticalView", "HorizontalA", "VerticalA", "PressTime",
    };

    public static InputSystem System => InputSystem.Of(Engine.Current);

    /// <summary>What the host writes for the next frame.</summary>
    public static InputState State => System.State;

    // --- axes ------------------------------------------------------------------------------------------

    public static float GetAxisRaw(string name) => System.GetAxisRaw(name);

    /// <summary>The same as <see cref="GetAxisRaw"/>: no smoothing here.</summary>
    public static float GetAxis(string name) => System.GetAxisRaw(name);

    public static void RegisterVirtualAxis(VirtualAxis axis) => System.RegisterVirtualAxis(axis);

    /// <summary>Registers a new axis under the name; it wins over older ones of that name.</summary>
    public static VirtualAxis RegisterVirtualAxis(string name)
    {
        var axis = new VirtualAxis(name);
        System.RegisterVirtualAxis(axis);
        return axis;
    }

    public static void UnregisterVirtualAxis(VirtualAxis axis) => System.UnregisterVirtualAxis(axis);

    /// <summary>Takes the newest registration of the name away.</summary>
    public static void UnregisterVirtualAxis(string name) => System.UnregisterVirtualAxis(name);

    public static bool AxisExists(string name) => System.GetVirtualAxis(name) != null;

    /// <summary>Sets the newest axis registered under the name; an unknown name is logged.</summary>
    public static void SetAxis(string name, float value)
    {
        var axis = System.GetVirtualAxis(name);
        if (axis == null)
        {
            Log.Error($"No virtual axis named '{name}' is registered.");
            return;
        }

        axis.Update(value);
    }

    // --- buttons --------------------------------------------------------------------------------------

    public static bool GetButton(string name) => System.GetButton(name);

    public static bool GetButtonDown(string name) => System.GetButtonDown(name);

    public static bool GetButtonUp(string name) => System.GetButtonUp(name);

    /// <summary>Raises a press of the button that every reader sees during the next frame.</summary>
    public static void PressButton(string name) => System.PressButton(name);

    /// <summary>Raises a release of the button that every reader sees during the next frame.</summary>
    public static void ReleaseButton(string name) => System.ReleaseButton(name);

    // --- pointers ---------------------------------------------------------------------------------------

    public static int TouchCount => System.Touches.Count;

    public static Touch GetTouch(int index) => System.Touches[index];

    public static IReadOnlyList<Touch> Touches => System.Touches;

    public static Vector2 MousePosition => System.MousePosition;

    public static Vector2 MouseScrollDelta => System.MouseScrollDelta;

    public static bool GetMouseButton(int button) => System.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => System.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => System.GetMouseButtonUp(button);

    /// <summary>The first touch (the mouse on the desktop), when there is one this frame.</summary>
    public static bool TryGetPrimaryTouch(out Touch touch)
    {
        var list = System.Touches;
        touch = list.Count > 0 ? list[0] : default;
        return list.Count > 0;
    }

    /// <summary>The primary pointer went down this frame and no interface widget took it: a tap on the world begins.</summary>
    public static bool WorldTapDown =>
        TryGetPrimaryTouch(out var t) && t.Phase == TouchPhase.Began && !System.IsPointerConsumed(t.FingerId);

    /// <summary>The primary pointer was lifted this frame from a press that no interface widget took.</summary>
    public static bool WorldTapUp =>
        TryGetPrimaryTouch(out var t) && t.Phase == TouchPhase.Ended && !System.IsPointerConsumed(t.FingerId);

    /// <summary>Where the primary pointer is (the mouse when no finger is down).</summary>
    public static Vector2 PrimaryPointerPosition => TryGetPrimaryTouch(out var t) ? t.Position : System.MousePosition;

    // --- keys ------------------------------------------------------------------------------------------

    public static bool GetKey(KeyCode key) => System.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => System.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => System.GetKeyUp(key);

    public static bool AnyKeyDown => System.AnyKeyDown;

    /// <summary>Printable characters typed since the last frame.</summary>
    public static string InputString => System.InputString;
}
