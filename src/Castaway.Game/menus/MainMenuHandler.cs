using Castaway.Platform;

namespace Castaway.Game;

/// <summary>The main menu: the play button and the side panels.</summary>
public sealed class MainMenuHandler : Behaviour
{
    public static MainMenuHandler? instance;

    public GameData Gdata = null!;
    public Button? PlayButton;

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
    }

    private static void Click() => SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.GenericButtonClip);

    public void OnPlayBtnClick()
    {
        Click();
        var gm = GameManager.instance!;
        gm.levels = gm.ModeSelected != 0 ? Gdata.LevelCompletedM1 : Gdata.LevelCompletedM0;
        Debug.Log("LevelReached");
        gm.ChanegScene("Loading");
        gm.MmToLoading = true;
        gm.PlayBtnAd();
    }
}
