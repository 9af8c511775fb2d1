/*
 * Polls the runtime's input in Update and appends one string per finding to a list that a test
 * reads and clears. A key going down gives "F3 down" and then "F3 held" in the same frame, and
 * "held" again each frame it stays down, so the order of the checks is part of what tests compare.
 * An empty list means none of the watched input got through.
 */
using Castaway.Platform;

namespace Castaway.Platform.Tests.UI;

/// <summary>Writes down, frame by frame, every kind of input a screen's own Update sees after the UI has had its turn.</summary>
public sealed class InputSeen : Behaviour
{
    private static readonly Key[] Keys = { Key.W, Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Space, Key.Escape, Key.F3, Key.A };

    public List<string> seen = new();

    protected override void Update()
    {
        var input = runtime.Input;
        foreach (var k in Keys)
        {
            if (input.GetKeyDown(k)) seen.Add($"{k} down");
            if (input.GetKey(k)) seen.Add($"{k} held");
        }
        foreach (var b in Enum.GetValues<PadButton>())
            if (input.GetPadButton(b) || input.GetPadButtonDown(b)) seen.Add($"pad {b}");
        if (input.GetStick() != default || input.GetStick(right: true) != default) seen.Add("stick");
        if (input.GetAxis("Horizontal") != 0 || input.GetAxis("Vertical") != 0) seen.Add("axis");
        if (input.GetAxis("Mouse X") != 0 || input.mouseWheel != 0) seen.Add("mouse motion");
        if (input.mousePressed || input.mouseHeld || input.mouseReleased || input.rightMouseHeld) seen.Add("mouse button");
        if (input.typedThisFrame.Count > 0) seen.Add("typing");
    }
}
