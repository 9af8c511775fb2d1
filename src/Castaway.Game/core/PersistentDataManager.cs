using Castaway.Platform;
using Castaway.Platform.UI;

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
        if (Stored(GameDataKey, "GameData") is not { } text)
        {
            Debug.Log("Game is played first time. No GameData found.");
            return;
        }
        Apply(text, "GameData", "the stored progress", t => ProgressDocuments.Read(t, gameData));
        // A stored name keeps what it shows, not the marks that would turn the menu's text around.
        if (gameData.PlayerName is { } name && PlainText.Clean(name) != name)
        {
            gameData.PlayerName = PlainText.Clean(name);
            Debug.LogWarning("The stored player name held invisible or direction characters; they were left out");
        }
        Debug.Log("GameData loaded from the preference store");
    }

    public void LoadGameAnalyticsData()
    {
        if (Stored(GameAnalyticsKey, "GameAnalytics") is not { } text)
        {
            Debug.Log("Game is played first time. No Game Analytics found.");
            return;
        }
        Apply(text, "GameAnalytics", "the stored analytics flags", t => ProgressDocuments.Read(t, GA));
        Debug.Log("Game Analytics flags loaded from the preference store");
    }

    /// <summary>
    /// The document stored under a key: its text, or (as another writer may leave it) the object itself
    /// in place of the text. Null when nothing is stored.
    /// </summary>
    private string? Stored(string key, string asideStem)
    {
        var prefs = runtime.Prefs;
        var text = prefs.GetString(key, "");
        if (text.Length > 0) return text;
        if (prefs.GetJson(key) is not { } json) return null;
        // Read as the document it is; the next save writes it back as text, so the original is kept.
        KeepAside(asideStem, json, $"\"{key}\" was stored as JSON, not as text; it is read as the document");
        return json;
    }

    private void Apply(string text, string asideStem, string what, Func<string, List<string>> read)
    {
        try
        {
            var problems = read(text);
            if (problems.Count > 0)
                KeepAside(asideStem, text, $"{problems.Count} member(s) of {what} did not load ({Listing.Cut(problems)}); the rest was used");
        }
        catch (FormatException e)
        {
            // The record keeps what it has; the text is kept aside so nothing is lost.
            KeepAside(asideStem, text, $"{what} does not load ({e.Message}); playing on with what is in memory");
        }
    }

    private void KeepAside(string stem, string text, string why) =>
        PreferenceStore.SetAside(Path.Combine(runtime.DataDir, stem + ".json"), text, runtime.Log, why);

    public void SaveData()
    {
        if (runtime.Prefs.SetString(GameDataKey, ProgressDocuments.Write(gameData)))
            Debug.Log("GameData saved: " + runtime.Prefs.GetString(GameDataKey));
        else Debug.LogWarning("GameData not saved; it is kept in memory and saved with the next save that works");
    }

    public void SaveGameAnalyticsData()
    {
        GAString = ProgressDocuments.Write(GA);
        if (runtime.Prefs.SetString(GameAnalyticsKey, GAString))
            Debug.Log("Game Analytics saved: " + runtime.Prefs.GetString(GameAnalyticsKey));
        else Debug.LogWarning("Game Analytics flags not saved; they are kept in memory and saved with the next save that works");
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
