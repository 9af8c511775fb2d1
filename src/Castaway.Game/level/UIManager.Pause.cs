using Castaway.Platform;

namespace Castaway.Game;

// The gameplay HUD's pause panel and the buttons that leave or replay the level; see UIManager.cs.
public sealed partial class UIManager
{
    public GameObject? pausePanel;
    /// <summary>The settings panel the pause panel opens over itself.</summary>
    public SettingsHandler? Settings;

    /// <summary>Escape opens the pause panel while the level runs and closes it, or closes the objective; the settings close first.</summary>
    private void TogglePause()
    {
        if (Settings is { IsOpen: true }) { Settings.Close(); return; }
        if (pausePanel != null && pausePanel.activeSelf) { OnResume(); return; }
        if (ObjectivePanel != null && ObjectivePanel.activeSelf) { CloseObjBtnClick(); return; }
        if (CanPause()) onPauseBtn();
    }

    /// <summary>
    /// The level runs and can be held: it is not ending or over, the opening fly-over is done (the HUD a
    /// resume brings back is not up before it) and no result or time's-up panel is up.
    /// </summary>
    private bool CanPause()
    {
        bool ended = _ending || TimerScript.instance?.LevelCompleteOrFailed == true;
        bool flying = objCutCamText?.transform.parent?.gameObject.activeSelf == true;
        return !ended && !flying && !OutcomePanelUp;
    }

    /// <summary>The time's-up prompt or a result panel is up.</summary>
    private bool OutcomePanelUp =>
        (WatchPanel?.activeSelf ?? false) || (LevelCompletePanel?.activeSelf ?? false) || (LevelFailPanel?.activeSelf ?? false);

    /// <summary>The pause button.</summary>
    public void onPauseBtn() => Pause(ad: true);

    private void Pause(bool ad)
    {
        SoundManager.Instance?.PlayEffect(Clips?.SFXUIClick);
        Show(UICam);
        DisActiveMainCanvasThings();
        Show(pausePanel);
        // A pause holds the world still: the countdown, the bars and every delay wait behind the panel.
        Time.timeScale = 0f;
        if (GameManager.instance is { } gm) gm.GamePaused = true;
        if (ad) GameManager.instance?.PauseBtnAd();
        GameManager.instance?.PauseBigBanner(true);
    }

    /// <summary>
    /// Leaving the window mid-level holds the level at once behind its pause panel, so the clock does
    /// not run while the player is elsewhere; coming back meets the panel (and pauses then, if leaving
    /// could not: the fly-over was still playing, say).
    /// </summary>
    protected override void OnApplicationFocus(bool focused) => PauseAway();

    /// <summary>Minimised is left, as far as the level is concerned.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PauseAway();
    }

    /// <summary>
    /// The player left the window or came back to it mid-level: the level waits behind its pause panel,
    /// as if the pause button had been pressed, but with no ad (a level already paused, ending or flying
    /// over is left alone, and so is one a full-screen ad holds: the player comes back to the ad, and a
    /// pause made behind it would be undone when it closes).
    /// </summary>
    private void PauseAway()
    {
        if (pausePanel == null || pausePanel.activeSelf || (ObjectivePanel?.activeSelf ?? false)) return;
        if (GameManager.instance?.VideoOnScreen == true) return;
        if (CanPause()) Pause(ad: false);
    }

    /// <summary>The settings over the pause panel: the level stays paused, and closing them comes back to the panel.</summary>
    public void OnSettingsBtn()
    {
        if (Settings == null || pausePanel == null || !pausePanel.activeSelf) return;
        SoundManager.Instance?.PlayEffect(Clips?.SFXUIClick);
        Settings.Closed -= SettingsClosed;
        Settings.Closed += SettingsClosed;
        Settings.Open(pop: false);
        // The big banner of the pause would cover the settings' corner; the settings have their own banner.
        GameManager.instance?.SetiingStart();
    }

    private void SettingsClosed()
    {
        if (pausePanel != null && pausePanel.activeSelf) GameManager.instance?.PauseBigBanner(true);
    }

    public void OnResume()
    {
        Time.timeScale = 1f;
        SoundManager.Instance?.PlayEffect(Clips?.SFXUIClick);
        Hide(pausePanel);
        if (GameManager.instance is { } gm) gm.GamePaused = false;
        ActiveMainCanvasThings();
        Hide(UICam);
        SoundManager.Instance?.PlayEffect(Clips?.GenericButtonClip);
        if (Level is 3 or 6 or 7 or 9 or 10 or 11) Hide(InvearBar);
        GameManager.instance?.GamePlayStart();
    }

    public void OnMainMenuBtn()
    {
        ResetValues();
        Time.timeScale = 1f;
        SoundManager.Instance?.PlayEffect(Clips?.SFXUIClick);
        SoundManager.Instance?.PlayEffect(Clips?.GenericButtonClip);
        if (GameManager.instance is { } gm) gm.GamePaused = false;
        DestroyPlayer();
        runtime.LoadScene("MainMenu");
        GameManager.instance?.HomeBtnAd();
    }

    public void OnNextBtn()
    {
        ResetValues();
        SoundManager.Instance?.PlayEffect(Clips?.SFXUIClick);
        DestroyPlayer();
        if (GameManager.instance is { } gm) gm.levels += 1;
        Time.timeScale = 1f;
        GameManager.instance?.ChanegScene(GameBoot.GameplayScene);
    }

    public void OnRestartBtn()
    {
        ResetValues();
        SoundManager.Instance?.PlayEffect(Clips?.SFXUIClick);
        SoundManager.Instance?.PlayEffect(Clips?.GenericButtonClip);
        GameManager.instance?.ChanegScene(GameBoot.GameplayScene);
        Time.timeScale = 1f;
    }

    public void ResetValues()
    {
        if (Gph?._vInventory is { IsDestroyed: false } inventory) Destroy(inventory);
        DestroyPlayer();
    }

    private void DestroyPlayer()
    {
        var gph = Gph;
        if (gph == null || gph.GameLevels.Count <= Level) return;
        if (gph.CurrentLevel.Player is { IsDestroyed: false } player) Destroy(player);
    }
}
