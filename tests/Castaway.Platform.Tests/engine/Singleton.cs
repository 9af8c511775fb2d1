using Castaway.Platform;

namespace Castaway.Platform.Tests;

/// <summary>The usual keep-one manager: the first survives scene changes, later copies remove themselves in Awake.</summary>
public sealed class Singleton : Behaviour
{
    // One per game, and a game runs on the thread that made it (as Runtime.Current does): test classes
    // run side by side, and one shared instance would let one test's manager remove another test's.
    [ThreadStatic] public static Singleton? instance;
    public string scene = "";

    static Singleton() => Runtime.Ended += () => instance = null;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        scene = runtime.ActiveSceneName;
        DontDestroyOnLoad(gameObject);
    }
}
