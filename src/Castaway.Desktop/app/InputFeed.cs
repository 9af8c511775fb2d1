using System.Numerics;
using Castaway.Platform;
using Raylib_cs;

namespace Castaway.Desktop;

/// <summary>Copies the window's keyboard and mouse into the runtime's input, once a frame.</summary>
public sealed class InputFeed
{
    private static readonly (Key key, KeyboardKey[] codes)[] ByKey =
        KeyMap.Keys.GroupBy(k => k.To).Select(g => (g.Key, g.Select(k => k.From).ToArray())).ToArray();
    private static readonly HashSet<Key> Repeats = new() { Key.Backspace, Key.Delete, Key.Left, Key.Right };

    private readonly HashSet<Key> _tapped = new();
    private readonly HashSet<Key> _real = new();
    private readonly List<Key> _tappedNow = new();
    private bool _leftDown, _rightDown, _middleDown;
    // Button changes still to pass on, one a frame, so a click quicker than a frame is still a press and a release.
    private readonly Queue<bool>[] _buttonBacklog = { new(), new() };
    private readonly List<RaylibGlfw.ButtonEvent> _buttonEvents = new();
    private bool _swallowEnter;
    private Vector2 _lastMouse = new(float.NaN);
    private bool _locked, _hidden;

    /// <summary>F11 or Alt+Enter was pressed this frame: the host's fullscreen switch, not a key of the game's.</summary>
    public bool FullscreenAsked { get; private set; }

    /// <summary>
    /// Passes on what changed on the real keyboard and mouse since the last frame. Only changes: a key
    /// or button a script or the autoplay driver holds stays held until it lets go.
    /// </summary>
    public void Feed(Runtime runtime)
    {
        var input = runtime.Input;
        // A tap shorter than a frame is down and up again before we look: it still counts, released next frame.
        var tapped = _tappedNow;
        tapped.Clear();
        FullscreenAsked = false;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // The fullscreen key is the window's, not the game's: F11 unless the player chose another (or
        // the controls list waits for a key, when it is just the key pressed).
        var fullscreenKey = input.bindings.Waiting ? Key.None : input.bindings.KeyFor(GameAction.Fullscreen);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var code = (KeyboardKey)k;
            // Alt may already be up again when the whole chord fell inside one frame: it came first in the queue.
            if (code is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = true;
            if (alt && code is KeyboardKey.Enter or KeyboardKey.KpEnter)
            {
                FullscreenAsked = true;
                // The Enter of Alt+Enter is the window's: the menu under it must not take it too.
                _swallowEnter = true;
                continue;
            }
            if (fullscreenKey != Key.None && MapsTo(code, fullscreenKey)) { FullscreenAsked = true; continue; }
            foreach (var (from, to) in KeyMap.Keys)
                if (from == code && !Raylib.IsKeyDown(from)) tapped.Add(to);
        }
        foreach (var key in _tapped) if (!_real.Contains(key)) input.SetKey(key, false);
        _tapped.Clear();
        foreach (var (key, codes) in ByKey)
        {
            if (key == fullscreenKey) continue;
            bool down = false, repeat = false;
            // Two raylib keys can be one of ours (both Enter keys): either held holds it.
            foreach (var code in codes)
            {
                down |= Raylib.IsKeyDown(code);
                repeat |= Raylib.IsKeyPressedRepeat(code);
            }
            if (key == Key.Enter && _swallowEnter)
            {
                if (!down) _swallowEnter = false;
                down = false;
            }
            if (down != _real.Contains(key))
            {
                if (down) _real.Add(key); else _real.Remove(key);
                input.SetKey(key, down);
            }
            else if (down && repeat && Repeats.Contains(key))
            {
                // Held editing keys repeat, as they do in any text box.
                input.SetKey(key, false);
                input.SetKey(key, true);
            }
            else if (!down && tapped.Contains(key))
            {
                input.SetKey(key, true);
                _tapped.Add(key);
            }
        }

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0xFFFF && c != 127) input.Type((char)c);

        var mouse = Raylib.GetMousePosition();
        // A captured pointer has no place of its own: it is the crosshair in the middle of the window.
        if (_locked) mouse = new Vector2(Raylib.GetScreenWidth() / 2f, Raylib.GetScreenHeight() / 2f);
        // Like the keys: a pointer placed by a script or the driver stays put until the real one moves.
        if (mouse != _lastMouse) input.mousePosition = mouse;
        input.mouseDelta = Raylib.GetMouseDelta();
        input.mouseWheel = Raylib.GetMouseWheelMove();
        bool left, right;
        if (RaylibGlfw.ButtonsHooked)
        {
            _buttonEvents.Clear();
            RaylibGlfw.TakeButtonEvents(_buttonEvents);
            foreach (var e in _buttonEvents)
                if (e.Button is 0 or 1 && _buttonBacklog[e.Button].Count < 16) _buttonBacklog[e.Button].Enqueue(e.Down);
            left = NextButtonState(0, _leftDown);
            right = NextButtonState(1, _rightDown);
        }
        else
        {
            // Without the button events, the state at the end of the poll is all there is.
            left = Raylib.IsMouseButtonDown(MouseButton.Left);
            right = Raylib.IsMouseButtonDown(MouseButton.Right);
        }
        if (left != _leftDown) input.SetMouseButton(_leftDown = left);
        if (right != _rightDown) input.rightMouseHeld = _rightDown = right;
        bool middle = Raylib.IsMouseButtonDown(MouseButton.Middle);
        if (middle != _middleDown) input.SetKey(Key.MouseMiddle, _middleDown = middle);
        if (mouse != _lastMouse)
        {
            _lastMouse = mouse;
            runtime.UI.PointerMoved(mouse);
        }
    }

    private static bool MapsTo(KeyboardKey code, Key key)
    {
        foreach (var (from, to) in KeyMap.Keys) if (from == code) return to == key;
        return false;
    }

    /// <summary>The button's state for this frame: the first change waiting in its backlog, or as it was.</summary>
    private bool NextButtonState(int button, bool now)
    {
        var backlog = _buttonBacklog[button];
        while (backlog.Count > 0)
        {
            bool next = backlog.Dequeue();
            if (next != now) return next;
        }
        return now;
    }

    /// <summary>Locks, hides or frees the cursor as the game asked during the frame.</summary>
    public void ApplyCursor(Runtime runtime)
    {
        bool locked = runtime.Input.cursorLocked;
        bool hidden = !locked && !runtime.Input.cursorVisible;
        if (locked != _locked)
        {
            _locked = locked;
            if (locked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
        }
        if (hidden != _hidden)
        {
            _hidden = hidden;
            if (hidden) Raylib.HideCursor();
            else Raylib.ShowCursor();
        }
    }
}
