/*
 * Sends two kinds of progression events: one-time screen events, guarded by the flags in _GA, and
 * level events, sent on each call. Both go through Client, which is created on first access and
 * then found again through the runtime. Awake keeps the first manager for the whole run, and
 * queued work is flushed on quit and when that manager is destroyed.
 */
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Services;

namespace GameAnalyticsOltmar;

/// <summary>Turns the game manager's analytics hooks into progression events of the analytics service.</summary>
public sealed class GameAnalyticsManager : Behaviour
{
    public static GameAnalyticsManager? instance;
    public GA _GA = null!;
    public int LevelSelected;
    public bool isLevelStartingFrom0;

    /// <summary>The service client; one per run, shared through the runtime.</summary>
    public AnalyticsClient Client
    {
        get
        {
            var c = runtime.GetService<AnalyticsClient>();
            if (c != null) return c;
            c = new AnalyticsClient(runtime.DataDir, runtime.Log);
            runtime.SetService(c);
            // Registration happens only on creation, so the client is added as a frame listener
            // once, however often the property is read.
            runtime.AddFrameListener(c);
            return c;
        }
    }

    protected override void Awake() => KeepFirst.Claim(ref instance, this);

    protected override void Start() => Client.Initialize();

    protected override void OnApplicationQuit() => Client.Flush();

    protected override void OnDestroy()
    {
        // A duplicate rejected by Claim stops here, so it neither flushes the shared client nor
        // clears the registered instance.
        if (instance != this) return;
        Client.Flush();
        instance = null;
    }

    /// <summary>
    /// With levels at 4 this gives 5 when isLevelStartingFrom0 is set and 4 otherwise; without a
    /// game manager, levels counts as 0.
    /// </summary>
    public int GetLevelNumber()
    {
        int levels = GameManager.instance?.levels ?? 0;
        return isLevelStartingFrom0 ? levels + 1 : levels;
    }

    public void GA_FirstLoading() { if (!_GA.FirstLoading) { _GA.FirstLoading = true; Once("First_Loading"); } }
    public void GA_MainMenu() { if (!_GA.MainMenu) { _GA.MainMenu = true; Once("Main_Menu"); } }
    public void GA_LevelSelection() { if (!_GA.LevelSelection) { _GA.LevelSelection = true; Once("Level_Selection"); } }
    public void GA_CharacterSelection() { if (!_GA.CharacterSelection) { _GA.CharacterSelection = true; Once("Character_Selection"); } }
    public void GA_GarageSelection() { if (!_GA.GarageSelection) { _GA.GarageSelection = true; Once("Garage_Selection"); } }
    public void GA_ModeSelection() { if (!_GA.ModeSelection) { _GA.ModeSelection = true; Once("Mode_Selection"); } }

    /// <summary>
    /// Callers set their flag first, so the save made here already contains it and later runs skip
    /// the event.
    /// </summary>
    private void Once(string name)
    {
        Client.AddProgressionEvent(GAProgressionStatus.Start, name);
        PersistentDataManager.instance?.SaveGameAnalyticsData();
    }

    public void GA_GamePlayStart() => LevelEvent(GAProgressionStatus.Start, n => "GameplayStartWithLevel" + n);
    public void GA_LevelComplete() => LevelEvent(GAProgressionStatus.Complete, n => "Level" + n + "Completed");
    public void GA_LevelFail() => LevelEvent(GAProgressionStatus.Fail, n => "Level" + n + "Failed");

    private void LevelEvent(GAProgressionStatus status, Func<string, string> second)
    {
        LevelSelected = GetLevelNumber();
        var n = LevelSelected.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Only mode 0 is the campaign; any other value, or a missing game manager, gives "Mode
        // Night".
        var mode = GameManager.instance?.ModeSelected == 0 ? "Mode Campaign" : "Mode Night";
        // For level 5, GA_LevelFail sends the Fail status with "Level5Failed" as the second part.
        Client.AddProgressionEvent(status, mode, second(n));
        LevelSelected = 0;
    }
}
