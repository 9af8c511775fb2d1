using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

// The gameplay HUD's survival bars and their drain over time; see UIManager.cs.
public sealed partial class UIManager
{
    public Image? HealthCompImg;
    public Image? FoodCompImg;
    public Image? WaterCompImg;
    public GameObject? HealthBar;
    public GameObject? FoodBar;
    public GameObject? WaterBar;

    public void CompletionBar(float amount, Image? FillImg)
    {
        if (FillImg == null) return;
        FillImg.fillAmount = Math.Clamp(FillImg.fillAmount + amount, 0f, 1f);
    }

    public void BarsDecWithTime()
    {
        if (TimerScript.instance?.LevelCompleteOrFailed != false) return;
        if (FoodCompImg == null || WaterCompImg == null || HealthCompImg == null) return;
        // An empty food or water bar drags health down to nothing in 6 s. A new pull waits for the last
        // to finish: restarted every 4 s, a 6 s pull would only ever close in on zero, never reach it.
        if ((FoodCompImg.fillAmount == 0f || WaterCompImg.fillAmount == 0f) && !runtime.Tweens.IsTweening(HealthCompImg))
            runtime.Tweens.Fill(HealthCompImg, 0f, 6f);
        if (HealthCompImg.fillAmount <= 0f)
        {
            OnLevelFail();
            return;
        }
        CompletionBar(-0.01f, FoodCompImg);
        CompletionBar(-0.01f, WaterCompImg);
        CompletionBar(-0.005f, HealthCompImg);
    }
}
