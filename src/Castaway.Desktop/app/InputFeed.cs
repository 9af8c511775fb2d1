using System.Numerics;
using Raylib_cs;
using Castaway.Platform;

namespace Castaway.Desktop;

/// <summary>Copies the window's keyboard and mouse into the runtime's input, once a frame.</summary>
public sealed class InputFeed
{
    private static readonly (Key key, KeyboardKey[] codes)[] ByKey =
        KeyMap.Keys.GroupBy(k => k.To).Select(g => (g.Key, g.Select(k => k.From).ToArray())).ToArray();
    private static readonly HashSet<Key> Repeats = new() { Key.Backspace, Key.Delete, Key.Left, Key.Right };

    private readonly HashSet<Key> _tapped = new();
    private Vector2 _lastMouse = new(float.NaN);
    private bool _locked, _hidden;

    public void Feed(Runtime runtime)
    {
        var input = runtime.Input;
        // A tap shorter than a frame is down and up again before we look: it still counts, released next frame.
        var tapped = new List<Key>();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            foreach (var (from, to) in KeyMap.Keys)
                if ((int)from == k && !Raylib.IsKeyDown(from)) tapped.Add(to);
        foreach (var (key, codes) in ByKey)
        {
            bool down = false, repeat = false;
            // Two raylib keys can be one of ours (both Enter keys): either held holds it.
            foreach (var code in codes)
            {
                down |= Raylib.IsKeyDown(code);
                repeat |= Raylib.IsKeyPressedRepeat(code);
            }
            // Held editing keys repeat, as they do in any text box.
            if (repeat && down && Repeats.Contains(key)) input.SetKey(key, false);
            if (!down && _tapped.Remove(key)) { input.SetKey(key, false); continue; }
            input.SetKey(key, down || tapped.Contains(key));
        }
        foreach (var key in tapped) _tapped.Add(key);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0xFFFF && c != 127) input.Type((char)c);

        var mouse = Raylib.GetMousePosition();
        input.mousePosition = mouse;
        input.mouseDelta = Raylib.GetMouseDelta();
        input.mouseWheel = Raylib.GetMouseWheelMove();
        input.SetMouseButton(Raylib.IsMouseButtonDown(MouseButton.Left));
        input.rightMouseHeld = Raylib.IsMouseButtonDown(MouseButton.Right);
        if (mouse != _lastMouse)
        {
            _lastMouse = mouse;
            runtime.UI.PointerMoved(mouse);
        }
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
