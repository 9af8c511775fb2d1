using Castaway.Platform;

namespace Castaway.Game;

/// <summary>
/// The progress of a brand-new device. The start-up screen applies it a second after it opens; a run
/// that starts straight at a later scene applies it as soon as the progress has loaded, so every save
/// of that run already holds it and no later start resets what the run achieved.
/// </summary>
public sealed class FirstRunDefaults : Behaviour
{
    public GameData Gdata = null!;

    protected override void Start() => Apply(Gdata);

    /// <summary>Applies and saves the defaults while the record is still the initial one; a stored record (FirstTime false) always wins.</summary>
    public static void Apply(GameData data)
    {
        if (!data.FirstTime) return;
        data.FirstTime = false;
        data.ShowNightModeAnimation = true;
        data.LevelCompletedM0 = 0;
        data.LevelCompletedM1 = 0;
        data.TotalScores = 0;
        data.Coins = 0;
        data.character[0].isPurchased = true;
        data.character[1].isPurchased = false;
        data.character[2].isPurchased = false;
        PersistentDataManager.instance!.SaveData();
    }
}
