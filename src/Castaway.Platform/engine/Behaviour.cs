using System.Collections;

namespace Castaway.Platform;

/// <summary>
/// A component with a life cycle. The runtime calls the hooks; a behaviour overrides the ones it needs.
/// </summary>
/// <remarks>
/// The order, as the runtime keeps it:
/// <list type="number">
/// <item>Building a scene makes the objects and sets every field from the file; no hook runs yet.</item>
/// <item>When the scene goes live, <see cref="Awake"/> runs for every behaviour on an active object of the
/// whole tree, and only then <see cref="OnEnable"/> for the enabled ones, so controllers can register in
/// Awake before anyone looks for them. An object shown later, or made by Instantiate, wakes the same way
/// then. Awake runs once in a behaviour's life, even if its object is hidden and shown again.</item>
/// <item><see cref="Start"/> runs once, before the behaviour's first frame: at the start of the next frame
/// (after input), or after this frame's updates for one woken during them.</item>
/// <item>Each frame: the fixed steps (physics moves bodies and reports <see cref="OnTriggerEnter"/>,
/// <see cref="OnTriggerExit"/> and <see cref="OnCollisionEnter"/>, then <see cref="FixedUpdate"/>), then
/// <see cref="Update"/>, then delayed calls, routines and tweens, then <see cref="OnGUI"/>. Only started,
/// enabled behaviours on active objects take part.</item>
/// <item>Disabling the behaviour or hiding its object calls <see cref="OnDisable"/>; enabling or showing it
/// again calls <see cref="OnEnable"/> (each once per change).</item>
/// <item>Destroying it (or unloading its scene) calls OnDisable if it was enabled, then <see cref="OnDestroy"/>
/// if it had woken; its delayed calls and routines stop with it.</item>
/// <item><see cref="OnApplicationFocus"/>, <see cref="OnApplicationPause"/> and <see cref="OnApplicationQuit"/>
/// come from the host, between frames.</item>
/// </list>
/// </remarks>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool awoken, started;
    /// <summary>OnEnable has run and OnDisable not since: each runs once per change, however it came about.</summary>
    internal bool live;
    internal int registryIndex = -1;

    internal void ResetLifeCycle() { awoken = false; started = false; live = false; registryIndex = -1; }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !awoken || !gameObject.activeInHierarchy) return;
            if (value && !live) { live = true; OnEnable(); runtime.QueueStart(this); }
            else if (!value && live) { live = false; OnDisable(); }
        }
    }

    /// <summary>True when the behaviour takes part in frames: enabled, on an active object, not destroyed.</summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    public Time Time => runtime.Time;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    /// <summary>The UI pass, after updates, routines and tweens of the frame.</summary>
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }

    /// <summary>Which of the per-frame hooks this type overrides, so the runtime skips the rest.</summary>
    internal HookMask hooks;

    // Delayed calls and routines, owned by this behaviour.
    public void Invoke(string methodName, float seconds) => runtime.Scheduler.Invoke(this, methodName, seconds, -1f);
    public void InvokeRepeating(string methodName, float seconds, float repeat) =>
        runtime.Scheduler.Invoke(this, methodName, seconds, repeat);
    public void CancelInvoke() => runtime.Scheduler.CancelInvokes(this, null);
    public void CancelInvoke(string methodName) => runtime.Scheduler.CancelInvokes(this, methodName);
    public bool IsInvoking(string methodName) => runtime.Scheduler.IsInvoking(this, methodName);

    public Routine StartCoroutine(IEnumerator routine) => runtime.Scheduler.Start(this, routine);
    public void StopCoroutine(Routine routine) => runtime.Scheduler.Stop(routine);
    public void StopAllCoroutines() => runtime.Scheduler.StopAll(this);

    public GameObject Instantiate(GameObject template, Transform? parent = null) => runtime.Instantiate(template, parent);
    public T Instantiate<T>(T template, Transform? parent = null) where T : Component =>
        runtime.Instantiate(template.gameObject, parent).GetComponent<T>()!;
    public void Destroy(GameObject go) => runtime.Destroy(go);
    public void Destroy(GameObject go, float seconds) => runtime.Destroy(go, seconds);
    public void DontDestroyOnLoad(GameObject go) => runtime.DontDestroyOnLoad(go);

    // Physics callbacks, reported by the physics step.
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
}

[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    OnGUI = 4,
}
