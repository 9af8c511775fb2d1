namespace Castaway.Game;

/// <summary>The level-failed result screen: no next button and no time; once the cash counts, taps do nothing.</summary>
public sealed class levelFailedHandler : ResultScreen
{
    protected override float CountPulse => 1f;

    protected override void BeforeScoreCount() => ScoreText!.gameObject.SetActive(true);

    protected override void BeforeCashCount() => isSecondTouchActive = true;

    public override void AppearBtns() => ResultCount.GrowInTurn(runtime, new[] { MainMenuBtn, RestartBtn }, null);
}
