using System.Numerics;

namespace Castaway.Platform;

/// <summary>Keys the game knows; the host maps its own key codes onto these.</summary>
public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, Delete, LeftShift, RightShift, LeftControl, RightControl,
    Up, Down, Left, Right, Home, End, F1, F2, F3, F4,
    F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>The mouse's right and middle buttons, so a binding can name them as it names a key.</summary>
    MouseRight, MouseMiddle,
}

/// <summary>The gamepad's buttons, named by where they sit (south is A on one pad, cross on another).</summary>
public enum PadButton
{
    South, East, West, North, DpadUp, DpadDown, DpadLeft, DpadRight, Start, Select, LeftShoulder, RightShoulder,
}

/// <summary>Where the player's last input came from: hints name that device's buttons.</summary>
public enum InputDevice { Keyboard, Pad }

/// <summary>The gamepad's sticks, each axis from -1 to 1; y grows downward, as the pads report it.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY }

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
    private readonly HashSet<PadButton> _padHeld = new();
    private readonly HashSet<PadButton> _padPressed = new();
    private readonly HashSet<PadButton> _padReleased = new();
    private readonly float[] _padAxes = new float[4];

    /// <summary>
    /// The pad's buttons as the keys the game already answers to, so every screen that reads Escape,
    /// Enter, Space or the arrows takes the pad too. Start is added apart: see <see cref="startKey"/>.
    /// </summary>
    private static readonly (PadButton button, Key key)[] PadKeys =
    {
        (PadButton.South, Key.Enter), (PadButton.East, Key.Escape),
        (PadButton.DpadUp, Key.Up), (PadButton.DpadDown, Key.Down), (PadButton.DpadLeft, Key.Left), (PadButton.DpadRight, Key.Right),
    };

    private Vector2 _mouseDelta;
    private float _mouseWheel;
    private bool _mouseHeld, _mousePressed, _mouseReleased;
    // Set by a modal layer for the rest of the frame: the screens behind it see no input.
    private bool _swallowed;

    public Vector2 mousePosition;
    public Vector2 mouseDelta
    {
        get => _swallowed ? Vector2.Zero : _mouseDelta;
        set { _mouseDelta = value; if (value != Vector2.Zero) lastDevice = InputDevice.Keyboard; }
    }
    public float mouseWheel { get => _swallowed ? 0 : _mouseWheel; set => _mouseWheel = value; }
    public bool mouseHeld => _mouseHeld && !_swallowed;
    public bool mousePressed => _mousePressed && !_swallowed;
    public bool mouseReleased => _mouseReleased && !_swallowed;
    /// <summary>The right mouse button; the host sets it, and it reads as <see cref="Key.MouseRight"/> too.</summary>
    public bool rightMouseHeld { get => GetKey(Key.MouseRight); set => SetKey(Key.MouseRight, value); }

    /// <summary>Which key does what; the pad's buttons for the actions are fixed.</summary>
    public InputBindings bindings { get; } = new();
    /// <summary>Degrees of "Mouse X" per pixel of horizontal mouse motion.</summary>
    public float mouseSensitivity = 0.1f;
    /// <summary>Turns vertical look around: moving the mouse up looks down.</summary>
    public bool invertLook;
    /// <summary>Whether the cursor is locked to the window for mouse look.</summary>
    public bool cursorLocked;
    public bool cursorVisible = true;

    /// <summary>Whether a gamepad is plugged in; the host sets it each frame.</summary>
    public bool gamepadConnected;
    /// <summary>How far a stick must lean before it counts; the rest of its travel is spread over 0 to 1.</summary>
    public float padDeadZone = 0.2f;
    /// <summary>Degrees a second the view turns with the right stick leaned all the way.</summary>
    public float padLookSpeed = 150f;
    /// <summary>
    /// The key the pad's Start button stands for: Escape while a level plays (it pauses), Enter in the
    /// menus (it goes on). The UI model sets it from what is on screen.
    /// </summary>
    public Key startKey = Key.Escape;

    /// <summary>
    /// The device the player used last: a pad button or a stick leaned past its dead zone makes it the
    /// pad; a key, a mouse button or the mouse moving makes it the keyboard again.
    /// </summary>
    public InputDevice lastDevice { get; private set; }

    public IReadOnlyList<char> typedThisFrame => _swallowed ? Array.Empty<char>() : _typed;

    /// <summary>Whether a modal layer took this frame's input: everything reads as untouched until the frame ends.</summary>
    public bool swallowed => _swallowed;

    /// <summary>
    /// Hides every key, pad button, stick and mouse press, hold and motion from the rest of the frame;
    /// the UI calls it once a modal layer has had its turn. What is held stays held underneath, so a key
    /// kept down across a modal counts again the frame after it is gone. The function keys pass: they
    /// are a developer's (the ad overlay's F3 looks at an ad while it shows).
    /// </summary>
    internal void Swallow() => _swallowed = true;

    private bool Hidden(Key key) => _swallowed && (_keyAwaited || key is not (Key.F1 or Key.F2 or Key.F3 or Key.F4));

    // Set for a frame whose press went to a binding that waited for a key: not even the function keys pass.
    private bool _keyAwaited;

    /// <summary>
    /// While the bindings wait for a key, hands them this frame's key press (Escape, a left click, or the
    /// pad's East or Start calls the wait off) and hides the whole frame from everything else, so the
    /// key neither pauses, walks the focus nor clicks. The UI asks first thing in a frame; true when the
    /// frame was taken.
    /// </summary>
    internal bool TakeAwaitedKey()
    {
        if (!bindings.Waiting) return false;
        bool cancel = _pressed.Contains(Key.Escape) || _mousePressed
                      || _padPressed.Contains(PadButton.East) || _padPressed.Contains(PadButton.Start);
        Key? got = null;
        if (!cancel) foreach (var k in _pressed) { got = k; break; }
        _swallowed = true;
        _keyAwaited = true;
        if (cancel) bindings.Deliver(null);
        else if (got != null) bindings.Deliver(got);
        return true;
    }

    public void SetKey(Key key, bool down)
    {
        if (down) { if (_held.Add(key)) { _pressed.Add(key); lastDevice = InputDevice.Keyboard; } }
        else if (_held.Remove(key)) _released.Add(key);
    }

    public void SetMouseButton(bool down)
    {
        if (down && !_mouseHeld) lastDevice = InputDevice.Keyboard;
        if (down && !_mouseHeld) _mousePressed = true;
        if (!down && _mouseHeld) _mouseReleased = true;
        _mouseHeld = down;
    }

    public void Type(char c) => _typed.Add(c);

    /// <summary>Sets a virtual axis (the on-screen joystick, a swipe) for this frame.</summary>
    public void SetAxis(string axis, float value) => _axisOverrides[axis] = value;

    public bool GetKey(Key key) => !Hidden(key) && (_held.Contains(key) || PadMeans(_padHeld, key));
    public bool GetKeyDown(Key key) => !Hidden(key) && (_pressed.Contains(key) || PadMeans(_padPressed, key));
    public bool GetKeyUp(Key key) => !Hidden(key) && (_released.Contains(key) || PadMeans(_padReleased, key));

    /// <summary>
    /// Takes this frame's press of a key away, from the keyboard and from any pad button that stands
    /// for it, so what the UI acted on is not acted on again by a screen reading the same key.
    /// </summary>
    public void Use(Key key)
    {
        _pressed.Remove(key);
        foreach (var (button, k) in PadKeys) if (k == key) _padPressed.Remove(button);
        if (startKey == key) _padPressed.Remove(PadButton.Start);
    }

    private bool PadMeans(HashSet<PadButton> buttons, Key key)
    {
        if (buttons.Count == 0) return false;
        foreach (var (button, k) in PadKeys) if (k == key && buttons.Contains(button)) return true;
        return key == startKey && buttons.Contains(PadButton.Start);
    }

    public void SetPadButton(PadButton button, bool down)
    {
        if (down) { if (_padHeld.Add(button)) { _padPressed.Add(button); lastDevice = InputDevice.Pad; } }
        else if (_padHeld.Remove(button)) _padReleased.Add(button);
    }

    /// <summary>Whether an action's key, or its pad button, is held.</summary>
    public bool GetAction(GameAction action)
    {
        var key = bindings.KeyFor(action);
        if (key != Key.None && !Hidden(key) && _held.Contains(key)) return true;
        return InputBindings.PadButtonFor(action) is { } b && !_swallowed && _padHeld.Contains(b);
    }

    /// <summary>Whether an action's key, or its pad button, went down this frame.</summary>
    public bool GetActionDown(GameAction action)
    {
        var key = bindings.KeyFor(action);
        if (key != Key.None && !Hidden(key) && _pressed.Contains(key)) return true;
        return InputBindings.PadButtonFor(action) is { } b && !_swallowed && _padPressed.Contains(b);
    }

    /// <summary>Takes this frame's press of an action away, key and pad button both.</summary>
    public void UseAction(GameAction action)
    {
        var key = bindings.KeyFor(action);
        if (key != Key.None) Use(key);
        if (InputBindings.PadButtonFor(action) is { } b) _padPressed.Remove(b);
    }

    public bool GetPadButton(PadButton button) => !_swallowed && _padHeld.Contains(button);
    public bool GetPadButtonDown(PadButton button) => !_swallowed && _padPressed.Contains(button);

    /// <summary>Where a stick axis is, as the pad reports it; it stays until set again.</summary>
    public void SetPadAxis(PadAxis axis, float value)
    {
        _padAxes[(int)axis] = Math.Clamp(value, -1f, 1f);
        // A stick resting off-centre inside its dead zone is no sign of a player on the pad.
        if (MathF.Abs(value) > padDeadZone) lastDevice = InputDevice.Pad;
    }

    /// <summary>The left (or right) stick past the dead zone, x right and y up, at most length 1.</summary>
    public Vector2 GetStick(bool right = false)
    {
        if (_swallowed) return Vector2.Zero;
        var raw = right ? new Vector2(_padAxes[(int)PadAxis.RightX], -_padAxes[(int)PadAxis.RightY])
                        : new Vector2(_padAxes[(int)PadAxis.LeftX], -_padAxes[(int)PadAxis.LeftY]);
        float length = raw.Length();
        if (length <= padDeadZone || padDeadZone >= 1) return Vector2.Zero;
        // Measured from the edge of the dead zone, so the stick starts from nothing instead of a jump.
        float scaled = Math.Min(1f, (length - padDeadZone) / (1 - padDeadZone));
        return raw / length * scaled;
    }

    /// <summary>"Horizontal" and "Vertical" from the bound move keys, the arrows and the left stick, "Mouse X" and "Mouse Y" from the mouse.</summary>
    public float GetAxis(string axis)
    {
        if (_swallowed) return 0f;
        if (_axisOverrides.TryGetValue(axis, out var v)) return v;
        return axis switch
        {
            "Horizontal" => Math.Clamp((HeldKey(GameAction.MoveRight) || GetKey(Key.Right) ? 1 : 0) - (HeldKey(GameAction.MoveLeft) || GetKey(Key.Left) ? 1 : 0) + GetStick().X, -1f, 1f),
            "Vertical" => Math.Clamp((HeldKey(GameAction.MoveForward) || GetKey(Key.Up) ? 1 : 0) - (HeldKey(GameAction.MoveBack) || GetKey(Key.Down) ? 1 : 0) + GetStick().Y, -1f, 1f),
            "Mouse X" => mouseDelta.X * mouseSensitivity,
            "Mouse Y" => (invertLook ? mouseDelta.Y : -mouseDelta.Y) * mouseSensitivity,
            _ => 0f,
        };
    }

    private bool HeldKey(GameAction action) => bindings.KeyFor(action) is var k && k != Key.None && GetKey(k);

    internal void EndFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _typed.Clear();
        _axisOverrides.Clear();
        _padPressed.Clear();
        _padReleased.Clear();
        _mousePressed = false;
        _mouseReleased = false;
        _mouseDelta = Vector2.Zero;
        _mouseWheel = 0;
        _swallowed = false;
        _keyAwaited = false;
    }
}
