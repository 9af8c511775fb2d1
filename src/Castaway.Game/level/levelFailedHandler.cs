using System.Collections;
using System.Globalization;
using Castaway.Platform;

namespace Castaway.Game;

/// <summary>The level-failed result screen: the twin of the complete screen, without the next button and the time.</summary>
public sealed class levelFailedHandler : Behaviour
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
        if (ScoreText == null) { AppearCash(); yield break; }
        ScoreText.gameObject.SetActive(true);
        // The count starts from nothing, not from the final figure the text holds.
        ScoreText.text = TempVal.ToString(CultureInfo.InvariantCulture);
        isTouchActivate = true;
        runtime.Tweens.Scale(ScoreText.transform, 1f, 0.05f).SetLoops(tempScore)
            .OnStepComplete(() =>
            {
                if (tempScore != 0) TempVal += 1;
                ScoreText.text = TempVal.ToString(CultureInfo.InvariantCulture);
            })
            .OnComplete(() =>
            {
                TempVal = 0;
                AppearCash();
            });
    }

    public void AppearCash()
    {
        if (CashText == null) { TempVal = 0; AppearBtns(); return; }
        CashText.gameObject.SetActive(true);
        CashText.text = TempVal.ToString(CultureInfo.InvariantCulture);
        isSecondTouchActive = true;
        runtime.Tweens.Scale(CashText.transform, 1f, 0.05f).SetLoops(tempCash)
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

    public void AppearBtns()
    {
        ResultCount.GrowInTurn(runtime, new[] { MainMenuBtn, RestartBtn }, null);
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
                ScoreText.transform.localScale = System.Numerics.Vector3.One;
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
                CashText.transform.localScale = System.Numerics.Vector3.One;
            }
            isTouchActivate = false;
            AppearBtns();
        }
    }
}
