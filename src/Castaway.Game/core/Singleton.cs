/*
 * Gives each component type T one shared instance per run, with its own static state for each T.
 * Reading Instance returns the cached component, else adopts one found in the runtime, else
 * creates a persistent object carrying T. OnDestroy closes that path, and Instance then yields
 * null until Runtime.Ended clears the state, so callers must handle null.
 */
using Castaway.Platform;

namespace Castaway.Game;

/// <summary>A lazily found or created app-wide component of type T that lives for the whole run.</summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    static Singleton()
    {
        // A new run (a new runtime) starts from a clean slate.
        Runtime.Ended += () =>
        {
            _instance = null;
            applicationIsQuitting = false;
        };
    }

    public static T? Instance
    {
        get
        {
            var runtime = Runtime.Current;
            if (applicationIsQuitting || runtime == null)
            {
                Debug.LogWarning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                // The reference can outlive its component, so a destroyed one counts as missing
                // and the search runs again.
                if (_instance != null && !_instance.IsDestroyed) return _instance;
                var found = runtime.FindObjectsOfType<T>();
                // With none found this is null and leads to creation below; with two found, the
                // first is used and an error is logged.
                _instance = found.Count > 0 ? found[0] : null;
                if (found.Count > 1)
                {
                    Debug.LogError("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    return _instance;
                }
                if (_instance == null)
                {
                    var singleton = runtime.CreateObject("(singleton) " + typeof(T).Name);
                    runtime.DontDestroyOnLoad(singleton);
                    _instance = singleton.AddComponent<T>();
                    Debug.Log("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + singleton +
                              "' was created with DontDestroyOnLoad.");
                }
                else
                {
                    Debug.Log("[Singleton] Using instance already created: " + _instance.gameObject.name);
                }
                return _instance;
            }
        }
    }

    protected override void OnDestroy()
    {
        // Stops a late caller during shutdown from creating a fresh object. A subclass that
        // overrides OnDestroy must call this one to keep that.
        applicationIsQuitting = true;
    }
}
