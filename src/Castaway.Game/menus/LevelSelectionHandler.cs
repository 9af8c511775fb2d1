using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>The fourteen levels of the chosen mode: done ones open, the next one glowing, the rest locked.</summary>
public sealed class LevelSelectionHandler : Behaviour
{
    public GameData GData = null!;
    public List<GameObject> LockedButtons = new();
    public List<GameObject> GlowButtons = new();
    public int levelReached;
    public static LevelSelectionHandler? Instance;

    /// <summary>The screen's back button, for scripts and tests.</summary>
    public Button? _backBtn;
    /// <summary>The heading, which names the mode.</summary>
    public Text? _modeTitle;
    /// <summary>Says what a locked level needs, when one is pressed.</summary>
    public Text? _lockedHint;
    /// <summary>Shown over the backdrop in night mode, so the screen says which mode it is at a glance.</summary>
    public GameObject? _nightLook;

    protected override void Awake()
    {
        if (Instance == null || Instance.IsDestroyed) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        var gm = GameManager.instance!;
        gm.ModeToLoading = false;
        UnlockLevels();
        gm.LevelSelectionStart();
        gm.LevelSelectionGA();
        if (_modeTitle != null) _modeTitle.text = gm.ModeSelected == 1 ? "NIGHT MODE" : "CAMPAIGN";
        _nightLook?.SetActive(gm.ModeSelected == 1);
        _lockedHint?.gameObject.SetActive(false);
    }

    public void UnlockLevels()
    {
        int mode = GameManager.instance!.ModeSelected;
        if (mode != 0 && mode != 1) return;
        int count = Math.Clamp(mode == 0 ? GData.LevelCompletedM0 : GData.LevelCompletedM1, 0, GameData.LevelCount);
        levelReached = count;
        for (int i = 0; i < count && i < LockedButtons.Count; i++) LockedButtons[i].SetActive(false);
        if (count >= 0 && count < GlowButtons.Count)
        {
            GlowButtons[count].SetActive(true);
            MenuEffects.Pulse(GlowButtons[count], 0.1f, 0.8f);
        }
    }

    public void SelectLevel(int level)
    {
        var gm = GameManager.instance!;
        SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.SFXUIClick);
        gm.levels = level;
        gm.ChanegScene("Loading");
        gm.LevelToLoading = true;
        gm.LevelBtnAd();
    }

    public void BackBtn()
    {
        SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.SFXUIClick);
        GameManager.instance!.ChanegScene("ModeSelection");
        SoundManager.ButtonClick();
    }

    /// <summary>A locked level was pressed: it stays shut, shakes, and the hint names the level to play.</summary>
    public void LevelLocked(int level)
    {
        SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.SFXUIClick);
        if (level >= 0 && level < LockedButtons.Count) MenuEffects.Shake(LockedButtons[level]);
        if (_lockedHint != null)
            MenuEffects.ShowFor(this, _lockedHint, $"Level {level + 1} is still locked. Play level {levelReached + 1} first.",
                2.5f, nameof(HideHint));
    }

    public void HideHint() => _lockedHint?.gameObject.SetActive(false);

    protected override void Update()
    {
        if (runtime.Input.GetKeyDown(Key.Escape)) BackBtn();
        // Enter plays the next level, or the last one once every level is done.
        else if (runtime.Input.GetKeyDown(Key.Enter) && GlowButtons.Count > 0)
        {
            int level = Math.Clamp(levelReached, 0, GlowButtons.Count - 1);
            if (level < levelReached || GlowButtons[level].activeInHierarchy) SelectLevel(level);
        }
    }

    protected override void OnGUI()
    {
        runtime.Input.cursorLocked = false;
        runtime.Input.cursorVisible = true;
    }
}
