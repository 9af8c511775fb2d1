using System.Collections;
using System.Globalization;
using Castaway.Platform;

namespace Castaway.Game;

/// <summary>The level-complete result screen: stats bounce in, score and cash count up, buttons grow in.</summary>
public sealed class LevelCompleteHandler : Behaviour
{
    public GameObject? MainMenuBtn;
    public GameObject? RestartBtn;
    public GameObject? NextLevelBtn;
    public GameObject? StatsPannel;
    public Text? ScoreText;
    public Text? timer;
    public Text? CashText;
    public int tempScore;
    public int tempCash;
    public bool isTouchActivate;
    public bool isSecondTouchActive;
    public int TempVal;

    private bool _startPending, _credited;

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
        if (timer != null && TimerScript.instance != null)
            timer.text = TimerScript.instance.timeLeft.ToString(CultureInfo.InvariantCulture);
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
        isTouchActivate = true;
        if (ScoreText == null) { AppearCash(); yield break; }
        // The count starts from nothing, not from the final figure the text holds.
        ScoreText.text = TempVal.ToString(CultureInfo.InvariantCulture);
        runtime.Tweens.Scale(ScoreText.transform, 2f, 0.05f).SetLoops(tempScore)
            .OnStepComplete(() =>
            {
                if (tempScore != 0) TempVal += 1;
                ScoreText.text = TempVal.ToString(CultureInfo.InvariantCulture);
            })
            .OnComplete(() =>
            {
                runtime.Tweens.Scale(ScoreText.transform, 1f, 0.05f);
                TempVal = 0;
                AppearCash();
            });
    }

    public void AppearCash()
    {
        if (CashText == null) { TempVal = 0; AppearBtns(); return; }
        CashText.gameObject.SetActive(true);
        CashText.text = TempVal.ToString(CultureInfo.InvariantCulture);
        runtime.Tweens.Scale(CashText.transform, 2f, 0.05f).SetLoops(tempCash)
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
        ResultCount.GrowInTurn(runtime, new[] { MainMenuBtn, NextLevelBtn, RestartBtn }, () =>
        {
            // The score joins the running total once, however many times the buttons grew in.
            if (_credited || UIManager.instance == null) return;
            _credited = true;
            UIManager.instance.GData.TotalScores += tempScore;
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
                CashText.transform.localScale = new System.Numerics.Vector3(2f);
            }
            isTouchActivate = false;
            AppearBtns();
        }
    }
}
