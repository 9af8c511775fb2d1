using Castaway.Platform;
using Castaway.Platform.Services.Ads;

namespace Castaway.Game;

/// <summary>
/// Carries the player's choices across scenes, owns the scene change the menus use, and turns every
/// screen event into the matching ad and analytics calls.
/// </summary>
public sealed class GameManager : Behaviour
{
    public static GameManager? instance;
    private static readonly NoAds NoAdsYet = new();

    public int ModeSelected;
    public int levelsM0;
    public int levelsM1;
    public int levels;
    public int characterSelected;
    public bool GamePaused;
    /// <summary>Loading screens shown this run; each shows the next tip, so a player sees them all in turn.</summary>
    public int LoadingScreensShown = -1;
    public GameData Gdata = null!;
    public bool MmToLoading;
    public bool ModeToLoading;
    public bool LevelToLoading;
    public bool CharacterToLoading;

    /// <summary>Where the ad hooks go: the mediation manager once it has registered, else nowhere.</summary>
    public IAdReceiver Ads => runtime.GetService<IAdReceiver>() ?? NoAdsYet;

    protected override void Awake() => KeepFirst.Claim(ref instance, this);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Replaces the scene after this frame; the caller's remaining statements still run here.</summary>
    public void ChanegScene(string SceneName) => runtime.LoadScene(SceneName);

    // Scene-entry hooks: banners and big banners.
    public void FirstLoadingStart() { Ads.ShowBanner(Ads.MData.FirstSceneB); Ads.ShowBigBanner(Ads.MData.FirstSceneBB); }
    public void MainMenuStart() { Ads.ShowBanner(Ads.MData.MainMenuB); Ads.HideBigBanner(); Ads.MenuStarted(); }
    // A panel over the main menu keeps the big banner down: at the top-left it would cover the panel's
    // corner, and the banner at the bottom is clear of every panel.
    public void SetiingStart() { Ads.ShowBanner(Ads.MData.SettingB); Ads.HideBigBanner(); }
    public void InfoStart() { Ads.ShowBanner(Ads.MData.InfoB); Ads.HideBigBanner(); }
    public void ExitStart() { Ads.HideBanner(); Ads.HideBigBanner(); }
    public void ModeSelectionStart() { Ads.HideBigBanner(); Ads.ShowBanner(Ads.MData.ModeSelectionB); Ads.MenuStarted(); }
    public void LevelSelectionStart() { Ads.HideBigBanner(); Ads.ShowBanner(Ads.MData.LevelSelectionB); Ads.MenuStarted(); }
    public void CharacterSelectionStart() { Ads.ShowBanner(Ads.MData.CharacterSelectionB); Ads.HideBigBanner(); Ads.MenuStarted(); }
    public void LoadingStart() { Ads.ShowBigBanner(Ads.MData.LoadingBB); Ads.HideBanner(); }
    public void GamePlayStart() { Ads.HideBigBanner(); Ads.ShowBanner(Ads.MData.GamePlayB); }

    public void PauseBigBanner(bool status)
    {
        if (status) { Ads.HideBanner(); Ads.ShowBigBanner(Ads.MData.PauseBB); }
        else GamePlayStart();
    }

    public void LevelCompleteBigBanner() { Ads.HideBanner(); Ads.ShowBigBanner(Ads.MData.CompleteBB); }
    public void LevelFailBigBanner() { Ads.HideBanner(); Ads.ShowBigBanner(Ads.MData.FailBB); }

    // Interstitials and the rewarded video.
    public void ExitBtnAd() => Ads.ShowInterstitial(Ads.MData.ExitBtnInt);
    public void PlayBtnAd() => Ads.ShowInterstitial(Ads.MData.PlayBtnInt);
    public void LevelBtnAd() => Ads.ShowInterstitial(Ads.MData.LevelBtnInt);
    public void PauseBtnAd() => Ads.ShowInterstitial(Ads.MData.PauseBtnInt);
    public void LevelCompleteAd() => Ads.ShowInterstitial(Ads.MData.CompleteInt);
    public void LevelFailAd() => Ads.ShowInterstitial(Ads.MData.FailInt);
    public void HomeBtnAd() => Ads.ShowInterstitial(Ads.MData.HomeBtnInt);

    public void RewardedAd() => Ads.ShowRewarded();

    /// <summary>
    /// The rewarded video, then <paramref name="decided"/> with true once it is on screen or false once
    /// none could be shown. A network whose show fails is answered a moment later, and the next one
    /// is tried, so "no video" is known only then.
    /// </summary>
    public void RewardedAdThen(Action<bool> decided) => Ads.ShowRewarded(decided);

    /// <summary>Whether a full-screen ad is on show: right after <see cref="RewardedAd"/>, whether the video started.</summary>
    public bool VideoOnScreen => runtime.GetService<AdScreen>()?.FullScreenShown == true;

    /// <summary>What a player is told when a video was asked for and none could be shown.</summary>
    public const string NoVideoMessage = "No video is ready yet. Try again in a moment.";

    // Analytics.
    private static GameAnalyticsOltmar.GameAnalyticsManager? Analytics => GameAnalyticsOltmar.GameAnalyticsManager.instance;
    public void FirstLoadingGA() => Analytics?.GA_FirstLoading();
    public void MainMenuGA() => Analytics?.GA_MainMenu();
    public void ModeSelectionGA() => Analytics?.GA_ModeSelection();
    public void LevelSelectionGA() => Analytics?.GA_LevelSelection();
    public void CharacterSelectionGA() => Analytics?.GA_CharacterSelection();
    public void GarageGA() => Analytics?.GA_GarageSelection();
    public void GamePlayGA() => Analytics?.GA_GamePlayStart();
    public void LevelCompleteGA() => Analytics?.GA_LevelComplete();
    public void LevelFailGA() => Analytics?.GA_LevelFail();

    /// <summary>A rewarded video earned its reward: unlock the shown character, or grant the chosen refill.</summary>
    public void OnWatchVideoReward()
    {
        if (runtime.ActiveSceneName == "CharacterSelection")
        {
            if (CharacterSelectionHandler.instance != null) CharacterSelectionHandler.instance.OnWatchVideoSuccess();
            else Debug.LogWarning("A video reward arrived with no character on show; it is dropped");
        }
        else if (UIManager.instance != null) UIManager.instance.OnWatchVideoSuccess();
        else Debug.LogWarning($"A video reward arrived in \"{runtime.ActiveSceneName}\", where nothing takes it; it is dropped");
    }

    public void isGamePaused(bool status)
    {
        Time.timeScale = status ? 0.0001f : 1.0f;
        GamePaused = status;
    }
}
