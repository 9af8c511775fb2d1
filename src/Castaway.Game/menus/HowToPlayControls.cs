using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// The controls part of "How to play", written from the player's keys each time it shows, so a key
/// changed in the keys list is the key it names. The pad's words stand beside them (a pad text).
/// </summary>
public sealed class HowToPlayControls : Behaviour
{
    protected override void OnEnable()
    {
        if (GetComponent<Text>() is { } text) text.text = Write(runtime.Input);
    }

    public static string Write(Input input)
    {
        string K(GameAction a) => KeyNames.For(input, a);
        var b = input.bindings;
        var look = KeyNames.Spoken(b.KeyFor(GameAction.MouseLook));
        // Escape always goes back and pauses; a pause key of one's own is named beside it.
        var pause = b.KeyFor(GameAction.Pause) == Key.Escape ? "Pause or go back: Escape" : $"Pause: {K(GameAction.Pause)} · back: Escape";
        var fullscreen = b.KeyFor(GameAction.Fullscreen) == Key.F11 ? "Fullscreen: F11 or Alt+Enter" : $"Fullscreen: {K(GameAction.Fullscreen)} or Alt+Enter";
        var moves = new[] { GameAction.MoveForward, GameAction.MoveLeft, GameAction.MoveBack, GameAction.MoveRight };
        // The arrows always move: moving on them alone needs no other words.
        var move = moves.All(a => b.KeyFor(a) is Key.Up or Key.Down or Key.Left or Key.Right)
            ? "Move: the arrow keys"
            : $"Move: {string.Join(" ", moves.Select(K))} or the arrow keys";
        return string.Join("\n",
            move,
            $"Look: hold {look}",
            $"Jump: {K(GameAction.Jump)} · Swing: {K(GameAction.Swing)} · Throw: {K(GameAction.Throw)}",
            $"Make the tool: {K(GameAction.MakeTool)} · Pick or build: {K(GameAction.PickOrBuild)}",
            "Or press the buttons on screen",
            pause,
            fullscreen,
            "Gamepad: sticks, A to jump, B back");
    }
}
