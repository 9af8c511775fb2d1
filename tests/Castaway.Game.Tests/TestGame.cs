using System.Text.Json;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Services.Ads;
using Castaway.Platform.Tests;
using Castaway.Platform.UI;

// One test at a time: the game keeps its managers in statics for the whole process (GameManager,
// UIManager, TimerScript, the Singleton<T> managers, the sound switches), and a runtime ending in one
// test resets them under another. The platform's own tests have no such statics and run side by side.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

namespace Castaway.Game.Tests;

/// <summary>
/// The real game on a manual clock, with its own data folder: load a scene from the real content,
/// step frames, click through the UI model, read the store.
/// </summary>
public sealed class TestGame : SteppedRuntime, IDisposable
{
    private TestGame(string dataDir, Action<Runtime>? setup, IAudioBackend? audio = null, bool askConsent = false)
    {
        DataDir = dataDir;
        // A player who answered the consent form on an earlier day, unless the test is about the form.
        var consent = Path.Combine(dataDir, ConsentService.FileName);
        if (!askConsent && !File.Exists(consent)) File.WriteAllText(consent, "{\"answer\":\"consent\"}");
        Runtime = GameBoot.Create(ContentDir, dataDir, Clock, audio, logToStdErr: false);
        setup?.Invoke(Runtime);
    }

    /// <summary>The tree's own content folder, passed to the game as the command line would name it.</summary>
    public static string ContentDir { get; } = GameBoot.FindContentDir(named: Path.Combine(RepoRoot(), "content"));

    /// <summary>The checkout these tests were built from: the folder of Castaway.sln above them.</summary>
    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Castaway.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("Castaway.sln was not found above the tests");
    }

    public string DataDir { get; }
    public string ActiveScene => Runtime.ActiveSceneName;
    public PreferenceStore Prefs => Runtime.Prefs;
    public LogSink Log => Runtime.Log;

    /// <summary>Starts the game at a scene, runs its first frame (Start) and returns; askConsent leaves the consent form unanswered.</summary>
    public static TestGame Start(string scene, string? dataDir = null, Action<Runtime>? setup = null, IAudioBackend? audio = null,
        bool askConsent = false)
    {
        var g = new TestGame(dataDir ?? NewDataDir(), setup, audio, askConsent);
        g.Boot(scene);
        return g;
    }

    /// <summary>Starts straight in the gameplay scene with a level, mode and character chosen, as --level does.</summary>
    public static TestGame StartLevel(int level, int mode = 0, int character = 0, string? dataDir = null, Action<Runtime>? setup = null, IAudioBackend? audio = null)
    {
        var g = new TestGame(dataDir ?? NewDataDir(), setup, audio);
        GameBoot.StartLevel(g.Runtime, level, mode, character);
        g.Frame();
        g.Frame();
        return g;
    }

    public static string NewDataDir(string prefix = "castaway-test-") => TempData.NewDir(prefix);

    /// <summary>Writes a prefs.json before the game starts, as an earlier run would have left it.</summary>
    public static string DataDirWithPrefs(string json)
    {
        var d = NewDataDir();
        File.WriteAllText(Path.Combine(d, "prefs.json"), json);
        return d;
    }

    private void Boot(string scene)
    {
        GameBoot.Start(Runtime, scene);
        // The first frame runs the first scene's Start (the progress loads); a later scene then
        // becomes active at the frame's end and starts in the next frame.
        Frame();
        if (scene != GameBoot.FirstScene) Frame();
    }

    /// <summary>Clicks a target (an object name or "Controller.field") like a mouse: press, then release a frame later.</summary>
    public void Click(string target)
    {
        var why = UIDriver.WhyNotClickable(Runtime, target);
        if (why != null) throw new InvalidOperationException("cannot click: " + why);
        ClickAt(UIDriver.AimPoint(Runtime, UIDriver.Resolve(Runtime, target)!)!.Value);
    }

    /// <summary>Whether a click on the target would press it now.</summary>
    public bool IsClickable(string target) => UIDriver.WhyNotClickable(Runtime, target) == null;

    public T Find<T>() where T : class =>
        Runtime.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    public GameObject Object(string nameOrPath) =>
        Runtime.Find(nameOrPath) ?? Runtime.AllObjects().FirstOrDefault(o => o.name == nameOrPath)
        ?? throw new InvalidOperationException($"no object \"{nameOrPath}\"");

    /// <summary>An object by its full path, shown or not.</summary>
    public GameObject At(string path) =>
        Runtime.AllObjects().FirstOrDefault(o => o.path == path) ?? throw new InvalidOperationException($"no object at \"{path}\"");

    /// <summary>A JSON document stored as a string under a key, parsed.</summary>
    public JsonElement Document(string key)
    {
        var text = Prefs.GetString(key);
        if (text.Length == 0) throw new InvalidOperationException($"nothing stored under \"{key}\"");
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>The store as it is on disk, parsed.</summary>
    public JsonElement StoredFile() => JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "prefs.json"))).RootElement.Clone();

    /// <summary>Quits the way the window does: quit hooks (the quit saves), then the end of the runtime.</summary>
    public void Quit()
    {
        Runtime.RunQuit();
        Runtime.Dispose();
    }

    /// <summary>Ends this run (with the quit saves) and starts a new one on the same data folder.</summary>
    public TestGame Restart(string scene)
    {
        Quit();
        var g = new TestGame(DataDir, null);
        g.Boot(scene);
        return g;
    }

    public void Dispose()
    {
        Runtime.Dispose();
    }
}
