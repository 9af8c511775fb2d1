using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// The player's health in the kit, with the game's check that an empty one fails the level. The HUD's
/// health bar is the player's one health: the kit's value follows the bar, and a blow the kit lands
/// (an enemy's strike) comes off the bar, with the hurt flash, cry and jolt. So what ends the level is
/// always what the bar shows.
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

    private static Image? Bar => UIManager.instance?.HealthCompImg;

    public override void Damage(float amount)
    {
        var bar = Bar;
        if (bar == null || !gameObject.CompareTag("Player"))
        {
            base.Damage(amount);
            return;
        }
        Follow(bar);
        if (isDead || amount <= 0) return;
        // The bar first, so whatever hears the blow (the fail check among them) reads the bar it will show.
        bar.fillAmount = Math.Clamp((currentHealth - amount) / maxHealth, 0f, 1f);
        base.Damage(amount);
        Follow(bar);
        HurtFeedback.Hit(cry: true);
    }

    protected override void Update()
    {
        if (Bar is { } bar && gameObject.CompareTag("Player")) Follow(bar);
    }

    // Pickups top the kit's value up directly; the bar is what counts, so the value is set back to it.
    private void Follow(Image bar) => currentHealth = bar.fillAmount * maxHealth;
}
