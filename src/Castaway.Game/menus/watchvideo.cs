using Castaway.Platform;
using Castaway.Platform.Tweens;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// The time's-up prompt on the HUD: watch a video for more time, or give up and fail the level.
/// </summary>
#pragma warning disable CS8981 // the scene files and stored documents name this type in lower case
public sealed class watchvideo : Behaviour
#pragma warning restore CS8981
{
    public static watchvideo? instance;

    public GameObject? watchBtn;
    public GameObject? NoBtn;
    public GameObject? watchPanel;
    public UIEvent OnWatchVideoSuccessfully = new();
    /// <summary>The prompt's question line; it answers the watch press and tells what became of the video.</summary>
    public Text? question;
    private string? _askText;

    /// <summary>The lines the prompt answers a watch press with.</summary>
    public const string StartingLine = "Starting the video... watch it to the end for 100 more seconds.";
    public const string ClosedEarlyLine = "The video was closed before its end: no extra time. Try again?";

    private VideoAsk? _video;
    private VideoAsk Video => _video ??= new VideoAsk(this, Say, ClosedEarlyLine, RestoreQuestion);

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => OnWatchVideoSuccessfully.AddListener(Continue);

    public void openWatchVideoPanel()
    {
        if (watchBtn == null || NoBtn == null) return;
        runtime.Tweens.Scale(watchBtn.transform, 1f, 0.1f).SetEase(Ease.OutBounce).OnComplete(() =>
            runtime.Tweens.Scale(NoBtn.transform, 1f, 0.1f).SetEase(Ease.OutBounce).OnComplete(() =>
                UIManager.instance?.TimeOut?.gameObject.SetActive(true)));
    }

    public void closeWatchVideoPanel()
    {
        if (watchBtn == null || NoBtn == null) return;
        runtime.Tweens.Scale(NoBtn.transform, 0f, 0.1f).SetEase(Ease.InBounce).OnComplete(() =>
            runtime.Tweens.Scale(watchBtn.transform, 0f, 0.1f).SetEase(Ease.InBounce).OnComplete(() =>
            {
                var ui = UIManager.instance;
                var panel = ui?.WatchPanel;
                if (panel == null) return;
                runtime.Tweens.Scale(panel.transform.GetChild(0), 0f, 0.1f).OnComplete(() =>
                {
                    panel.SetActive(false);
                    ui?.TimeOut?.gameObject.SetActive(false);
                });
            }));
    }

    public void onWatchBtn()
    {
        // One video at a time: a press while one is being found or shown is not a second request.
        if (Video.Busy) return;
        SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.SFXUIClick);
        var gm = GameManager.instance;
        if (gm == null) { Say(GameManager.NoVideoMessage); return; }
        Say(StartingLine);
        Video.Ask(gm);
    }

    protected override void Update() => _video?.Tick();

    private void Say(string line)
    {
        if (question == null) return;
        _askText ??= question.text;
        question.text = line;
    }

    private void RestoreQuestion()
    {
        if (question != null && _askText != null) question.text = _askText;
    }

    public void OnNOBtn()
    {
        _video?.Forget();
        RestoreQuestion();
        closeWatchVideoPanel();
        UIManager.instance?.OnLevelFail();
    }

    /// <summary>The video paid out: the player comes back with a hundred more seconds.</summary>
    private void Continue()
    {
        _video?.Paid();
        RestoreQuestion();
        var gph = GamePlayHandler.instance;
        if (gph != null && gph.GameLevels.Count > GamePlayHandler.Level)
        {
            var record = gph.CurrentLevel;
            record.Player?.SetActive(true);
            Debug.Log("closeeeeeee the rewarded videoooo");
            if (record.PlayerControls != null)
            {
                record.PlayerControls.SetActive(true);
                GamePlayHandler.SwitchLayer(record.PlayerControls, true);
            }
        }
        if (TimerScript.instance is { } timer)
        {
            timer.timeLeft = 100;
            timer.clock = false;
        }
        if (watchPanel == null) return;
        runtime.Tweens.Scale(watchPanel.transform.GetChild(0), 0f, 0.01f).SetEase(Ease.OutBack).OnComplete(() =>
        {
            Debug.Log("set active false watch video///////////////");
            watchPanel.SetActive(false);
            // The level runs on: its HUD (pause, objective and guide buttons, the bars) comes back with the player.
            UIManager.instance?.ActiveMainCanvasThings();
            UIManager.instance?.TimeOut?.gameObject.SetActive(false);
        });
    }
}
