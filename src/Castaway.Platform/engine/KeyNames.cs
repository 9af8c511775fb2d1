namespace Castaway.Platform;

/// <summary>
/// Keys and actions as a player reads them: "Space", "F11", "Right mouse", "Move forward". Every text
/// that names the key of an action (hints, how to play, the controls list) asks <see cref="For"/>.
/// </summary>
public static class KeyNames
{
    /// <summary>
    /// How a text names the key that does an action now, e.g. "Space" or "J". One place, so every text
    /// names the player's own keys; the pad's words are the texts' own (see the game's pad texts).
    /// </summary>
    public static string For(Input input, GameAction action) => Of(input.bindings.KeyFor(action));

    /// <summary>
    /// A text with "{Jump}", "{MouseLook}" and the like (an action's name in braces) made into the keys
    /// that do them now, through <see cref="For"/>; anything else in braces is left as it is.
    /// </summary>
    public static string Fill(Input input, string text)
    {
        if (text.IndexOf('{') < 0) return text;
        foreach (var action in InputBindings.Actions)
            text = text.Replace("{" + action + "}", For(input, action), StringComparison.Ordinal);
        return text;
    }

    /// <summary>A key as a sentence says it: "the right mouse button", else its name.</summary>
    public static string Spoken(Key key) => key switch
    {
        Key.MouseRight => "the right mouse button",
        Key.MouseMiddle => "the middle mouse button",
        _ => Of(key),
    };

    public static string Of(Key key) => key switch
    {
        Key.None => "no key",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.Up => "Up arrow",
        Key.Down => "Down arrow",
        Key.Left => "Left arrow",
        Key.Right => "Right arrow",
        Key.MouseRight => "Right mouse",
        Key.MouseMiddle => "Middle mouse",
        _ => key.ToString(),
    };

    /// <summary>An action's name in the controls list.</summary>
    public static string Action(GameAction action) => action switch
    {
        GameAction.MoveForward => "Move forward",
        GameAction.MoveBack => "Move back",
        GameAction.MoveLeft => "Move left",
        GameAction.MoveRight => "Move right",
        GameAction.Jump => "Jump",
        GameAction.Swing => "Swing",
        GameAction.Throw => "Throw / cast",
        GameAction.MakeTool => "Make the tool",
        GameAction.PickOrBuild => "Pick up / build",
        GameAction.Pause => "Pause",
        GameAction.Fullscreen => "Fullscreen",
        GameAction.MouseLook => "Mouse look",
        _ => "Nothing",
    };
}
