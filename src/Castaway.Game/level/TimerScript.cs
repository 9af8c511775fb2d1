using Castaway.Platform;
using Castaway.Platform.UI;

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
        if (clock && _stepping)
        {
            // The step's second is up: the time-out, or the next step from the next frame on.
            if (Time.time < _due - 1e-4f) return;
            _stepping = false;
            // A level won or lost during its last second is over: no time-out prompt after the result.
            if (timeLeft == 0 && !LevelCompleteOrFailed) UIManager.instance?.OnTimesUp();
            else clock = false;
            return;
        }
        if (LevelCompleteOrFailed || timeLeft <= 0 || clock) return;
        clock = true;
        Wait();
    }

    private bool _stepping;

    /// <summary>
    /// The one-second step: one second off the display now, the rest when the second is up. It runs
    /// on the frames rather than as a routine, so the countdown leaves no garbage behind each second.
    /// </summary>
    public void Wait()
    {
        timeLeft -= 1;
        UpdateTimer();
        // Steps keep a steady one-second beat: one that starts a frame after the last ended waits a frame less.
        float now = Time.time;
        _due = now - _due < 0.5f ? _due + 1f : now + 1f;
        _stepping = true;
    }

    public void UpdateTimer()
    {
        if (text == null) return;
        int minutes = (int)MathF.Floor(timeLeft / 60);
        int seconds = (int)MathF.Floor(timeLeft % 60);
        text.text = Display(minutes, seconds);
        // Red for the last ten seconds; time given back (a video's hundred seconds) gives the display its own colour again.
        _ownColour ??= text.color;
        text.color = timeLeft < 10 ? Red : _ownColour.Value;
    }

    private static readonly Color Red = new(1, 0, 0, 1);
    private Color? _ownColour;

    // The displays shown so far, kept: a countdown shows each at most once, but a second run of the
    // same level (or more time bought) shows them again.
    private static readonly Dictionary<int, string> Shown = new();

    private static string Display(int minutes, int seconds)
    {
        int key = minutes * 60 + seconds;
        lock (Shown)
        {
            if (!Shown.TryGetValue(key, out var text)) Shown[key] = text = $"{minutes:00}:{seconds:00}";
            return text;
        }
    }
}
