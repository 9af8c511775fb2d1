using System.Numerics;

namespace Castaway.Platform;

/// <summary>Keys the game knows; the host maps its own key codes onto these.</summary>
public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, Delete, LeftShift, RightShift, LeftControl, RightControl,
    Up, Down, Left, Right, Home, End, F1, F2, F3, F4,
}

/// <summary>
/// Input of the current frame. The host (or a test, or a script) sets it before the frame; the
/// runtime clears the per-frame parts after it.
/// </summary>
public sealed class Input
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly List<char> _typed = new();
    private readonly Dictionary<string, float> _axisOverrides = new(StringComparer.Ordinal);

    public Vector2 mousePosition;
    public Vector2 mouseDelta;
    public float mouseWheel;
    public bool mouseHeld { get; private set; }
    public bool mousePressed { get; private set; }
    public bool mouseReleased { get; private set; }
    public bool rightMouseHeld;
    /// <summary>Degrees of "Mouse X" per pixel of horizontal mouse motion.</summary>
    public float mouseSensitivity = 0.1f;
    /// <summary>Turns vertical look around: moving the mouse up looks down.</summary>
    public bool invertLook;
    /// <summary>Whether the cursor is locked to the window for mouse look.</summary>
    public bool cursorLocked;
    public bool cursorVisible = true;

    public IReadOnlyList<char> typedThisFrame => _typed;

    public void SetKey(Key key, bool down)
    {
        if (down) { if (_held.Add(key)) _pressed.Add(key); }
        else if (_held.Remove(key)) _released.Add(key);
    }

    public void SetMouseButton(bool down)
    {
        if (down && !mouseHeld) mousePressed = true;
        if (!down && mouseHeld) mouseReleased = true;
        mouseHeld = down;
    }

    public void Type(char c) => _typed.Add(c);

    /// <summary>Sets a virtual axis (the on-screen joystick, a swipe) for this frame.</summary>
    public void SetAxis(string axis, float value) => _axisOverrides[axis] = value;

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _pressed.Contains(key);
    public bool GetKeyUp(Key key) => _released.Contains(key);

    /// <summary>"Horizontal" and "Vertical" from WASD and arrows, "Mouse X" and "Mouse Y" from the mouse.</summary>
    public float GetAxis(string axis)
    {
        if (_axisOverrides.TryGetValue(axis, out var v)) return v;
        return axis switch
        {
            "Horizontal" => (GetKey(Key.D) || GetKey(Key.Right) ? 1 : 0) - (GetKey(Key.A) || GetKey(Key.Left) ? 1 : 0),
            "Vertical" => (GetKey(Key.W) || GetKey(Key.Up) ? 1 : 0) - (GetKey(Key.S) || GetKey(Key.Down) ? 1 : 0),
            "Mouse X" => mouseDelta.X * mouseSensitivity,
            "Mouse Y" => (invertLook ? mouseDelta.Y : -mouseDelta.Y) * mouseSensitivity,
            _ => 0f,
        };
    }

    internal void EndFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _typed.Clear();
        _axisOverrides.Clear();
        mousePressed = false;
        mouseReleased = false;
        mouseDelta = Vector2.Zero;
        mouseWheel = 0;
    }
}
