/*
 * Runs fixture scenes for the kit tests and drives them with keys and a pointer. Start makes a
 * runtime with its own clock and data folder, loads the scene and runs one frame; the input
 * helpers then change the input state and run frames so that the runtime sees it. Sounds go to a
 * SoundLog, which keeps clip names in the order played.
 */
using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.UI;

namespace Castaway.Platform.Tests;

/// <summary>A runtime on the platform fixtures, a manual clock at 60 frames a second, and a sound log.</summary>
public sealed class KitWorld : SteppedRuntime, IDisposable
{
    private readonly string _dataDir;

    private KitWorld()
    {
        _dataDir = TempData.NewDir("castaway-kit-");
        Runtime = new Runtime(new RuntimeOptions
        {
            ContentDir = Path.Combine(AppContext.BaseDirectory, "content"),
            DataDir = _dataDir,
            Clock = Clock,
            LogToStandardError = false,
            ComponentAssemblies = new[] { typeof(KitWorld).Assembly },
        });
        // Sounds already exists here, because property initialisers run before the constructor's
        // body.
        Runtime.SetService<IKitSoundPlayer>(Sounds);
    }

    public SoundLog Sounds { get; } = new();
    public Input Input => Runtime.Input;

    public static KitWorld Start(string scene)
    {
        var w = new KitWorld();
        w.Runtime.Start(scene);
        w.Frame();
        return w;
    }

    /// <summary>
    /// The runtime's own lookup wins; otherwise the first object whose name or full path matches is
    /// taken, even if several do.
    /// </summary>
    public GameObject Object(string nameOrPath) =>
        Runtime.Find(nameOrPath) ?? Runtime.AllObjects().FirstOrDefault(o => o.name == nameOrPath || o.path == nameOrPath)
        ?? throw new InvalidOperationException($"no object \"{nameOrPath}\"");

    public T Get<T>(string nameOrPath) where T : class =>
        Object(nameOrPath).GetComponent<T>() ?? throw new InvalidOperationException($"\"{nameOrPath}\" has no {typeof(T).Name}");

    /// <summary>Holds a key down for the given seconds, then lets go.</summary>
    public void Hold(Key key, double seconds)
    {
        // Half a second is 30 frames with the key down, then one with it up. A time that rounds to
        // no frames releases the key before any frame has seen it.
        Input.SetKey(key, true);
        Advance(seconds);
        Input.SetKey(key, false);
        Frame();
    }

    /// <summary>The centre of a UI object on screen.</summary>
    public Vector2 ScreenPoint(string nameOrPath) =>
        UIDriver.AimPoint(Runtime, Object(nameOrPath)) ?? throw new InvalidOperationException($"\"{nameOrPath}\" is not on screen");

    public void PointerDown(Vector2 p) { Input.mousePosition = p; Input.SetMouseButton(true); Frame(); }
    public void PointerMove(Vector2 p) { Input.mousePosition = p; Frame(); }
    public void PointerUp() { Input.SetMouseButton(false); Frame(); }

    public void Click(Vector2 p) { PointerDown(p); PointerUp(); }

    public bool Logged(string line) => Runtime.Log.Contains(line);

    /// <summary>
    /// Counts lines, so a line holding the text twice counts once.
    /// </summary>
    public int LogCount(string line) => Runtime.Log.Lines.Count(l => l.Contains(line, StringComparison.Ordinal));

    public void Dispose()
    {
        // The runtime goes first, so that it no longer uses the folder being deleted. A folder
        // that can't be deleted is tried again by TempData at process exit.
        Runtime.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Records the kit sounds the game would have played.</summary>
public sealed class SoundLog : IKitSoundPlayer
{
    public List<string> Played { get; } = new();
    public void PlayEffect(AudioClip clip) => Played.Add(clip.name);
}
