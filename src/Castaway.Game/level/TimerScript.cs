using System.Collections;
using Castaway.Platform;

namespace Castaway.Game;

/// <summary>The level's countdown: one step a second on a minutes-and-seconds display.</summary>
public sealed class TimerScript : Behaviour
{
    public static TimerScript? instance;

    public float timeLeft = 10;
    public Text? text;
    public bool clock;
    public bool LevelCompleteOrFailed;

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public IEnumerator Wait() { yield break; }
    public void UpdateTimer() { }
}
