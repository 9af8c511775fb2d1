using System.Collections;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>Campaign or night: the night mode waits behind a ribbon until the campaign is done.</summary>
public sealed class ModeSelectionHandler : Behaviour
{
    public const int LevelCount = GameData.LevelCount;

    public GameData GData = null!;
    public GameObject _ribbonLocked = null!;
    public GameObject? _canvas;
    public Button _nightModeBtn = null!;
    public Button _campaignModeBtn = null!;
    public UIDissolve ui = null!;

    /// <summary>The screen's back button, for scripts and tests.</summary>
    public Button? _backBtn;
    /// <summary>How far each mode has got, written on its button ("5 / 14 levels").</summary>
    public Text? _campaignProgressText;
    public Text? _nightProgressText;
    /// <summary>Says what unlocks the night, when the locked night button is pressed.</summary>
    public Text? _lockedHint;

    protected override void Start()
    {
        if (GData.ShowNightModeAnimation && CampaignDone)
        {
            StartCoroutine(UnlockAnimation());
            GData.ShowNightModeAnimation = false;
            PersistentDataManager.instance!.SaveData();
        }
        else UnlockNightMode();
        GameManager.instance!.MmToLoading = false;
        GameManager.instance!.ModeSelectionStart();
        GameManager.instance!.ModeSelectionGA();
        ShowProgress();
        _lockedHint?.gameObject.SetActive(false);
    }

    private void ShowProgress()
    {
        if (_campaignProgressText != null) _campaignProgressText.text = Progress(GData.LevelCompletedM0);
        if (_nightProgressText != null)
            _nightProgressText.text = CampaignDone ? Progress(GData.LevelCompletedM1) : "Finish the campaign to unlock";
    }

    /// <summary>Every campaign level is done: the night is open.</summary>
    private bool CampaignDone => GData.LevelCompletedM0 >= LevelCount;

    private static string Progress(int done) => done >= LevelCount ? "All 14 levels done!" : $"{done} / {LevelCount} levels";

    private IEnumerator UnlockAnimation()
    {
        yield return new WaitForSeconds(0.7f);
        _nightModeBtn.enabled = false;
        _campaignModeBtn.enabled = false;
        if (_ribbonLocked.GetComponent<Button>() is { } ribbonPress) ribbonPress.enabled = false;
        ui.Play();
        // The rest of the ribbon goes with it: its other pictures dissolve too, the veil and words fade.
        var dissolving = new HashSet<Image>();
        foreach (var d in _ribbonLocked.GetComponentsInChildren<UIDissolve>())
        {
            if (d != ui) d.Play();
            if (d.Target != null) dissolving.Add(d.Target);
        }
        foreach (var g in _ribbonLocked.GetComponentsInChildren<Graphic>())
            if (g is not Image picture || !dissolving.Contains(picture)) runtime.Tweens.Fade(g, 0f, ui.duration);
        yield return new WaitForSeconds(1f);
        _ribbonLocked.SetActive(false);
        _nightModeBtn.enabled = true;
        _campaignModeBtn.enabled = true;
        if (_nightModeBtn.image is { } img) img.color = new Color(1, 1, 1, 1);
        MenuEffects.Pop(_nightModeBtn.gameObject);
        Say("Night mode unlocked! The same island, after dark.");
    }

    public void UnlockNightMode()
    {
        if (!CampaignDone) return;
        _ribbonLocked.SetActive(false);
        _nightModeBtn.interactable = true;
        if (_nightModeBtn.image is { } img) img.color = new Color(1, 1, 1, 1);
        _nightModeBtn.enabled = true;
    }

    public void SelectMode(int modeIndex)
    {
        var gm = GameManager.instance!;
        gm.ModeSelected = modeIndex;
        SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.SFXUIClick);
        gm.ChanegScene("Loading");
        gm.ModeToLoading = true;
    }

    public void BackBtn()
    {
        GameManager.instance!.ChanegScene("MainMenu");
        SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.SFXUIClick);
    }

    /// <summary>The locked night button was pressed: say what opens it, and shake the lock.</summary>
    public void NightLocked()
    {
        SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.SFXUIClick);
        MenuEffects.Shake(_ribbonLocked);
        int left = Math.Max(1, LevelCount - GData.LevelCompletedM0);
        Say($"Finish {left} more campaign level{(left == 1 ? "" : "s")} to unlock the night.");
    }

    private void Say(string message)
    {
        if (_lockedHint != null) MenuEffects.ShowFor(this, _lockedHint, message, 2.5f, nameof(HideHint));
    }

    public void HideHint() => _lockedHint?.gameObject.SetActive(false);

    protected override void Update()
    {
        var input = runtime.Input;
        if (input.GetKeyDown(Key.Escape)) BackBtn();
        else if (input.GetKeyDown(Key.Enter))
        {
            // Enter goes on in the mode played last, or in the campaign while the night is shut.
            if (GameManager.instance!.ModeSelected == 1 && _nightModeBtn.IsClickable) SelectMode(1);
            else if (_campaignModeBtn.IsClickable) SelectMode(0);
        }
    }

    protected override void OnGUI()
    {
        runtime.Input.cursorLocked = false;
        runtime.Input.cursorVisible = true;
    }
}
