using Castaway.Platform.UI;

namespace Castaway.Platform.Kits;

/// <summary>
/// Hit points of a character: damage, healing and death, with events both as scene-bound calls and
/// as code events. Other code may also change <see cref="currentHealth"/> directly (pickups top it up).
/// </summary>
public class HealthController : Behaviour
{
    public float maxHealth = 100f;
    public float currentHealth = 100f;
    /// <summary>Calls made after every damage that landed.</summary>
    public UIEvent onDamaged = new();
    /// <summary>Calls made once when health reaches 0.</summary>
    public UIEvent onDeath = new();

    /// <summary>Raised with the amount after every damage that landed.</summary>
    public event Action<float>? damaged;
    /// <summary>Raised once when health reaches 0.</summary>
    public event Action? died;

    /// <summary>True at or below 0 health.</summary>
    public bool isDead => currentHealth <= 0;

    /// <summary>Takes health away, not below 0; nothing happens to the dead or for amounts of 0 or less.</summary>
    public virtual void Damage(float amount)
    {
        if (isDead || amount <= 0) return;
        currentHealth = MathF.Max(0, currentHealth - amount);
        damaged?.Invoke(amount);
        onDamaged.Invoke(runtime);
        if (isDead) Died();
    }

    /// <summary>Gives health back up to the maximum; the dead stay dead.</summary>
    public void Heal(float amount)
    {
        if (isDead || amount <= 0) return;
        currentHealth = MathF.Min(maxHealth, currentHealth + amount);
    }

    /// <summary>Sets health to 0 at once, with the death events.</summary>
    public void Kill()
    {
        if (isDead) return;
        float left = currentHealth;
        currentHealth = 0;
        damaged?.Invoke(left);
        onDamaged.Invoke(runtime);
        Died();
    }

    /// <summary>Back to full health, alive again.</summary>
    public void ResetHealth() => currentHealth = maxHealth;

    private void Died()
    {
        died?.Invoke();
        onDeath.Invoke(runtime);
    }

    protected internal override void OnCloned(Component original)
    {
        var o = (HealthController)original;
        onDamaged = o.onDamaged.CloneShallow();
        onDeath = o.onDeath.CloneShallow();
        damaged = null;
        died = null;
    }
}
