using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>What the rows of the settings panel share: how a choice shows it is the chosen one, and how an on/off switch turns.</summary>
internal static class SettingsRow
{
    /// <summary>A choice (a tab, one of a row's buttons) shows it is chosen by its colour and by a mark, so it does not rest on colour alone.</summary>
    public static void Mark(Button? choice, GameObject? mark, bool chosen, Color chosenColor, Color otherColor)
    {
        mark?.SetActive(chosen);
        if (choice?.image is { } image) image.color = chosen ? chosenColor : otherColor;
    }

    /// <summary>A switch pressed: its setting turns over, and its "on" picture shows what the setting is now.</summary>
    public static void Flip(Func<bool> read, Action<bool> write, GameObject? onImage)
    {
        write(!read());
        onImage?.SetActive(read());
    }
}
