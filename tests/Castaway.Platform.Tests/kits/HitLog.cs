using Castaway.Platform;
using Castaway.Platform.Kits;

namespace Castaway.Platform.Tests.Kits;

/// <summary>Writes down what the weapon on its object struck, and the blows it blocked.</summary>
public sealed class HitLog : Behaviour
{
    public List<string> struck = new();
    public int blocked;

    protected override void OnEnable()
    {
        var weapon = GetComponent<MeleeWeapon>()!;
        weapon.struck += h => struck.Add(h.collider.gameObject.name);
        weapon.blocked += () => blocked++;
    }
}
