namespace Castaway.Platform;

/// <summary>Lists for messages: a long one is cut after a few items and says how many it left out.</summary>
public static class Listing
{
    public const int DefaultShown = 8;

    /// <summary>
    /// "a; b; c" or "a; b; c; and 12 more". Each item is also cut at <paramref name="itemChars"/> and escaped:
    /// the items are what a document or a player named (members, targets), text from outside the game.
    /// </summary>
    public static string Cut(IReadOnlyCollection<string> items, int shown = DefaultShown, string separator = "; ", int itemChars = 160)
    {
        var parts = items.Take(shown).Select(i => LogText.Outside(i, itemChars)).ToList();
        if (items.Count > shown) parts.Add($"and {items.Count - shown} more");
        return string.Join(separator, parts);
    }
}
