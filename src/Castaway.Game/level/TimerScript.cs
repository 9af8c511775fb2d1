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

    private float _due = float.NegativeInfinity;

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        var gph = GamePlayHandler.instance;
        if (gph != null && gph.GameLevels.Count > GamePlayHandler.Level) timeLeft = gph.CurrentLevel.Time;
    }

    protected override void Update()
    {
        if (LevelCompleteOrFailed || timeLeft <= 0 || clock) return;
        clock = true;
        StartCoroutine(Wait());
    }

    public IEnumerator Wait()
    {
        timeLeft -= 1;
        UpdateTimer();
        // Steps keep a steady one-second beat: one that starts a frame after the last ended waits a frame less.
        float now = Time.time;
        _due = now - _due < 0.5f ? _due + 1f : now + 1f;
        yield return new WaitUntil(() => Time.time >= _due - 1e-4f);
        // A level won or lost during its last second is over: no time-out prompt after the result.
        if (timeLeft == 0 && !LevelCompleteOrFailed) UIManager.instance?.OnTimesUp();
        else clock = false;
    }

    public void UpdateTimer()
    {
        if (text == null) return;
        int minutes = (int)MathF.Floor(timeLeft / 60);
        int seconds = (int)MathF.Floor(timeLeft % 60);
        text.text = $"{minutes:00}:{seconds:00}";
        if (timeLeft < 10) text.color = new Color(1, 0, 0, 1);
    }
}
