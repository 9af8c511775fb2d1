using System.Collections.Concurrent;
using System.Reflection;
using Castaway.Platform.Physics;
using Castaway.Platform.Tweens;
using Castaway.Platform.UI;

namespace Castaway.Platform;

/// <summary>Everything the runtime needs from its host.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The content folder with the scene files.</summary>
    public required string ContentDir { get; init; }
    /// <summary>Where the store, the log and other per-device files live.</summary>
    public required string DataDir { get; init; }
    public IClock Clock { get; init; } = new ManualClock();
    public IAudioBackend? Audio { get; init; }
    /// <summary>Echo log lines (warnings and errors) to standard error as well as the log file.</summary>
    public bool LogToStandardError { get; init; } = true;
    /// <summary>
    /// The log, when the host opened it before the runtime (to log what happens before and after it); the host
    /// keeps it and closes it. Unset, the runtime opens castaway.log in the data folder itself.
    /// </summary>
    public LogSink? Log { get; init; }
    /// <summary>Assemblies whose components scene files may name.</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = Array.Empty<Assembly>();
}

/// <summary>
/// Owns one running game: the clock, the scenes, the objects that survive scene changes, the scheduler,
/// the tweens, physics hooks, input and services. One <see cref="Tick"/> is one frame.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? _current;

    /// <summary>The runtime of this thread; the game logic reaches its platform through it.</summary>
    public static Runtime? Current => _current;

    /// <summary>Raised after a runtime has ended and destroyed all its objects; statics reset here.</summary>
    public static event Action? Ended;

    private readonly List<Behaviour?> _behaviours = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<IFixedStepper> _steppers = new();
    private readonly List<IFrameListener> _frameListeners = new();
    private readonly ConcurrentQueue<Action> _mainThread = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly Scene _persistent;
    private string? _pendingScene;
    private SceneLoadOperation? _asyncLoad;
    private double _lastNow;
    private float _fixedAccumulator;
    private bool _disposed;
    private readonly bool _ownsLog;
    private int _liveBehaviours;
    /// <summary>The physics world once a body made one; the hierarchy tells it when colliders may have come or gone.</summary>
    internal PhysicsWorld? physics;

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        Directory.CreateDirectory(options.DataDir);
        _ownsLog = options.Log == null;
        // A log of its own waits out a full disk on the game's clock.
        Log = options.Log ?? new LogSink(Path.Combine(options.DataDir, "castaway.log"), options.LogToStandardError,
            millis: () => (long)(options.Clock.Now * 1000));
        Prefs = new PreferenceStore(Path.Combine(options.DataDir, "prefs.json"), Log);
        Scheduler = new Scheduler(this);
        Tweens = new TweenSet(this);
        Input = new Input();
        UI = new UIModel(this);
        Audio = options.Audio ?? new SilentAudioBackend();
        Scenes = new SceneLibrary(options.ContentDir, options.ComponentAssemblies, Log);
        Records = new RecordLibrary(this);
        _persistent = new Scene("DontDestroyOnLoad") { isLoaded = true };
        _lastNow = options.Clock.Now;
        _current = this;
    }

    public RuntimeOptions Options { get; }
    public Time Time { get; } = new();
    public Scheduler Scheduler { get; }
    public TweenSet Tweens { get; }
    public Input Input { get; }
    public UIModel UI { get; }
    public LogSink Log { get; }
    public PreferenceStore Prefs { get; }
    public IAudioBackend Audio { get; }
    public SceneLibrary Scenes { get; }
    public RecordLibrary Records { get; }
    public Scene? activeScene { get; private set; }
    public Scene persistentScene => _persistent;
    public string DataDir => Options.DataDir;
    public bool QuitRequested { get; private set; }
    public bool HasQuit { get; private set; }
    public int LiveBehaviours => _liveBehaviours;

    /// <summary>The active scene's name, or the empty string before the first scene.</summary>
    public string ActiveSceneName => activeScene?.name ?? "";

    // ---- services ----

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddFixedStepper(IFixedStepper stepper) => _steppers.Add(stepper);
    public void AddFrameListener(IFrameListener listener) => _frameListeners.Add(listener);

    /// <summary>Queues work from another thread to run on the main loop at the start of the next frame.</summary>
    public void RunOnMainThread(Action action) => _mainThread.Enqueue(action);

    // ---- scenes ----

    /// <summary>Loads the first scene at once and makes it active.</summary>
    public void Start(string firstScene)
    {
        var scene = Scenes.Build(this, firstScene);
        ActivateScene(scene);
    }

    /// <summary>Replaces the active scene after the current frame.</summary>
    public void LoadScene(string name)
    {
        Scenes.EnsureExists(name);
        _pendingScene = name;
    }

    /// <summary>Builds a scene a few objects per frame; it replaces the active scene once built.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        Scenes.EnsureExists(name);
        _asyncLoad = new SceneLoadOperation(Scenes.BeginBuild(this, name));
        return _asyncLoad;
    }

    private void ActivateScene(Scene scene)
    {
        if (activeScene != null) UnloadScene(activeScene);
        activeScene = scene;
        scene.isLoaded = true;
        physics?.StructureChanged();
        AwakeTree(scene.roots);
        Log.Info($"Scene \"{scene.name}\" loaded");
    }

    private void UnloadScene(Scene scene)
    {
        foreach (var root in scene.roots.ToArray()) DestroyNow(root, unloading: true);
        scene.roots.Clear();
        scene.isLoaded = false;
        physics?.StructureChanged();
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.transform.root.gameObject;
        if (root.scene == _persistent) return;
        root.scene?.roots.Remove(root);
        foreach (var t in Descend(root.transform)) t.gameObject.scene = _persistent;
        _persistent.roots.Add(root);
        physics?.HierarchyChanged(root);
    }

    private static List<Transform> Descend(Transform t)
    {
        var list = new List<Transform>();
        Collect(t, list);
        return list;
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }

    /// <summary>Loaded scenes, the persistent one first.</summary>
    public IEnumerable<Scene> LoadedScenes()
    {
        yield return _persistent;
        if (activeScene != null) yield return activeScene;
    }

    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var s in LoadedScenes()) foreach (var go in s.AllObjects()) yield return go;
    }

    /// <summary>An active object by name, or by a slash path from a scene root.</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            int slash = nameOrPath.IndexOf('/');
            var first = nameOrPath.AsSpan(0, slash);
            var rest = nameOrPath.AsSpan(slash + 1);
            for (int s = 0; s < 2; s++)
                if (LoadedScene(s) is { } scene)
                foreach (var r in scene.roots)
                    if (first.SequenceEqual(r.name) && r.activeInHierarchy)
                    {
                        var t = r.transform.Find(rest);
                        if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                    }
            return null;
        }
        return First<GameObject, Named>(new Named(nameOrPath, byTag: false));
    }

    public GameObject? FindWithTag(string tag) => First<GameObject, Named>(new Named(tag, byTag: true));

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in AllObjects()) if (go.tag == tag && go.activeInHierarchy) list.Add(go);
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => First<T, OfType<T>>(default, includeInactive);

    /// <summary>The first component on an active object whose type has this short name, in file order.</summary>
    internal Component? FindComponentByTypeName(string typeName) => First<Component, TypeNamed>(new TypeNamed(typeName));

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>Fills the list (emptied first) with every component of the type, as <see cref="FindObjectsOfType{T}(bool)"/> orders them, making no garbage.</summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        for (int s = 0; s < 2; s++)
            if (LoadedScene(s) is { } scene)
                foreach (var r in scene.roots)
                    if (includeInactive || r.activeInHierarchy) Collect(r, into, includeInactive);
    }

    // The finders walk depth first in file order, as AllObjects does, without its iterators; below an object
    // that is active in the hierarchy, a child is active in it when it is active itself.
    private Scene? LoadedScene(int i) => i == 0 ? _persistent : activeScene;

    private static bool Shown(GameObject child) => child.activeSelf && !child.IsDestroyed;

    private static void Collect<T>(GameObject go, List<T> into, bool includeInactive) where T : class
    {
        var comps = go.componentList;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is T t) into.Add(t);
        var tr = go.transform;
        for (int i = 0; i < tr.childCount; i++)
        {
            var child = tr.GetChild(i).gameObject;
            if (includeInactive || Shown(child)) Collect(child, into, includeInactive);
        }
    }

    /// <summary>What a finder looks for on one object: what it found there, or null to look further.</summary>
    private interface IMatch<T> where T : class { T? At(GameObject go); }

    private readonly record struct Named(string key, bool byTag) : IMatch<GameObject>
    {
        public GameObject? At(GameObject go) => (byTag ? go.tag : go.name) == key ? go : null;
    }

    private readonly struct OfType<T> : IMatch<T> where T : class
    {
        public T? At(GameObject go) => go.GetComponent<T>();
    }

    private readonly record struct TypeNamed(string name) : IMatch<Component>
    {
        public Component? At(GameObject go)
        {
            var comps = go.componentList;
            for (int i = 0; i < comps.Count; i++) if (comps[i].GetType().Name == name) return comps[i];
            return null;
        }
    }

    /// <summary>The first match over the loaded scenes in file order; hidden objects, and all under them, only when asked.</summary>
    private T? First<T, TMatch>(TMatch match, bool includeInactive = false) where T : class where TMatch : struct, IMatch<T>
    {
        for (int s = 0; s < 2; s++)
            if (LoadedScene(s) is { } scene)
                foreach (var r in scene.roots)
                    if ((includeInactive || r.activeInHierarchy) && FirstUnder<T, TMatch>(r, match, includeInactive) is { } found) return found;
        return null;
    }

    private static T? FirstUnder<T, TMatch>(GameObject go, TMatch match, bool includeInactive) where T : class where TMatch : struct, IMatch<T>
    {
        if (match.At(go) is { } hit) return hit;
        var tr = go.transform;
        for (int i = 0; i < tr.childCount; i++)
        {
            var child = tr.GetChild(i).gameObject;
            if ((includeInactive || Shown(child)) && FirstUnder<T, TMatch>(child, match, includeInactive) is { } found) return found;
        }
        return null;
    }

    // ---- objects ----

    /// <summary>A new empty object at the root of the active scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        Adopt(go, parent);
        return go;
    }

    private void Adopt(GameObject go, Transform? parent)
    {
        if (parent != null)
        {
            go.scene = parent.gameObject.scene;
            go.transform.SetParent(parent);
        }
        else
        {
            var scene = activeScene ?? _persistent;
            go.scene = scene;
            scene.roots.Add(go);
        }
    }

    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(this, template);
        Adopt(copy, parent ?? template.transform.parent);
        foreach (var t in Descend(copy.transform)) t.gameObject.scene = copy.scene;
        physics?.HierarchyChanged(copy);
        if (copy.activeInHierarchy) AwakeTree(new[] { copy });
        return copy;
    }

    public void Destroy(GameObject go) => DestroyNow(go, unloading: false);

    public void Destroy(GameObject go, float seconds)
    {
        if (seconds <= 0) { Destroy(go); return; }
        var timer = CreateObject("(destroy timer)");
        timer.AddComponent<DestroyTimer>().Arm(go, seconds);
    }

    private void DestroyNow(GameObject go, bool unloading)
    {
        if (go.IsDestroyed) return;
        var all = Descend(go.transform).Select(t => t.gameObject).ToList();
        foreach (var o in all)
        {
            foreach (var c in o.components)
            {
                if (c is not Behaviour b) { c.IsDestroyed = true; continue; }
                if (b.live) { b.live = false; b.OnDisable(); }
            }
        }
        foreach (var o in all)
        {
            o.IsDestroyed = true;
            foreach (var c in o.components)
            {
                if (c is not Behaviour b) continue;
                bool awoken = b.awoken;
                b.IsDestroyed = true;
                Unregister(b);
                Scheduler.OwnerGone(b);
                if (awoken) b.OnDestroy();
            }
            foreach (var c in o.components) c.IsDestroyed = true;
            Tweens.KillTargetsOf(o);
        }
        if (!unloading)
        {
            if (go.transform.parent != null) go.transform.SetParent(null);
            go.scene?.roots.Remove(go);
        }
        UI.OnObjectsDestroyed();
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Collider or Rigidbody) physics?.StructureChanged();
        if (c is Behaviour b && c.gameObject.activeInHierarchy) AwakeBehaviour(b);
        UI.OnStructureChanged();
    }

    internal void OnActivationChanged(GameObject go, bool nowActive)
    {
        physics?.HierarchyChanged(go);
        if (nowActive) AwakeTree(new[] { go });
        else DisableLive(go.transform);
        UI.OnStructureChanged();
    }

    /// <summary>Disables the behaviours that were live under an object that just went off.</summary>
    private void DisableLive(Transform t)
    {
        // The object itself has just cleared its flag; below it, a branch that was off already was not live.
        foreach (var c in t.gameObject.components.ToArray())
            if (c is Behaviour b && b.live && !b.IsDestroyed)
            {
                b.live = false;
                b.OnDisable();
                Scheduler.StopAll(b);
            }
        foreach (var child in t.children.ToArray())
            if (child.gameObject.activeSelf) DisableLive(child);
    }

    /// <summary>Wakes every active behaviour under the given roots: Awake once, then OnEnable, then Start later.</summary>
    private void AwakeTree(IEnumerable<GameObject> roots)
    {
        // The tree is listed first: an Awake may move its object (DontDestroyOnLoad) or add objects.
        var objects = new List<GameObject>();
        foreach (var root in roots.ToArray())
            foreach (var t in Descend(root.transform)) objects.Add(t.gameObject);
        // Awake runs for the whole tree before any OnEnable, so controllers can register first.
        foreach (var go in objects)
        {
            if (!go.activeInHierarchy) continue;
            foreach (var c in go.components.ToArray())
                if (c is Behaviour b && !b.IsDestroyed && !b.awoken)
                {
                    b.awoken = true;
                    Register(b);
                    b.Awake();
                }
        }
        foreach (var go in objects)
        {
            if (!go.activeInHierarchy) continue;
            foreach (var c in go.components.ToArray())
                if (c is Behaviour b && !b.IsDestroyed && b.enabled && b.awoken && !b.live)
                {
                    b.live = true;
                    b.OnEnable();
                    QueueStart(b);
                }
        }
    }

    private void AwakeBehaviour(Behaviour b)
    {
        if (b.awoken) return;
        b.awoken = true;
        Register(b);
        b.Awake();
        if (!b.IsDestroyed && b.enabled) { b.live = true; b.OnEnable(); QueueStart(b); }
    }

    internal void QueueStart(Behaviour b)
    {
        if (!b.started && !_pendingStart.Contains(b)) _pendingStart.Add(b);
    }

    private void Register(Behaviour b)
    {
        b.hooks = HookCache.For(b.GetType());
        b.registryIndex = _behaviours.Count;
        _behaviours.Add(b);
        _liveBehaviours++;
    }

    private void Unregister(Behaviour b)
    {
        if (b.registryIndex < 0) return;
        _behaviours[b.registryIndex] = null;
        b.registryIndex = -1;
        _liveBehaviours--;
        _pendingStart.Remove(b);
    }

    private void CompactRegistry()
    {
        if (_liveBehaviours == _behaviours.Count) return;
        int w = 0;
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b == null) continue;
            b.registryIndex = w;
            _behaviours[w++] = b;
        }
        _behaviours.RemoveRange(w, _behaviours.Count - w);
    }

    // ---- the frame ----

    /// <summary>Runs one frame with the time the clock says has passed.</summary>
    public void Tick()
    {
        double now = Options.Clock.Now;
        float dt = (float)(now - _lastNow);
        _lastNow = now;
        Frame(dt);
    }

    /// <summary>Runs one frame of the given unscaled length.</summary>
    public void Frame(float unscaledDt)
    {
        if (_disposed || HasQuit) return;
        _current = this;
        unscaledDt = Math.Clamp(unscaledDt, 0f, Time.maximumDeltaTime);
        float dt = unscaledDt * Time.timeScale;
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaledDt;
        Time.deltaTime = dt;
        Time.AdvanceFrame(dt, unscaledDt);

        while (_mainThread.TryDequeue(out var work)) work();

        // 1. input was fed by the host; the UI reacts to it first.
        UI.ProcessInput();
        RunStarts();

        // 2. fixed steps on scaled time
        _fixedAccumulator += dt;
        int steps = 0;
        while (_fixedAccumulator >= Time.fixedDeltaTime - Scheduler.Epsilon && steps < 8)
        {
            _fixedAccumulator -= Time.fixedDeltaTime;
            steps++;
            Time.inFixedTimeStep = true;
            Time.AdvanceFixed(Time.fixedDeltaTime);
            foreach (var s in _steppers) s.FixedStep(Time.fixedDeltaTime);
            for (int i = 0; i < _behaviours.Count; i++)
            {
                var b = _behaviours[i];
                if (b != null && b.started && (b.hooks & HookMask.FixedUpdate) != 0 && b.isActiveAndEnabled) b.FixedUpdate();
            }
            Time.inFixedTimeStep = false;
        }
        if (steps == 8) _fixedAccumulator = 0;

        // 3. updates
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b != null && b.started && (b.hooks & HookMask.Update) != 0 && b.isActiveAndEnabled) b.Update();
        }
        RunStarts();

        // 4. delayed calls, routines and tweens on scaled time
        Scheduler.Tick(dt, unscaledDt);
        Tweens.Tick(dt, unscaledDt);

        // 5. the UI pass
        count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b != null && b.started && (b.hooks & HookMask.OnGUI) != 0 && b.isActiveAndEnabled) b.OnGUI();
        }
        for (int i = 0; i < _frameListeners.Count; i++) _frameListeners[i].AfterFrame(unscaledDt);
        Input.EndFrame();

        // 7. scene changes asked for during the frame
        if (_asyncLoad != null) AdvanceAsyncLoad();
        if (_pendingScene != null)
        {
            var name = _pendingScene;
            _pendingScene = null;
            _asyncLoad = null;
            ActivateScene(Scenes.Build(this, name));
        }
        CompactRegistry();
    }

    private void RunStarts()
    {
        // Start may wake further objects; run until none is left.
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var b in batch)
            {
                if (b.started || !b.isActiveAndEnabled) continue;
                b.started = true;
                b.Start();
            }
        }
    }

    private void AdvanceAsyncLoad()
    {
        var op = _asyncLoad!;
        if (op.build.Step(SceneBuild.ObjectsPerFrame))
        {
            _asyncLoad = null;
            ActivateScene(op.build.Finish());
            op.Complete();
        }
        else op.progress = 0.9f * op.build.Fraction;
    }

    // ---- ending ----

    /// <summary>Asks the host to end the application after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Runs the quit hooks of every live behaviour, persistent objects first.</summary>
    public void RunQuit()
    {
        if (HasQuit) return;
        _current = this;
        foreach (var go in AllObjects().ToList())
            foreach (var c in go.components)
                if (c is Behaviour b && b.awoken && !b.IsDestroyed) b.OnApplicationQuit();
        HasQuit = true;
    }

    public void NotifyFocus(bool focused)
    {
        foreach (var go in AllObjects().ToList())
            foreach (var c in go.components)
                if (c is Behaviour b && b.isActiveAndEnabled) b.OnApplicationFocus(focused);
    }

    public void NotifyPause(bool paused)
    {
        foreach (var go in AllObjects().ToList())
            foreach (var c in go.components)
                if (c is Behaviour b && b.isActiveAndEnabled) b.OnApplicationPause(paused);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _current = this;
        if (activeScene != null) UnloadScene(activeScene);
        UnloadScene(_persistent);
        _disposed = true;
        if (_ownsLog) Log.Dispose();
        Audio.Dispose();
        _current = null;
        Ended?.Invoke();
    }
}

