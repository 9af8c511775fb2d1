using System.Globalization;
using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

public enum KillCount { AnimalsHit, Kills }

/// <summary>
/// Keeps a hunting or fighting counter row current: how many animals were speared (or enemies
/// killed) out of how many the level asks for. With <see cref="showWith"/> the row is only up while
/// that part of the HUD is.
/// </summary>
public sealed class KillCounter : Behaviour
{
    public Text? gained;
    public Text? total;
    public KillCount counts = KillCount.AnimalsHit;
    /// <summary>What one animal adds to the level's kill count (the lion counts two).</summary>
    public int perKill = 1;
    public GameObject? showWith;

    private int _gained = int.MinValue, _total = int.MinValue;

    protected override void Update()
    {
        if (showWith != null)
            transform.localScale = showWith.activeInHierarchy ? Vector3.One : Vector3.Zero;
        var handler = GamePlayHandler.instance;
        if (handler == null || handler.GameLevels.Count <= GamePlayHandler.Level) return;
        int count = counts == KillCount.AnimalsHit ? handler.AnimalsCollected : handler.AnimalDeadCount;
        int quota = handler.CurrentLevel.totalAnimalDeadYOuWant / Math.Max(1, perKill);
        if (count != _gained && gained != null)
        {
            _gained = count;
            gained.text = count.ToString(CultureInfo.InvariantCulture);
        }
        if (quota != _total && total != null)
        {
            _total = quota;
            total.text = quota.ToString(CultureInfo.InvariantCulture);
        }
    }
}
