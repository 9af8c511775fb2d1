using System.Numerics;
using Raylib_cs;
using Castaway.Platform;

namespace Castaway.Desktop;

/// <summary>Copies the window's keyboard and mouse into the runtime's input, once a frame.</summary>
public sealed class InputFeed
{
    private Vector2 _lastMouse = new(float.NaN);
    private bool _locked;

    public void Feed(Runtime runtime)
    {
        var input = runtime.Input;
        foreach (var (from, to) in KeyMap.Keys)
        {
            // Two raylib keys can map to one of ours (both Enter keys): either held holds it.
            if (Raylib.IsKeyDown(from)) input.SetKey(to, true);
        }
        foreach (var (from, to) in KeyMap.Keys)
            if (!Raylib.IsKeyDown(from) && !AnyDown(to)) input.SetKey(to, false);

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

    private static bool AnyDown(Key key)
    {
        foreach (var (from, to) in KeyMap.Keys)
            if (to == key && Raylib.IsKeyDown(from)) return true;
        return false;
    }

    /// <summary>Locks or frees the cursor as the game asked during the frame.</summary>
    public void ApplyCursor(Runtime runtime)
    {
        bool locked = runtime.Input.cursorLocked;
        if (locked == _locked) return;
        _locked = locked;
        if (locked) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }
}
