using System.Collections;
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

    public void StartScoreAppearance() { }
    public void ResetPositions() { }
    public IEnumerator AppearScore() { yield break; }
    public void AppearCash() { }
    public void AppearBtns() { }
}
