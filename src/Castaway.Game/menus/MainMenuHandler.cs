using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.Services;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>The main menu: the play button, the side panels and the links to the web pages.</summary>
public sealed class MainMenuHandler : Behaviour
{
    public static MainMenuHandler? instance;

    public GameData Gdata = null!;
    public GameObject MainPanel = null!;
    public GameObject StorePanel = null!;
    public GameObject ExitPanel = null!;
    public GameObject NamePanel = null!;
    public GameObject SettingsPanel = null!;
    public GameObject InfoPanel = null!;
    public GameObject LeaderBoardPanel = null!;
    public Button NameButton = null!;
    public Button? PlayButton;
    public Button? EffectsButton;
    public Button? MusicButton;
    public Button? SaveNamebtn;
    public Button? LeaderBoardBtn;
    public Image? Title;
    public GameObject? EffectEnableImage;
    public GameObject? MusicEnableImage;
    public Sprite? EffectButtonEnable;
    public Sprite? EffectButtonDisable;
    public Sprite? SoundButtonEnable;
    public Sprite? SoundButtonDisable;
    public Text NameText = null!;
    public Text? WarningText;
    public Slider? musicSlider;
    public Slider? effectsSlider;
    /// <summary>The desktop settings: look speed, vertical look turned around, and fullscreen where there is a window.</summary>
    public Slider? lookSlider;
    public GameObject? InvertEnableImage;
    public GameObject? FullscreenRow;
    public GameObject? FullscreenEnableImage;
    public bool musicStatus = true;
    public bool effectStatus = true;
    public string PrivacyPolicy = "";
    public string RateUsAndroid = "";
    public string RateUsiOS = "";
    public string MoreAppAndroid = "";
    public string MoreAppiOS = "";
    public GameObject? SoundsOn;
    public GameObject? MusicOn;
    public GameObject? BackBtnSettings;
    public GameObject? BackBtn;
    public GameObject? Logo;

    /// <summary>The name panel's text field, given the keyboard when the panel opens.</summary>
    public InputField? NameField;
    /// <summary>What a button did when the answer is not on screen already (a page opening, a page refused).</summary>
    public Text? Notice;
    /// <summary>The player's own row on the leaderboard.</summary>
    public Text? LeaderBoardPlayerName;
    public Text? LeaderBoardPlayerScore;
    /// <summary>Shown on the name button while no name has been saved.</summary>
    public string NoNameCaption = "Set your name";
    // The rest of the screen's buttons, so scripts and tests can press each by its field.
    public Button? SettingsButton;
    public Button? StoreButton;
    public Button? InfoButton;
    public Button? ExitButton;
    public Button? MoreGamesButton;
    public Button? RateUsButton;
    public Button? PrivacyButton;
    public Button? CloseNameBtn;
    public Button? CloseSettingsBtn;
    public Button? CloseStoreBtn;
    public Button? CloseInfoBtn;
    public Button? CloseLeaderboardBtn;
    public Button? ExitConfirmBtn;
    public Button? ExitCancelBtn;

