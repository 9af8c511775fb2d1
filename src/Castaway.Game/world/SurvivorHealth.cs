using Castaway.Platform.Kits;

namespace Castaway.Game;

/// <summary>The player's health in the kit, with the game's check that an empty one fails the level.</summary>
public sealed class SurvivorHealth : HealthController
{
    /// <summary>Bound in the scene to the health events: the player at 0 fails the level.</summary>
    public void healthChk()
    {
        if (!gameObject.CompareTag("Player") || currentHealth > 0f) return;
        UIManager.instance!.OnLevelFail();
        runtime.Log.Info("///////// fail /////////");
    }
}
