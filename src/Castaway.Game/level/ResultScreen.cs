using System.Collections;
using System.Globalization;
using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Tweens;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// A result screen: the stats panel bounces in, the score counts up, then the cash, then the panel's
/// buttons grow in one after another; a tap skips the count. The complete and failed screens are
/// twins that differ only in the hooks below.
/// </summary>
public abstract class ResultScreen : Behaviour
{
    public GameObject? MainMenuBtn;
    public GameObject? RestartBtn;
    public GameObject? StatsPannel;
    public Text? ScoreText;
    public Text? CashText;
    public int tempScore;
    public int tempCash;
    public bool isTouchActivate;
    public bool isSecondTouchActive;
    public int TempVal;

    private bool _startPending;

    /// <summary>The scale each count step pulses the number to.</summary>
    protected abstract float CountPulse { get; }

    /// <summary>Runs as the screen starts, after the panel began to bounce in.</summary>
    protected virtual void OnScreenStart() { }

    /// <summary>Runs just before the score starts counting.</summary>
    protected virtual void BeforeScoreCount() { }

    /// <summary>Runs just before the cash starts counting.</summary>
    protected virtual void BeforeCashCount() { }

    /// <summary>Grows the screen's buttons in, in their order.</summary>
    public abstract void AppearBtns();

    // The panel carries the screen: it resets as the panel shows and starts on the next frame.
    protected override void OnEnable()
    {
        ResetPositions();
        _startPending = true;
    }

    protected override void OnGUI()
    {
        runtime.Input.cursorLocked = false;
        runtime.Input.cursorVisible = true;
    }

    protected override void Update()
    {
        if (_startPending)
        {
            _startPending = false;
            StartScoreAppearance();
        }
        if (runtime.Input.mouseHeld) TapSkip();
    }

    public void StartScoreAppearance()
    {
        if (StatsPannel != null)
            runtime.Tweens.Scale(StatsPannel.transform, 1f, 0.25f).SetEase(Ease.OutBounce)
                .OnComplete(() => StartCoroutine(AppearScore()));
        OnScreenStart();
        tempScore = ResultCount.Read(ScoreText);
        tempCash = ResultCount.Read(CashText);
    }

    public void ResetPositions()
    {
        if (ScoreText != null) runtime.Tweens.Scale(ScoreText.transform, 0f, 0.001f);
        if (StatsPannel != null) runtime.Tweens.Scale(StatsPannel.transform, 0f, 0.001f);
        isTouchActivate = false;
        isSecondTouchActive = false;
        tempScore = 0;
    }

    public IEnumerator AppearScore()
    {
        yield return new WaitForSeconds(0.3f);
        if (ScoreText == null) { isTouchActivate = true; AppearCash(); yield break; }
        BeforeScoreCount();
        // The count starts from nothing, not from the final figure the text holds.
        ScoreText.text = TempVal.ToString(CultureInfo.InvariantCulture);
        isTouchActivate = true;
        runtime.Tweens.Scale(ScoreText.transform, CountPulse, 0.05f).SetLoops(tempScore)
            .OnStepComplete(() =>
            {
                if (tempScore != 0) TempVal += 1;
                ScoreText.text = TempVal.ToString(CultureInfo.InvariantCulture);
            })
            .OnComplete(() =>
            {
                if (CountPulse != 1f) runtime.Tweens.Scale(ScoreText.transform, 1f, 0.05f);
                TempVal = 0;
                AppearCash();
            });
    }

    public void AppearCash()
    {
        if (CashText == null) { TempVal = 0; AppearBtns(); return; }
        CashText.gameObject.SetActive(true);
        CashText.text = TempVal.ToString(CultureInfo.InvariantCulture);
        BeforeCashCount();
        runtime.Tweens.Scale(CashText.transform, CountPulse, 0.05f).SetLoops(tempCash)
            .OnStepComplete(() =>
            {
                if (tempCash != 0) TempVal += 1;
                CashText.text = TempVal.ToString(CultureInfo.InvariantCulture);
            })
            .OnComplete(() =>
            {
                TempVal = 0;
                AppearBtns();
            });
    }

    private void TapSkip()
    {
        if (isTouchActivate)
        {
            if (isSecondTouchActive) return;
            isTouchActivate = false;
            isSecondTouchActive = true;
            if (ScoreText != null)
            {
                runtime.Tweens.Kill(ScoreText.transform);
                ScoreText.text = tempScore.ToString(CultureInfo.InvariantCulture);
                ScoreText.transform.localScale = Vector3.One;
            }
            AppearBtns();
        }
        if (isSecondTouchActive)
        {
            isSecondTouchActive = false;
            if (CashText != null)
            {
                runtime.Tweens.Kill(CashText.transform);
                CashText.text = tempCash.ToString(CultureInfo.InvariantCulture);
                CashText.gameObject.SetActive(true);
                CashText.transform.localScale = new Vector3(CountPulse);
            }
            isTouchActivate = false;
            AppearBtns();
        }
    }
}
