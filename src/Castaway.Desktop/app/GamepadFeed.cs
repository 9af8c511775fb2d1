using Castaway.Platform;
using Raylib_cs;

namespace Castaway.Desktop;

/// <summary>Copies the first plugged-in gamepad's buttons and sticks into the runtime's input, once a frame.</summary>
public sealed class GamepadFeed
{
    private const int Slots = 4;

    private static readonly (GamepadButton from, PadButton to)[] Buttons =
    {
        (GamepadButton.RightFaceDown, PadButton.South), (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West), (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Select),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
    };

    private static readonly (GamepadAxis from, PadAxis to)[] Axes =
    {
        (GamepadAxis.LeftX, PadAxis.LeftX), (GamepadAxis.LeftY, PadAxis.LeftY),
        (GamepadAxis.RightX, PadAxis.RightX), (GamepadAxis.RightY, PadAxis.RightY),
    };

    private readonly HashSet<PadButton> _down = new();
    private int _pad = -1;

    /// <summary>
    /// Passes on what changed on the pad since the last frame, as the keyboard feed does: a button a
    /// script holds stays held until it lets go. A pad pulled out lets go of everything it held.
    /// </summary>
    public void Feed(Runtime runtime)
    {
        var input = runtime.Input;
        int pad = FindPad();
        if (pad != _pad)
        {
            if (pad >= 0) runtime.Log.Info($"gamepad: {Raylib.GetGamepadName_(pad)}");
            else if (_pad >= 0) runtime.Log.Info("the gamepad was unplugged");
            Release(input);
            _pad = pad;
        }
        input.gamepadConnected = pad >= 0;
        if (pad < 0) return;
        foreach (var (from, to) in Buttons)
        {
            bool down = Raylib.IsGamepadButtonDown(pad, from);
            if (down == _down.Contains(to)) continue;
            if (down) _down.Add(to); else _down.Remove(to);
            input.SetPadButton(to, down);
        }
        foreach (var (from, to) in Axes) input.SetPadAxis(to, Raylib.GetGamepadAxisMovement(pad, from));
    }

    private int FindPad()
    {
        if (_pad >= 0 && Raylib.IsGamepadAvailable(_pad)) return _pad;
        for (int i = 0; i < Slots; i++) if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    private void Release(Input input)
    {
        foreach (var b in _down) input.SetPadButton(b, false);
        _down.Clear();
        foreach (var (_, to) in Axes) input.SetPadAxis(to, 0);
    }
}
