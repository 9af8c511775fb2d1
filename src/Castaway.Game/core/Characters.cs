namespace Castaway.Game;

/// <summary>One selectable character of the character selection screen.</summary>
public sealed class Characters
{
    public bool isPurchased;
}