    private int _saveFrame = -1;
    private readonly List<CursorLock> _cursorLocks = new();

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
        Time.timeScale = 1f;
        SoundManager.Instance?.PlayBackgroundMusic(AudioClipsSource.Instance?.BGMainMenu);
        GameManager.instance!.MainMenuStart();
        GameManager.instance!.MainMenuGA();
        ShowName(NameButton);
        ShowSoundSettings();
        if (Notice != null) Notice.gameObject.SetActive(false);
        _cursorLocks.AddRange(runtime.FindObjectsOfType<CursorLock>(includeInactive: true));
    }

    /// <summary>
    /// The switches and sliders start from what the sound manager is doing now, so coming back to the
    /// menu after switching music off shows it off, and one press turns it back on.
    /// </summary>
    private void ShowSoundSettings()
    {
        var sound = SoundManager.Instance;
        if (sound == null) return;
        musicStatus = sound.MusicEnabled;
        effectStatus = sound.EffectsEnabled;
        if (MusicEnableImage != null) MusicEnableImage.SetActive(musicStatus);
        if (EffectEnableImage != null) EffectEnableImage.SetActive(effectStatus);
        musicSlider?.SetValueWithoutNotify(sound.MusicChannel.volume);
        effectsSlider?.SetValueWithoutNotify(sound.EffectsChannel.volume);
    }

    /// <summary>The look and window switches show what is in force now.</summary>
    private void ShowDesktopSettings()
    {
        if (PlayerSettings.instance is { } settings)
        {
            lookSlider?.SetValueWithoutNotify(settings.SensitivityShare);
            InvertEnableImage?.SetActive(settings.InvertLook);
        }
        var window = runtime.GetService<IGameWindow>();
        FullscreenRow?.SetActive(window != null);
        FullscreenEnableImage?.SetActive(window?.Fullscreen == true);
    }

    public void ChangeLookSpeed()
    {
        if (lookSlider != null) PlayerSettings.instance?.SetSensitivityShare(lookSlider.value);
    }

    public void InvertLookEnable()
    {
        Click();
        if (PlayerSettings.instance is not { } settings) return;
        settings.InvertLook = !settings.InvertLook;
        InvertEnableImage?.SetActive(settings.InvertLook);
    }

    public void FullscreenEnable()
    {
        Click();
        if (runtime.GetService<IGameWindow>() is not { } window) return;
        window.SetFullscreen(!window.Fullscreen);
        FullscreenEnableImage?.SetActive(window.Fullscreen);
    }

    protected override void Update()
    {
        var input = runtime.Input;
        if (input.GetKeyDown(Key.Escape)) Back();
        else if (input.GetKeyDown(Key.Enter) && _saveFrame != Time.frameCount)
        {
            // Enter saves the name on the name panel and plays from the main panel; the Enter that just
            // saved a name from the text field does not also press play.
            if (NamePanel.activeSelf) SaveName();
            else if (MainPanel.activeSelf && PlayButton != null && PlayButton.IsClickable) OnPlayBtnClick();
        }
    }

    /// <summary>Escape: closes whichever panel is open; on the main panel it asks whether to quit.</summary>
    private void Back()
    {
        if (NamePanel.activeSelf) CloseName();
        else if (SettingsPanel.activeSelf) CloseSettingPabnel();
        else if (StorePanel.activeSelf) CloseStore();
        else if (ExitPanel.activeSelf) CloseExit();
        else if (InfoPanel.activeSelf) CloseInfoPanel();
        else if (LeaderBoardPanel.activeSelf) CloseLeaderboard();
        else if (MainPanel.activeSelf) OpenExit();
    }

    protected override void OnGUI()
    {
        runtime.Input.cursorLocked = false;
        runtime.Input.cursorVisible = true;
        foreach (var lockKit in _cursorLocks)
            if (!lockKit.IsDestroyed) lockKit.locked = false;
    }

    private static void Click() => SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.GenericButtonClip);

    private static GameManager GM => GameManager.instance!;

    private static void Open(GameObject panel)
    {
        panel.SetActive(true);
        MenuEffects.Pop(panel);
    }

    public void OnPlayBtnClick()
    {
        Click();
        var gm = GM;
        gm.levels = gm.ModeSelected != 0 ? Gdata.LevelCompletedM1 : Gdata.LevelCompletedM0;
        Debug.Log("LevelReached");
        gm.ChanegScene("Loading");
        gm.MmToLoading = true;
        gm.PlayBtnAd();
    }

    public void OnChangeNameBtnCLick()
    {
        Click();
        MainPanel.SetActive(false);
        Open(NamePanel);
        WarningText?.gameObject.SetActive(false);
        if (NameField != null)
        {
            NameField.SetText(Gdata.PlayerName ?? "");
            runtime.UI.Focus(NameField);
        }
    }

    public void SaveName()
    {
        _saveFrame = Time.frameCount;
        Click();
        var typed = NameText.text;
        if (typed.Length == 0)
        {
            // Nothing is stored and the panel stays: the save button shakes and the warning says why.
            if (SaveNamebtn != null) MenuEffects.Shake(SaveNamebtn.gameObject);
            WarningText?.gameObject.SetActive(true);
            if (NameField != null) runtime.UI.Focus(NameField);
            return;
        }
        Gdata.PlayerName = typed;
        Gdata.SetPlayerName = true;
        // Closing the panel marks the first visit and saves the record, the new name with it.
        CloseName();
        ShowName(NameButton);
    }

    public void CloseName()
    {
        Click();
        NamePanel.SetActive(false);
        WarningText?.gameObject.SetActive(false);
        MainPanel.SetActive(true);
        runtime.Prefs.SetInt("FirstTime", 1);
        Gdata.FirstTime = false;
        PersistentDataManager.instance!.SaveData();
    }

    public void ShowName(Button b)
    {
        var label = b.GetComponentInChildren<Text>(includeInactive: true);
        if (label == null) return;
        var name = Gdata.PlayerName ?? "";
        label.text = name.Length > 0 ? name : NoNameCaption;
    }

    public void OnSettingBtnClick()
    {
        Click();
        ShowSoundSettings();
        ShowDesktopSettings();
        Open(SettingsPanel);
        OpenSettingPabnel();
    }

    public void OpenSettingPabnel()
    {
        MainPanel.SetActive(false);
        GM.SetiingStart();
    }

    public void CloseSettingPabnel()
    {
        Click();
        PlayerSettings.instance?.Save();
        SettingsPanel.SetActive(false);
        MainPanel.SetActive(true);
        GM.MainMenuStart();
    }

    public void OpenStore()
    {
        Click();
        MainPanel.SetActive(false);
        Open(StorePanel);
    }

    public void CloseStore()
    {
        Click();
        StorePanel.SetActive(false);
        MainPanel.SetActive(true);
    }

    public void OpenExit()
    {
        Click();
        MainPanel.SetActive(false);
        Open(ExitPanel);
        GM.ExitStart();
        GM.ExitBtnAd();
    }

    public void CloseExit()
    {
        Click();
        ExitPanel.SetActive(false);
        MainPanel.SetActive(true);
        GM.MainMenuStart();
    }

    /// <summary>Ends the application; the window runs the quit hooks, which save the progress.</summary>
    public void Quit()
    {
        Click();
        Debug.Log("Quitting from the main menu");
        runtime.Quit();
    }

    public void OnInfoBtn()
    {
        Click();
        Open(InfoPanel);
        OpenInfoPanel();
    }

    public void OpenInfoPanel()
    {
        MainPanel.SetActive(false);
        GM.InfoStart();
    }

    public void CloseInfoPanel()
    {
        Click();
        MainPanel.SetActive(true);
        InfoPanel.SetActive(false);
        GM.MainMenuStart();
    }

    public void OpenLeaderboard()
    {
        Click();
        MainPanel.SetActive(false);
        Open(LeaderBoardPanel);
        if (LeaderBoardPlayerName != null)
            LeaderBoardPlayerName.text = string.IsNullOrEmpty(Gdata.PlayerName) ? "You" : Gdata.PlayerName;
        if (LeaderBoardPlayerScore != null)
            LeaderBoardPlayerScore.text = Gdata.TotalScores.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }

    public void CloseLeaderboard()
    {
        Click();
        LeaderBoardPanel.SetActive(false);
        MainPanel.SetActive(true);
    }

    public void ChangeMusicVolume()
    {
        if (musicSlider != null && SoundManager.Instance is { } s) s.MusicVolume = musicSlider.value;
    }

    public void ChangeEffectsVolume()
    {
        if (effectsSlider != null && SoundManager.Instance is { } s) s.EffectsVolume = effectsSlider.value;
    }

    public void EffectsEnable()
    {
        effectStatus = !effectStatus;
        EffectEnableImage?.SetActive(effectStatus);
        if (SoundManager.Instance is { } s) s.EffectsEnabled = effectStatus;
    }

    public void MusicEnable()
    {
        musicStatus = !musicStatus;
        MusicEnableImage?.SetActive(musicStatus);
        if (SoundManager.Instance is { } s) s.MusicEnabled = musicStatus;
    }

    public void MoreGamesButtonClick()
    {
        OpenPage(MoreAppAndroid);
        Click();
    }

    public void RateUsButtonClick()
    {
        OpenPage(RateUsAndroid);
        Click();
    }

    public void OpenPrivacyPolicy()
    {
        Click();
        OpenPage(PrivacyPolicy);
    }

    /// <summary>
    /// Hands a web address to the system's browser, but only an http or https one: the address is
    /// scene data, and anything else (a file, a program, a blank) is refused with the reason logged.
    /// </summary>
    private void OpenPage(string url)
    {
        var why = WebAddress.WhyNotOpenable(url);
        if (why != null)
        {
            Debug.LogWarning($"Not opening \"{url}\": {why}");
            Say("That page is not available right now.");
            return;
        }
        var opener = runtime.GetService<IUrlOpener>() ?? new LoggingUrlOpener(runtime.Log);
        Say(opener.Open(url) ? "Opening the page in your browser..." : "The page could not be opened.");
    }

    private void Say(string message)
    {
        if (Notice != null) MenuEffects.ShowFor(this, Notice, message, 2.5f, nameof(HideNotice));
    }

    public void HideNotice() => Notice?.gameObject.SetActive(false);
}
