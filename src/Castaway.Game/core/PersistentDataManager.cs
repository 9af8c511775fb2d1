using Castaway.Platform;

namespace Castaway.Game;

/// <summary>Moves the progress record and the analytics flags between memory and the preference store.</summary>
public sealed class PersistentDataManager : Behaviour
{
    public const string GameDataKey = "GameData";
    public const string GameAnalyticsKey = "GameAnalytics";

    public GameData gameData = null!;
    public GA GA = null!;
    public string GAString = "";
    public static PersistentDataManager? instance;

    protected override void Awake() => GetInstance();

    public void GetInstance() => KeepFirst.Claim(ref instance, this);

    protected override void Start()
    {
        LoadData();
        LoadGameAnalyticsData();
    }

    public void LoadData()
    {
        var text = runtime.Prefs.GetString(GameDataKey, "");
        if (text.Length == 0)
        {
            Debug.Log("Game is played first time. No GameData found.");
            return;
        }
        try
        {
            ProgressDocuments.Read(text, gameData);
            Debug.Log("GameData loaded from the preference store");
        }
        catch (FormatException e)
        {
            // The record keeps what it has; the text is kept aside so nothing is lost.
            PreferenceStore.SetAside(Path.Combine(runtime.DataDir, "GameData.json"), text, runtime.Log,
                $"the stored progress does not load ({e.Message}); playing on with the progress in memory");
        }
    }

    public void LoadGameAnalyticsData()
    {
        var text = runtime.Prefs.GetString(GameAnalyticsKey, "");
        if (text.Length == 0)
        {
            Debug.Log("Game is played first time. No Game Analytics found.");
            return;
        }
        try
        {
            ProgressDocuments.Read(text, GA);
            Debug.Log("Game Analytics flags loaded from the preference store");
        }
        catch (FormatException e)
        {
            PreferenceStore.SetAside(Path.Combine(runtime.DataDir, "GameAnalytics.json"), text, runtime.Log,
                $"the stored analytics flags do not load ({e.Message}); playing on with the flags in memory");
        }
    }

    public void SaveData()
    {
        runtime.Prefs.SetString(GameDataKey, ProgressDocuments.Write(gameData));
        Debug.Log("GameData saved: " + runtime.Prefs.GetString(GameDataKey));
    }

    public void SaveGameAnalyticsData()
    {
        GAString = ProgressDocuments.Write(GA);
        runtime.Prefs.SetString(GameAnalyticsKey, GAString);
        Debug.Log("Game Analytics saved: " + runtime.Prefs.GetString(GameAnalyticsKey));
    }

    protected override void OnApplicationQuit()
    {
        if (instance != this) return;
        SaveData();
        SaveGameAnalyticsData();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
