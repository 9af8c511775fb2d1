using Castaway.Platform;
using Castaway.Platform.Kits;

namespace Castaway.Game;

/// <summary>
/// A hit box on an animal or an enemy: a kill that lands on it goes to the creature it belongs to,
/// the <see cref="mypatrol"/> of its parent, or for an enemy the kit drives, its health.
/// </summary>
public sealed class Destructible : Behaviour, ISceneChecked
{
    public static Destructible? instance;

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void CheckScene(SceneCheck check)
    {
        var parent = transform.parent?.gameObject;
        if (parent == null) check.Fail("type", $"the hit box \"{gameObject.path}\" needs a parent: the creature it belongs to");
        else if (parent.GetComponent<mypatrol>() == null && parent.GetComponent<HealthController>() == null)
            check.Fail("type", $"the parent of the hit box \"{gameObject.path}\" carries no mypatrol (nor an enemy's health)");
    }

    public void Destroy()
    {
        var parent = transform.parent!.gameObject;
        if (parent.GetComponent<mypatrol>() is { } animal) animal.GetDamage();
        else parent.GetComponent<HealthController>()?.Kill();
    }

    public void OnComplteShow() { }
}