/// <summary>Something stepped at the physics rate before FixedUpdate (the physics world).</summary>
public interface IFixedStepper
{
    void FixedStep(float dt);
}

/// <summary>Something told at the end of every frame (the ad stand-ins, the audio bookkeeping).</summary>
public interface IFrameListener
{
    void AfterFrame(float unscaledDt);
}

/// <summary>A scene built in the background: progress from 0 to 0.9 while building, done once active.</summary>
public sealed class SceneLoadOperation : IYieldInstruction
{
    internal readonly SceneBuild build;
    internal SceneLoadOperation(SceneBuild build) { this.build = build; }

    public float progress { get; internal set; }
    public bool isDone { get; private set; }

    internal void Complete() { progress = 1f; isDone = true; }
    bool IYieldInstruction.KeepWaiting(float d, float u) => !isDone;
}

internal static class HookCache
{
    private static readonly Dictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var m)) return m;
            m = HookMask.None;
            if (Overrides(type, "Update")) m |= HookMask.Update;
            if (Overrides(type, "FixedUpdate")) m |= HookMask.FixedUpdate;
            if (Overrides(type, "OnGUI")) m |= HookMask.OnGUI;
            Cache[type] = m;
            return m;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var mi = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return mi != null && mi.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>Destroys an object after a delay, then itself.</summary>
internal sealed class DestroyTimer : Behaviour
{
    private GameObject? _target;
    private float _left;

    public void Arm(GameObject target, float seconds) { _target = target; _left = seconds; }

    protected internal override void Update()
    {
        _left -= Time.deltaTime;
        if (_left > 0) return;
        if (_target != null) runtime.Destroy(_target);
        runtime.Destroy(gameObject);
    }
}
