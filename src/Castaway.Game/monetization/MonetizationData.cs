namespace CorvaneMonetization;

/// <summary>
/// The ad configuration: test switch, priority slots and one switch per placement. Starts all 0 and
/// false; the remote document fills it. The two cool-down times are in seconds; 0 means no cool-down.
/// </summary>
public sealed class MonetizationData
{
    public bool isTesting;
    public int PI1, PI2, PI3, PI4, PI5, PI6, PI7;
    public int PB1, PB2, PB3, PB4, PB5, PB6;
    public int PR1, PR2, PR3, PR4, PR5, PR6, PR7;
    public int PBB1, PBB2, PBB3, PBB4, PBB5, PBB6;
    public bool PlayBtnInt;
    public bool LevelBtnInt;
    public bool CompleteInt;
    public bool FailInt;
    public bool PauseBtnInt;
    public bool HomeBtnInt;
    public bool ExitBtnInt;
    public bool FirstSceneB;
    public bool MainMenuB;
    public bool SettingB;
    public bool InfoB;
    public bool ExitB;
    public bool StoreB;
    public bool LoadingB;
    public bool LevelSelectionB;
    public bool ModeSelectionB;
    public bool CharacterSelectionB;
    public bool GarageSelectionB;
    public bool GamePlayB;
    public bool PauseB;
    public bool CompleteB;
    public bool FailB;
    public bool WatchVideoB;
    public bool OtherSceneB;
    public bool RewardedVideo;
    public bool AppOpen;
    public bool FirstSceneBB;
    public bool SettingBB;
    public bool InfoBB;
    public bool ExitBB;
    public bool StoreBB;
    public bool LoadingBB;
    public bool LevelSelectionBB;
    public bool ModeSelectionBB;
    public bool CharacterSelectionBB;
    public bool GarageSelectionBB;
    public bool PauseBB;
    public bool CompleteBB;
    public bool FailBB;
    public bool WatchVideoBB;
    public bool OtherSceneBB;
    /// <summary>The least time between two full-screen ads the player did not ask for (interstitial or app-open).</summary>
    public float FullScreenGapSeconds;
    /// <summary>The time after start-up before the first such ad.</summary>
    public float FirstFullScreenAfterSeconds;
}
