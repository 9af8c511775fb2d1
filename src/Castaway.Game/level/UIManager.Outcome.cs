using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.Tweens;
using Castaway.Platform.UI;

namespace Castaway.Game;

// The gameplay HUD's end of the level: complete or failed; see UIManager.cs.
public sealed partial class UIManager
{
    public GameData GData = null!;
    public GameObject? LevelCompletePanel;
    public GameObject? LevelFailPanel;
    public GameObject? NextBtnLevelComplete;
    public GameObject? NightModeText;
    public GameObject? CompleteImg;
    public bool failchk;
    /// <summary>The failed panel's line saying what ended the level.</summary>
    public Text? failReasonText;

    public void EndLevel()
    {
        if (_failed) return;
        Decide();
        Hide(instance?.destinationButton);
        SoundManager.Instance?.PlayEffect(Clips?.SFXHit);
        if (CompleteImg == null) { Invoke(nameof(LevelComplt), 1f); return; }
        runtime.Tweens.Scale(CompleteImg.transform, 0.8f, 1f).SetEase(Ease.OutBounce)
            .OnComplete(() => Invoke(nameof(LevelComplt), 1f));
    }

    /// <summary>
    /// The stamp's last part begins: the level is decided, and the guide button and the controls go.
    /// False when there is nothing more for the stamp to do: the level failed, or there is no stamp
    /// and the complete panel has come up at once.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(CompleteImg))]
    private bool ClearForStamp()
    {
        if (_failed) return false;
        Decide();
        Hide(destinationButton);
        GamePlayHandler.SwitchLayer(Gph?.Vui, false);
        if (CompleteImg == null) { OnLevelComplete(); return false; }
        return true;
    }

    public void LevelComplt()
    {
        if (!ClearForStamp()) return;
        runtime.Tweens.Scale(CompleteImg.transform, 0f, 0.5f).SetEase(Ease.InBounce).OnComplete(OnLevelComplete);
    }

    public void LevelCompltn()
    {
        if (!ClearForStamp()) return;
        runtime.Tweens.Scale(CompleteImg.transform, 0.3f, 2f).SetEase(Ease.OutBounce).OnComplete(() =>
            runtime.Tweens.Scale(CompleteImg.transform, 0f, 2f).SetEase(Ease.InBounce).OnComplete(OnLevelComplete));
    }

    public void OnLevelComplete()
    {
        // A level that failed (the time's-up prompt answered no, health gone) is not won after all.
        if (_failed) return;
        var gm = GameManager.instance;
        int mode = gm?.ModeSelected ?? 0;
        if (Level == 13)
        {
            if (mode == 0 && GData.ShowNightModeAnimation) Show(NightModeText);
            Hide(NextBtnLevelComplete);
        }
        SoundManager.Instance?.PlayEffect(Clips?.SFXLevelPanel);
        Show(UICam);
        DisActiveMainCanvasThings();
        if (TimerScript.instance != null) TimerScript.instance.LevelCompleteOrFailed = true;
        Show(LevelCompletePanel);
        // Only the newest level of the mode moves progress on; replays leave it alone.
        if (mode == 0 && Level == GData.LevelCompletedM0)
        {
            GData.LevelCompletedM0 = Level + 1;
            PersistentDataManager.instance?.SaveData();
        }
        else if (mode == 1 && Level == GData.LevelCompletedM1)
        {
            GData.LevelCompletedM1 = Level + 1;
            PersistentDataManager.instance?.SaveData();
        }
        Gph?.DisActivePlayer();
        PersistentDataManager.instance?.SaveData();
        DestroyInventoryWindow();
        gm?.LevelCompleteBigBanner();
        gm?.LevelCompleteAd();
        gm?.LevelCompleteGA();
    }

    public void OnLevelFail()
    {
        // A level whose completion has begun is won: a late time-out or a last blow does not fail it.
        if (_ending) return;
        var gph = Gph;
        if (gph?._vInventory is { IsDestroyed: false } window) Destroy(window);
        Hide(instance?.destinationButton);
        if (failchk)
        {
            Show(UICam);
            SoundManager.Instance?.PlayEffect(Clips?.SFXLevelPanel);
            if (TimerScript.instance != null) TimerScript.instance.LevelCompleteOrFailed = true;
            gph?.DisActivePlayer();
            DisActiveMainCanvasThings();
            if (failReasonText != null) failReasonText.text = FailReason();
            Show(LevelFailPanel);
            failchk = false;
            _failed = true;
        }
        DestroyInventoryWindow();
        var gm = GameManager.instance;
        gm?.LevelFailAd();
        gm?.LevelFailBigBanner();
        gm?.LevelFailGA();
    }

    private string FailReason()
    {
        if (_outOfSpears) return NoSpearsLeft;
        if (HealthCompImg != null && HealthCompImg.fillAmount <= 0f)
            return FoodCompImg?.fillAmount == 0f ? "You ran out of food. Eat fruit to keep your strength up!"
                : WaterCompImg?.fillAmount == 0f ? "You ran out of water. Drink to stay alive!"
                : "Your health ran out. Try again!";
        if (TimerScript.instance?.timeLeft <= 0f) return "Time ran out. Try again, a little quicker!";
        return "The island won this time. Try again!";
    }

    private void DestroyInventoryWindow()
    {
        if (runtime.FindWithTag("Inventory") is { } window) Destroy(window);
    }
}
