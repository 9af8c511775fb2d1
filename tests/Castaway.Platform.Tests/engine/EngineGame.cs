using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Platform.Tests;

/// <summary>
/// A bare runtime on the engine's own fixture content, with a manual clock, a journal that fixture
/// behaviours write to, and a data folder of its own.
/// </summary>
public sealed class EngineGame : SteppedRuntime, IDisposable
{
    private readonly bool _ownsDir;

    private EngineGame(string contentDir, string dataDir, bool ownsDir)
    {
        DataDir = dataDir;
        _ownsDir = ownsDir;
        Runtime = new Runtime(new RuntimeOptions
        {
            ContentDir = contentDir,
            DataDir = dataDir,
            Clock = Clock,
            LogToStandardError = false,
            ComponentAssemblies = new[] { typeof(EngineGame).Assembly },
        });
        Runtime.SetService(Journal);
    }

    public static string ContentDir { get; } = Path.Combine(AppContext.BaseDirectory, "engine", "content");

    public Journal Journal { get; } = new();
    public string DataDir { get; }

    /// <summary>A runtime with nothing loaded yet; a data folder given here is left for the caller to remove.</summary>
    public static EngineGame Create(string? dataDir = null, string? contentDir = null) =>
        new(contentDir ?? ContentDir, dataDir ?? NewDataDir(), ownsDir: dataDir == null);

    /// <summary>Loads a fixture scene and runs its first frame (the Starts).</summary>
    public static EngineGame Start(string scene, string? contentDir = null)
    {
        var g = Create(contentDir: contentDir);
        g.Runtime.Start(scene);
        g.Frame();
        return g;
    }

    public static string NewDataDir() => TempData.NewDir("castaway-engine-");

    public int FrameCount => Runtime.Time.frameCount;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Frames until the condition holds; the number of frames it took, or -1 if it never did.</summary>
    public int FramesUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i <= maxFrames; i++)
        {
            if (condition()) return i;
            Frame();
        }
        return -1;
    }

    public GameObject Object(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Split('/', 2);
            foreach (var s in Runtime.LoadedScenes())
                foreach (var r in s.rootObjects)
                    if (r.name == parts[0] && r.transform.Find(parts[1]) is { } t) return t.gameObject;
        }
        return Runtime.AllObjects().FirstOrDefault(o => o.name == nameOrPath)
            ?? throw new InvalidOperationException($"no object \"{nameOrPath}\"");
    }

    public T Get<T>(string nameOrPath) where T : class =>
        Object(nameOrPath).GetComponent<T>() ?? throw new InvalidOperationException($"\"{nameOrPath}\" has no {typeof(T).Name}");

    /// <summary>Window centre of an object's rectangle after a fresh layout.</summary>
    public Vector2 CentreOf(string name)
    {
        Runtime.UI.Layout();
        return Get<UIRect>(name).screenRect.center;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (!_ownsDir) return;
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { /* a stray handle on a temp folder is not worth failing a test */ }
    }
}
