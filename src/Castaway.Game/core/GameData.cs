using Castaway.Platform;

namespace Castaway.Game;

/// <summary>The player's lasting progress: the one shared record every controller holds.</summary>
public sealed class GameData : SharedRecord
{
    /// <summary>Levels in each mode, and so the highest value of a level counter: every level done.</summary>
    public const int LevelCount = 14;

    public int LevelCompletedM0;
    public int LevelCompletedM1;
    public int TotalScores;
    public int Coins;
    public int Cash;
    public bool[]? CharacterUnlocked;
    public string? PlayerName;
    public bool SetPlayerName;
    public bool FirstTime;
    public bool ShowNightModeAnimation;
    public List<Characters> character = new();
    public bool ApplesChk;
    public bool BandagesChk;
    public bool CoconutChk;
    public bool LeavesChk;
    public bool FishChk;
    public bool StonesChk;
    public bool WoodChk;
}
