using Castaway.Platform;

namespace Castaway.Game;

/// <summary>
/// The time's-up prompt on the HUD: watch a video for more time, or give up and fail the level.
/// </summary>
public sealed class watchvideo : Behaviour
{
    public static watchvideo? instance;

    public GameObject? watchBtn;
    public GameObject? NoBtn;
    public GameObject? watchPanel;
    public UIEvent OnWatchVideoSuccessfully = new();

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

    public void onWatchBtn() => GameManager.instance?.RewardedAd();

    public void OnNOBtn()
    {
        closeWatchVideoPanel();
        UIManager.instance?.OnLevelFail();
    }

    public void OnWatchVideoClick() { }

    /// <summary>The video paid out: the player comes back with a hundred more seconds.</summary>
    private void Continue()
    {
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
        });
    }
}
