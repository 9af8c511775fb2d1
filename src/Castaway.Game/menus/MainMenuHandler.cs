using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// The main menu: the play button, the side panels and the links to the web pages. One class in several files, by concern:
/// <list type="bullet">
/// <item><c>MainMenuHandler.cs</c>: the instance, the record, the main panel, the lifecycle (Start, Update with Enter
/// and Escape, OnGUI), the click and panel pop-in helpers, and the play button.</item>
/// <item><c>MainMenuHandler.Name.cs</c>: the name panel: opening it, saving the name, closing it, the name button's caption.</item>
/// <item><c>MainMenuHandler.Settings.cs</c>: opening the settings panel (SettingsHandler) and coming back from it.</item>
/// <item><c>MainMenuHandler.Panels.cs</c>: the store, exit, info and leaderboard panels, and quitting.</item>
/// <item><c>MainMenuHandler.Links.cs</c>: the web pages (more games, rate us, privacy) and the notice line that answers them.</item>
/// </list>
/// </summary>
public sealed partial class MainMenuHandler : Behaviour
{
    public static MainMenuHandler? instance;

    public GameData Gdata = null!;
    public GameObject MainPanel = null!;
    public Button? PlayButton;
    public Image? Title;
    public GameObject? BackBtn;
    public GameObject? Logo;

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
        Settings.Closed += SettingsClosed;
        if (Notice != null) Notice.gameObject.SetActive(false);
        _cursorLocks.AddRange(runtime.FindObjectsOfType<CursorLock>(includeInactive: true));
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
        else if (Settings.IsOpen) CloseSettingPabnel();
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

    private static void Click() => SoundManager.ButtonClick();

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
}
