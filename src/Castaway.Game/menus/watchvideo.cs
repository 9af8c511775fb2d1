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
    /// <summary>The prompt's question line; it answers the watch press while the video is on its way.</summary>
    public Text? question;
    private string? _askText;

    /// <summary>Seconds a pressed video may take to start before the prompt says none came.</summary>
    public float videoWait = 4f;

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
        SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.SFXUIClick);
        Say("Starting the video... watch it to the end for 100 more seconds.");
        CancelInvoke(nameof(NoVideoCame));
        Invoke(nameof(NoVideoCame), videoWait);
        GameManager.instance?.RewardedAd();
    }

    /// <summary>The press found no video to show: the prompt says so and both choices stay open.</summary>
    public void NoVideoCame() => Say("No video is available right now. Try again, or give up this level.");

    private void Say(string line)
    {
        if (question == null) return;
        _askText ??= question.text;
        question.text = line;
    }

    private void RestoreQuestion()
    {
        CancelInvoke(nameof(NoVideoCame));
        if (question != null && _askText != null) question.text = _askText;
    }

    public void OnNOBtn()
    {
        RestoreQuestion();
        closeWatchVideoPanel();
        UIManager.instance?.OnLevelFail();
    }

    /// <summary>The video paid out: the player comes back with a hundred more seconds.</summary>
    private void Continue()
    {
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
