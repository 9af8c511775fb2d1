using System.Collections;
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

    public void StartScoreAppearance() { }
    public void ResetPositions() { }
    public IEnumerator AppearScore() { yield break; }
    public void AppearCash() { }
    public void AppearBtns() { }
}
