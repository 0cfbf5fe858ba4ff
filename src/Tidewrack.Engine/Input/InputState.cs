using System.Numerics;
using System.Text;

namespace Tidewrack.Engine;

/// <summary>What the host knows of the devices, written between frames; the engine reads it once at the start
/// of the next frame. Positions are screen pixels with the origin at the bottom left (y grows upward).
/// A press and release that both happen between two frames still count as one frame of press.</summary>
public sealed class InputState
{
    internal readonly bool[] mouseHeld = new bool[3];
    internal readonly bool[] mouseLatched = new bool[3];
    internal readonly HashSet<KeyCode> keysHeld = new();
    internal readonly HashSet<KeyCode> keysLatched = new();
    internal readonly Dictionary<string, bool> buttonsHeld = new();
    internal readonly HashSet<string> buttonsLatched = new();
    internal readonly Dictionary<string, float> axes = new();
    internal readonly SortedDictionary<int, Vector2> fingers = new();
    internal readonly HashSet<int> canceledFingers = new();
    internal readonly StringBuilder typed = new();
    internal Vector2 scroll;

    /// <summary>The mouse pointer in screen pixels.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>While set (the desktop), mouse button 0 held is touch 0 at the mouse position.</summary>
    public bool MouseAsTouch { get; set; } = true;

    /// <summary>Button 0 left, 1 right, 2 middle.</summary>
    public void SetMouseButton(int button, bool held)
    {
        if (button < 0 || button >= mouseHeld.Length)
        {
            return;
        }

        mouseHeld[button] = held;
        mouseLatched[button] |= held;
    }

    public void SetKey(KeyCode key, bool held)
    {
        if (held)
        {
            keysHeld.Add(key);
            keysLatched.Add(key);
        }
        else
        {
            keysHeld.Remove(key);
        }
    }

    /// <summary>Printable characters typed since the last frame (no control characters).</summary>
    public void AddTypedText(string text)
    {
        foreach (var ch in text)
        {
            if (!char.IsControl(ch))
            {
                typed.Append(ch);
            }
        }
    }

    /// <summary>Wheel movement since the last frame; positive y scrolls up.</summary>
    public void AddScroll(Vector2 delta) => scroll += delta;

    /// <summary>A named button the host drives (a key mapped to "Jump", say).</summary>
    public void SetButton(string name, bool held)
    {
        buttonsHeld[name] = held;
        if (held)
        {
            buttonsLatched.Add(name);
        }
    }

    /// <summary>A named axis value the host drives (keys mapped to "Horizontal"); added to any registered axis.</summary>
    public void SetAxis(string name, float value) => axes[name] = float.IsFinite(value) ? value : 0f;

    /// <summary>A finger is down at <paramref name="position"/>; call each frame it stays down or moves.</summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        fingers[fingerId] = position;
        canceledFingers.Remove(fingerId);
    }

    /// <summary>The finger was lifted.</summary>
    public void EndTouch(int fingerId) => fingers.Remove(fingerId);

    /// <summary>The finger was taken away without a release (focus lost).</summary>
    public void CancelTouch(int fingerId)
    {
        if (fingers.Remove(fingerId))
        {
            canceledFingers.Add(fingerId);
        }
    }

    /// <summary>Releases every key, button and finger (the window lost focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(mouseHeld);
        keysHeld.Clear();
        foreach (var name in buttonsHeld.Keys.ToArray())
        {
            buttonsHeld[name] = false;
        }

        foreach (var id in fingers.Keys.ToArray())
        {
            CancelTouch(id);
        }

        axes.Clear();
    }
}
