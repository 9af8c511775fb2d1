using Castaway.Platform;

namespace Castaway.Game.Tests.Engine;

/// <summary>The usual keep-one manager: the first survives scene changes, later copies remove themselves in Awake.</summary>
public sealed class Singleton : Behaviour
{
    public static Singleton? instance;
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
