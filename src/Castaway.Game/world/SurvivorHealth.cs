using Castaway.Platform.Kits;

namespace Castaway.Game;

/// <summary>
/// The player's health in the kit, with the game's check that an empty one fails the level. The HUD's
/// health bar is the player's one health: a blow the kit lands on the player (an enemy's strike) comes
/// off the bar, with the hurt flash, cry and jolt, and the blow that empties the bar fails the level. So
/// what ends the level is always what the bar shows. The kit's own value is left to the pickups.
/// </summary>
public sealed class SurvivorHealth : HealthController
{
    /// <summary>Bound in the scene to the health events: the player at 0 fails the level.</summary>
    public void healthChk()
    {
        if (!gameObject.CompareTag("Player") || currentHealth > 0f) return;
        UIManager.instance!.OnLevelFail();
        runtime.Log.Info("///////// fail /////////");
    }

    public override void Damage(float amount)
    {
        var hud = UIManager.instance;
        var bar = hud?.HealthCompImg;
        if (hud == null || bar == null || !gameObject.CompareTag("Player"))
        {
            base.Damage(amount);
            return;
        }
        if (amount <= 0) return;
        // The kit counts health out of maxHealth; the bar runs from 0 to 1.
        hud.CompletionBar(-amount / maxHealth, bar);
        HurtFeedback.Hit(cry: true);
        if (bar.fillAmount <= 0f) hud.OnLevelFail();
    }
}
