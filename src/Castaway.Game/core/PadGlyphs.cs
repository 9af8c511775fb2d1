using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// How the pad's buttons are named and drawn for the player: the letters and colours printed on the
/// common pad's faces (A south, B east, X west, Y north), the shoulders as LB and RB.
/// </summary>
public static class PadGlyphs
{
    public static string Name(PadButton button) => button switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.Start => "Start",
        PadButton.Select => "Back",
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        _ => "D-pad right",
    };

    /// <summary>The face's colour, so the badge looks like the button it stands for.</summary>
    public static Color Colour(PadButton button) => button switch
    {
        PadButton.South => new Color(0.25f, 0.68f, 0.29f),
        PadButton.East => new Color(0.84f, 0.27f, 0.21f),
        PadButton.West => new Color(0.18f, 0.5f, 0.84f),
        PadButton.North => new Color(0.91f, 0.7f, 0.13f),
        _ => new Color(0.23f, 0.27f, 0.31f),
    };

    /// <summary>The button in a text: the window draws it as its face, a round badge with its letter.</summary>
    public static string Glyph(PadButton button) => TextMeasure.PadGlyph(button);

    /// <summary>The glyph of the pad button that does an action (<see cref="Glyph"/>).</summary>
    public static string Glyph(GameAction action) => Glyph(InputBindings.PadButtonFor(action)!.Value);
}
