using Castaway.Platform;

namespace Castaway.Game;

/// <summary>The gameplay HUD, its counters and the level's end.</summary>
public sealed class UIManager : Behaviour
{
    public static UIManager? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A rewarded video was watched for the refill the store prompt offered.</summary>
    public void OnWatchVideoSuccess()
    {
    }
}
