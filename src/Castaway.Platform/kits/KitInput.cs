using System.Numerics;

namespace Castaway.Platform.Kits;

/// <summary>
/// The one place the rigs read their input. The on-screen controls write their virtual axes the
/// first time anybody asks in a frame, so what a rig sees does not depend on which update ran first.
/// </summary>
public sealed class KitInput
{
    private readonly Runtime _runtime;
    private readonly List<TouchControls> _controls = new();
    private readonly List<SwipeAxis> _swipes = new();
    private int _sampledFrame = -1;

    /// <summary>
    /// The player's choice of mouse look without a button: the view turns only while the cursor is captured,
    /// and the right button no longer turns it (it frees the pointer instead, see the game's mouse look).
    /// </summary>
    public bool lookWithoutButton;

    private KitInput(Runtime runtime) { _runtime = runtime; }

    public static KitInput For(Runtime runtime)
    {
        var k = runtime.GetService<KitInput>();
        if (k == null) { k = new KitInput(runtime); runtime.SetService(k); }
        return k;
    }

    internal void Add(TouchControls c) { if (!_controls.Contains(c)) _controls.Add(c); }
    internal void Remove(TouchControls c) => _controls.Remove(c);
    internal void Add(SwipeAxis s) { if (!_swipes.Contains(s)) _swipes.Add(s); }
    internal void Remove(SwipeAxis s) => _swipes.Remove(s);

    /// <summary>A named axis after the on-screen controls have had their say this frame.</summary>
    public float Axis(string name)
    {
        Sample();
        return _runtime.Input.GetAxis(name);
    }

    /// <summary>Movement from the keys or the joystick, at most length 1.</summary>
    public Vector2 Move()
    {
        var v = new Vector2(Axis("Horizontal"), Axis("Vertical"));
        return v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;
    }

    /// <summary>
    /// Look input in degrees this frame: a swipe, or the mouse while the cursor is locked or (unless the
    /// player looks without a button) the look button held (the right one, unless rebound), plus the right stick, which needs no button: a pad has no pointer to keep free.
    /// </summary>
    public Vector2 Look()
    {
        Sample();
        var input = _runtime.Input;
        var look = Vector2.Zero;
        bool swiping = false;
        foreach (var s in _swipes) if (s.isDragging) swiping = true;
        if (swiping || input.cursorLocked || input.GetAction(GameAction.MouseLook) && !lookWithoutButton)
            look = new Vector2(input.GetAxis("Mouse X"), input.GetAxis("Mouse Y"));
        var stick = input.GetStick(right: true);
        if (stick != Vector2.Zero)
        {
            // A turn rate, not a distance like the mouse's: scaled time, so a paused world does not turn.
            float step = input.padLookSpeed * _runtime.Time.deltaTime;
            look += new Vector2(stick.X, input.invertLook ? -stick.Y : stick.Y) * step;
        }
        return look;
    }

    /// <summary>Whether the pointer is held by an on-screen control this frame (so it is not also a click in the world).</summary>
    public bool PointerCaptured()
    {
        Sample();
        foreach (var c in _controls) if (c.isDragging) return true;
        foreach (var s in _swipes) if (s.isDragging) return true;
        return false;
    }

    internal void Sample()
    {
        int frame = _runtime.Time.frameCount;
        if (frame == _sampledFrame) return;
        _sampledFrame = frame;
        for (int i = 0; i < _controls.Count; i++) _controls[i].Sample();
        for (int i = 0; i < _swipes.Count; i++) _swipes[i].Sample();
    }
}
