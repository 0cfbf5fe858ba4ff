using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>Turns the host's <see cref="InputState"/> into this frame's input at the start of each frame:
/// pressed and released edges, touch phases, typed text; holds the virtual axes and one-frame button presses.</summary>
public sealed class InputSystem : IEngineSystem
{
    /// <summary>The id the mouse has as a touch.</summary>
    public const int MouseFingerId = 0;

    private readonly bool[] mousePrev = new bool[3];
    private readonly bool[] mouseNow = new bool[3];
    private readonly HashSet<KeyCode> keysPrev = new();
    private readonly HashSet<KeyCode> keysNow = new();
    private readonly HashSet<string> buttonsPrev = new();
    private readonly HashSet<string> buttonsNow = new();
    private readonly Dictionary<string, List<VirtualAxis>> virtualAxes = new();
    private readonly Dictionary<string, VirtualButton> virtualButtons = new();
    private readonly Dictionary<string, float> hostAxes = new();
    private readonly HashSet<int> consumed = new();
    private readonly HashSet<int> consumedEnding = new();
    private List<Touch> touches = new();
    private List<Touch> touchesSpare = new();
    private readonly List<KeyValuePair<int, Vector2>> fingersDown = new();

    public InputSystem(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    public int Order => -1000;

    /// <summary>What the host writes between frames.</summary>
    public InputState State { get; } = new();

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseScrollDelta { get; private set; }

    public string InputString { get; private set; } = "";

    /// <summary>An input field has the keyboard: the host's key-mapped axes and buttons read as released
    /// from the next frame on, so typing a name does not also walk or open screens. Keys still read.</summary>
    public bool KeyboardTaken { get; set; }

    public IReadOnlyList<Touch> Touches => touches;

    internal int Frame => Engine.Clock.frameCount;

    public static InputSystem Of(Engine engine) => engine.GetOrAddSystem(static e => new InputSystem(e));

    public void BeginFrame()
    {
        var s = State;
        for (var i = 0; i < mouseNow.Length; i++)
        {
            mousePrev[i] = mouseNow[i];
            mouseNow[i] = s.mouseHeld[i] || s.mouseLatched[i];
            s.mouseLatched[i] = false;
        }

        Swap(keysPrev, keysNow);
        keysNow.UnionWith(s.keysHeld);
        keysNow.UnionWith(s.keysLatched);
        s.keysLatched.Clear();

        Swap(buttonsPrev, buttonsNow);
        foreach (var (name, held) in s.buttonsHeld)
        {
            if (held && !KeyboardTaken)
            {
                buttonsNow.Add(name);
            }
        }

        if (!KeyboardTaken)
        {
            buttonsNow.UnionWith(s.buttonsLatched);
        }

        s.buttonsLatched.Clear();

        hostAxes.Clear();
        foreach (var (name, value) in s.axes)
        {
            if (!KeyboardTaken)
            {
                hostAxes[name] = value;
            }
        }

        MousePosition = s.MousePosition;
        MouseScrollDelta = s.scroll;
        s.scroll = Vector2.Zero;
        InputString = s.typed.ToString();
        s.typed.Clear();

        foreach (var id in consumedEnding)
        {
            consumed.Remove(id);
        }

        consumedEnding.Clear();
        UpdateTouches(s);
    }

    private static void Swap<T>(HashSet<T> prev, HashSet<T> now)
    {
        prev.Clear();
        prev.UnionWith(now);
        now.Clear();
    }

    private void UpdateTouches(InputState s)
    {
        // The fingers down this frame, by id, in a list kept between frames (a sorted copy of the host's map
        // would be made anew every frame).
        var down = fingersDown;
        down.Clear();
        if (s.fingers.Count > 0)
        {
            down.AddRange(s.fingers);
        }

        if (s.MouseAsTouch && mouseNow[0])
        {
            SetFinger(down, MouseFingerId, s.MousePosition);
        }

        var next = touchesSpare;
        next.Clear();

        // Fingers keep their order from frame to frame; new ones go to the end.
        foreach (var t in touches)
        {
            if (t.IsEnding)
            {
                continue;
            }

            if (TakeFinger(down, t.FingerId, out var pos))
            {
                var delta = pos - t.Position;
                next.Add(new Touch(t.FingerId, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                var phase = s.canceledFingers.Remove(t.FingerId) ? TouchPhase.Canceled : TouchPhase.Ended;
                next.Add(new Touch(t.FingerId, t.Position, Vector2.Zero, phase));
            }
        }

        foreach (var (id, pos) in down)
        {
            next.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
        }

        down.Clear();

        s.canceledFingers.Clear();
        touchesSpare = touches;
        touches = next;
        foreach (var t in touches)
        {
            if (t.IsEnding)
            {
                consumedEnding.Add(t.FingerId);
            }
        }
    }

    private static void SetFinger(List<KeyValuePair<int, Vector2>> down, int id, Vector2 position)
    {
        var i = 0;
        while (i < down.Count && down[i].Key < id)
        {
            i++;
        }

        if (i < down.Count && down[i].Key == id)
        {
            down[i] = new(id, position);
        }
        else
        {
            down.Insert(i, new(id, position));
        }
    }

    private static bool TakeFinger(List<KeyValuePair<int, Vector2>> down, int id, out Vector2 position)
    {
        for (var i = 0; i < down.Count; i++)
        {
            if (down[i].Key == id)
            {
                position = down[i].Value;
                down.RemoveAt(i);
                return true;
            }
        }

        position = default;
        return false;
    }

    // --- pointers taken by the interface ------------------------------------------------------------

    /// <summary>The interface took this pointer's press: it is no tap on the world until it is lifted.</summary>
    public void ConsumePointer(int pointerId) => consumed.Add(pointerId);

    public bool IsPointerConsumed(int pointerId) => consumed.Contains(pointerId);

    // --- queries --------------------------------------------------------------------------------------

    public bool GetMouseButton(int button) => button >= 0 && button < 3 && mouseNow[button];

    public bool GetMouseButtonDown(int button) => button >= 0 && button < 3 && mouseNow[button] && !mousePrev[button];

    public bool GetMouseButtonUp(int button) => button >= 0 && button < 3 && !mouseNow[button] && mousePrev[button];

    public bool GetKey(KeyCode key) => keysNow.Contains(key);

    public bool GetKeyDown(KeyCode key) => keysNow.Contains(key) && !keysPrev.Contains(key);

    public bool GetKeyUp(KeyCode key) => !keysNow.Contains(key) && keysPrev.Contains(key);

    public bool AnyKeyDown
    {
        get
        {
            foreach (var k in keysNow)
            {
                if (!keysPrev.Contains(k))
                {
                    return true;
                }
            }

            return false;
        }
    }

    public bool GetButton(string name) =>
        buttonsNow.Contains(name) || (virtualButtons.TryGetValue(name, out var b) && (b.held || b.pressedFrame == Frame - 1));

    public bool GetButtonDown(string name) =>
        (buttonsNow.Contains(name) && !buttonsPrev.Contains(name)) ||
        (virtualButtons.TryGetValue(name, out var b) && b.pressedFrame == Frame - 1);

    public bool GetButtonUp(string name) =>
        (!buttonsNow.Contains(name) && buttonsPrev.Contains(name)) ||
        (virtualButtons.TryGetValue(name, out var b) && b.releasedFrame == Frame - 1);

    /// <summary>Seen as pressed by every reader during the next frame, and held until released.</summary>
    public void PressButton(string name)
    {
        var b = Button(name);
        b.held = true;
        b.pressedFrame = Frame;
    }

    /// <summary>Seen as released by every reader during the next frame.</summary>
    public void ReleaseButton(string name)
    {
        var b = Button(name);
        b.held = false;
        b.releasedFrame = Frame;
    }

    private VirtualButton Button(string name)
    {
        if (!virtualButtons.TryGetValue(name, out var b))
        {
            b = new VirtualButton();
            virtualButtons[name] = b;
        }

        return b;
    }

    // --- axes -------------------------------------------------------------------------------------------

    public void RegisterVirtualAxis(VirtualAxis axis)
    {
        if (axis.IsRegistered)
        {
            Log.Error($"Virtual axis '{axis.Name}' is already registered.");
            return;
        }

        if (!virtualAxes.TryGetValue(axis.Name, out var stack))
        {
            stack = new List<VirtualAxis>();
            virtualAxes[axis.Name] = stack;
        }

        stack.Add(axis);
        axis.IsRegistered = true;
    }

    public void UnregisterVirtualAxis(VirtualAxis axis)
    {
        if (axis.IsRegistered && virtualAxes.TryGetValue(axis.Name, out var stack))
        {
            stack.Remove(axis);
        }

        axis.IsRegistered = false;
    }

    /// <summary>Takes the newest registration of the name off its stack.</summary>
    public void UnregisterVirtualAxis(string name)
    {
        if (virtualAxes.TryGetValue(name, out var stack) && stack.Count > 0)
        {
            UnregisterVirtualAxis(stack[^1]);
        }
    }

    public VirtualAxis? GetVirtualAxis(string name) =>
        virtualAxes.TryGetValue(name, out var stack) && stack.Count > 0 ? stack[^1] : null;

    /// <summary>The newest registered axis of the name plus the host's value for it, within −1..1.</summary>
    public float GetAxisRaw(string name)
    {
        var host = hostAxes.TryGetValue(name, out var h) ? h : 0f;
        var axis = GetVirtualAxis(name);
        return Math.Clamp((axis?.Value ?? 0f) + host, -1f, 1f);
    }

    private sealed class VirtualButton
    {
        public bool held;
        public int pressedFrame = int.MinValue;
        public int releasedFrame = int.MinValue;
    }
}
