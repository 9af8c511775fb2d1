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

    /// <summary>
    /// The last ten seconds are not told by the red alone: the panel beats once a second and the clock
    /// gives way to an alarm clock.
    /// </summary>
    public Transform? pulse;
    public Image? icon;
    public Sprite? alarmSprite;
    /// <summary>How much bigger the panel grows at the top of a beat.</summary>
    public float pulseGrowth = 0.12f;

    private float _due = float.NegativeInfinity;
    private Sprite? _ownSprite;
    private bool _ownSpriteRead;
    private float _beatFrom = float.NaN;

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
        Beat();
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
        if (icon != null)
        {
            if (!_ownSpriteRead) { _ownSprite = icon.sprite; _ownSpriteRead = true; }
            icon.sprite = Warning && alarmSprite != null ? alarmSprite : _ownSprite;
        }
        if (text == null) return;
        int minutes = (int)MathF.Floor(timeLeft / 60);
        int seconds = (int)MathF.Floor(timeLeft % 60);
        text.text = Display(minutes, seconds);
        // Red for the last ten seconds; time given back (a video's hundred seconds) gives the display its own colour again.
        _ownColour ??= text.color;
        text.color = Warning ? Red : _ownColour.Value;
    }

    /// <summary>The last ten seconds are on the display (the same test as the red).</summary>
    public bool Warning => timeLeft < 10;

    /// <summary>
    /// Whether the panel beats now: in the last ten seconds while the countdown runs. A paused level, the
    /// time's-up prompt and a decided level show it still.
    /// </summary>
    public bool Pulsing => Warning && !LevelCompleteOrFailed && (timeLeft > 0 || _stepping)
                           && GameManager.instance?.GamePaused != true && Time.timeScale > 0.5f;

    /// <summary>
    /// One beat a second on unscaled time, counted from when it began, so each one starts and ends at the
    /// panel's own size; a slow frame does not stretch it.
    /// </summary>
    private void Beat()
    {
        if (pulse == null) return;
        if (!Pulsing)
        {
            _beatFrom = float.NaN;
            if (pulse.localScale != System.Numerics.Vector3.One) pulse.localScale = System.Numerics.Vector3.One;
            return;
        }
        if (float.IsNaN(_beatFrom)) _beatFrom = Time.unscaledTime;
        float phase = (Time.unscaledTime - _beatFrom) % 1f;
        float grow = pulseGrowth * 0.5f * (1f - MathF.Cos(phase * 2f * MathF.PI));
        pulse.localScale = new System.Numerics.Vector3(1f + grow, 1f + grow, 1f);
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
