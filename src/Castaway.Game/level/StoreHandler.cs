using Castaway.Platform;
using Castaway.Platform.Tweens;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// The in-level store: refill offers that fit the level, each paid for with a rewarded video. A press on
/// an offer notes which refill the player wants and asks for the video; when the video pays, the HUD's
/// reward handler grants the first refill asked for and closes the store. While the store is open the
/// level's own controls are folded away behind it.
/// </summary>
public sealed class StoreHandler : Behaviour
{
    public static StoreHandler? instance;

    /// <summary>Between the middles of two offers side by side, in reference pixels.</summary>
    public const float OfferSpacing = 200f;

    public GameObject? WatchVideoPanel;
    public GameObject? WatchVideoPanelCloseBtn;
    public GameObject? AppleWatchPanel;
    public bool AppleChk;
    public GameObject? BandegesWatchPanel;
    public bool BandagesChk;
    public GameObject? CoconutWatchPanel;
    public bool CoconutChk;
    public GameObject? LeavesWatchPanel;
    public bool LeavesChk;
    public GameObject? StoneWatchPanel;
    public bool StonesChk;
    public GameObject? WoodWatchPanel;
    public bool WoodChk;
    public GameObject? FishWatchPanel;
    public bool FishChk;
    /// <summary>The line under the offers: how the store works, or why a press bought nothing.</summary>
    public Text? Hint;
    private string _hint = "";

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
        var ui = UIManager.instance;
        Press(ui?.StoreBtnFPS, OnOpenWatchVideoBtnClick);
        Press(ui?.StoreBtnTPS, OnOpenWatchVideoBtnClick);
        Press(WatchVideoPanelCloseBtn, OnCloseWatchVideoBtnClick);
        if (Hint != null) _hint = Hint.text;
        Offer(AppleWatchPanel, () => { AppleChk = true; Debug.Log("/////////////////////"); });
        Offer(CoconutWatchPanel, () => CoconutChk = true);
        Offer(WoodWatchPanel, () => WoodChk = true);
        Offer(StoneWatchPanel, () => StonesChk = true);
        Offer(LeavesWatchPanel, () => LeavesChk = true);
        Offer(FishWatchPanel, () => FishChk = true);
        ArrangeForLevel(GameManager.instance?.levels ?? 0, ui);
    }

    private static void Press(GameObject? button, Action action) => button?.GetComponent<Button>()?.onClick.AddListener(action);

    /// <summary>
    /// An offer's button notes the refill and asks for the video that pays for it; when no video starts
    /// the hint says so for a few seconds (the refill stays noted, and the next video pays for it).
    /// </summary>
    private void Offer(GameObject? panel, Action note)
    {
        if (panel == null || panel.transform.childCount == 0) return;
        Press(panel.transform.GetChild(0).gameObject, () =>
        {
            note();
            GameManager.instance?.RewardedAdThen(started =>
            {
                if (started || Hint == null || IsDestroyed) return;
                Hint.text = GameManager.NoVideoMessage;
                CancelInvoke(nameof(RestoreHint));
                Invoke(nameof(RestoreHint), 3f);
            });
        });
    }

    public void RestoreHint()
    {
        if (Hint != null) Hint.text = _hint;
    }

    private void ArrangeForLevel(int level, UIManager? ui)
    {
        if (level > 13) return;
        var offers = level switch
        {
            0 => new[] { AppleWatchPanel, CoconutWatchPanel },
            1 => new[] { LeavesWatchPanel, StoneWatchPanel, WoodWatchPanel },
            2 => new[] { StoneWatchPanel },
            3 => new[] { WoodWatchPanel },
            5 => new[] { FishWatchPanel },
            _ => Array.Empty<GameObject?>(),
        };
        foreach (var panel in new[] { AppleWatchPanel, BandegesWatchPanel, CoconutWatchPanel, LeavesWatchPanel, StoneWatchPanel, WoodWatchPanel, FishWatchPanel })
            panel?.SetActive(Array.IndexOf(offers, panel) >= 0);
        // The level's offers stand side by side in the middle of the card.
        for (int i = 0; i < offers.Length; i++)
            if (offers[i]?.GetComponent<UIRect>() is { } rect)
                rect.anchoredPosition = new System.Numerics.Vector2((i - (offers.Length - 1) / 2f) * OfferSpacing, rect.anchoredPosition.Y);
        if (level is 4 or 8) ui?.StoreBtnFPS?.SetActive(false);
        else if (level is 6 or 7 or >= 9) ui?.StoreBtnTPS?.SetActive(false);
    }

    public void OnOpenWatchVideoBtnClick()
    {
        if (WatchVideoPanel == null) return;
        WatchVideoPanel.SetActive(true);
        runtime.Tweens.Scale(WatchVideoPanel.transform.GetChild(0), 1f, 0.1f).SetEase(Ease.OutBounce).OnComplete(() =>
        {
            if (WatchVideoPanelCloseBtn == null) return;
            runtime.Tweens.Scale(WatchVideoPanelCloseBtn.transform, 1f, 0.1f).SetEase(Ease.OutBounce).OnComplete(() =>
            {
                Debug.Log("Store panel Appear");
                LevelControls(false);
            });
        });
    }

    public void OnCloseWatchVideoBtnClick()
    {
        if (WatchVideoPanel == null || !WatchVideoPanel.activeSelf) return;
        runtime.Tweens.Scale(WatchVideoPanel.transform.GetChild(0), 0f, 0.1f).SetEase(Ease.InBounce).OnComplete(() =>
        {
            void Done()
            {
                Debug.Log("Store panel DisAppear");
                WatchVideoPanel.SetActive(false);
                LevelControls(true);
            }
            if (WatchVideoPanelCloseBtn == null) Done();
            else runtime.Tweens.Scale(WatchVideoPanelCloseBtn.transform, 0f, 0.1f).SetEase(Ease.InBounce).OnComplete(Done);
        });
    }

    public void onWatchBtn() { }

    /// <summary>The level's controls behind the store: the touch layer in first-person levels, else the HUD (and the weapon strip where there is one).</summary>
    private void LevelControls(bool on)
    {
        var gph = GamePlayHandler.instance;
        if (gph == null) return;
        int level = GamePlayHandler.Level;
        if (GamePlayHandler.IsFirstPerson(level)) GamePlayHandler.SwitchLayer(gph.TouchCanvas, on);
        else
        {
            GamePlayHandler.SwitchLayer(gph.Vui, on);
            if (level is 3 or 10 or 11 or 12 && runtime.FindWithTag("Inventory") is { } inventory)
                GamePlayHandler.SwitchLayer(inventory, on);
        }
    }
}
