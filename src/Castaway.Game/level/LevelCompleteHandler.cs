using System.Globalization;
using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>The level-complete result screen: also shows the time left and credits the score.</summary>
public sealed class LevelCompleteHandler : ResultScreen
{
    public GameObject? NextLevelBtn;
    public Text? timer;

    private bool _credited;

    protected override float CountPulse => 2f;

    protected override void OnScreenStart()
    {
        if (timer != null && TimerScript.instance != null)
            timer.text = TimerScript.instance.timeLeft.ToString(CultureInfo.InvariantCulture);
    }

    public override void AppearBtns()
    {
        ResultCount.GrowInTurn(runtime, new[] { MainMenuBtn, NextLevelBtn, RestartBtn }, () =>
        {
            // The score joins the running total once, however many times the buttons grew in.
            if (_credited || UIManager.instance == null) return;
            _credited = true;
            // A total at the top of the range stays there rather than wrapping round to a debt.
            var data = UIManager.instance.GData;
            data.TotalScores = (int)Math.Clamp((long)data.TotalScores + tempScore, int.MinValue, int.MaxValue);
        });
    }
}
