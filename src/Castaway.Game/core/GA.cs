using Castaway.Platform;

namespace Castaway.Game;

/// <summary>Which one-time analytics events this device has already sent.</summary>
public sealed class GA : SharedRecord
{
    public bool FirstLoading;
    public bool MainMenu;
    public bool LevelSelection;
    public bool CharacterSelection;
    public bool GarageSelection;
    public bool ModeSelection;
}
