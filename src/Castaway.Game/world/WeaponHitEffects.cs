using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.Physics;

namespace Castaway.Game;

/// <summary>
/// The hit effects of the player's axe and knife, with the game's own reactions to a blow: stones
/// from the big rock in level 2, wood from the trees in level 3, and kills of crocodiles and enemies
/// once the weapon has landed three blows on them.
/// </summary>
public sealed class WeaponHitEffects : MeleeHitEffects, ISceneChecked
{
    public static WeaponHitEffects? instance;

    public List<AudioClip> defSoundsWood = new();
    public GameObject? RockHitParticle;
    public GameObject? WoodHitParticle;
    public GameObject? RecoilmetalParticle;
    /// <summary>Blows this weapon has landed on crocodiles and enemies; never reset.</summary>
    public int a;
    /// <summary>A blow that falls short of something to hit within this many metres asks the player to come closer.</summary>
    public float moveCloserRange = 7f;

    private readonly List<Collider> _near = new();

    private static int Level => GamePlayHandler.Level;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    public void CheckScene(SceneCheck check)
    {
        if (recoilParticles.Count == 0) check.Fail("recoilParticles", "the hit effects need at least one particle (the first is set per blow)");
    }

    protected override void OnRecoilHit(MeleeHit hit)
    {
        if (Level != 2) recoilSounds = defSoundsWood;
        base.OnRecoilHit(hit);
        myonHitDamage(hit);
    }

    protected override void OnDefense()
    {
        if (Level == 2) PlayRandom(defenseSounds);
        else if (Level == 3) PlayRandom(defSoundsWood);
    }

    protected override void OnMiss()
    {
        if (SomethingToHitNearby()) UIManager.instance?.ShowMoveCloser();
    }

    /// <summary>Whether a stone, a tree or a living foe is near enough that the player meant to hit it.</summary>
    private bool SomethingToHitNearby()
    {
        var weapon = GetComponent<MeleeWeapon>();
        if (weapon == null) return false;
        Castaway.Platform.Physics.Physics.For(runtime).OverlapSphere(weapon.StrikeCentre(), moveCloserRange, _near, includeTriggers: false);
        foreach (var c in _near)
        {
            if (c.IsDestroyed) continue;
            var go = c.gameObject;
            if (!(go.CompareTag("BigStone") || go.CompareTag("Tree") || go.CompareTag("Crocodile") || go.CompareTag("Enemy"))) continue;
            if (go.GetComponentInParent<mypatrol>() is { DieChk: true } || go.GetComponentInParent<HealthController>() is { isDead: true }) continue;
            return true;
        }
        return false;
    }

    /// <summary>What a blow does to the level, by the tag of what it struck.</summary>
    public void myonHitDamage(MeleeHit hit)
    {
        var struck = hit.gameObject;
        runtime.Log.Info("/////////////// hit damage //////////////" + hit + " //// " + struck);
        var hud = UIManager.instance!;
        var handler = GamePlayHandler.instance!;
        var record = handler.CurrentLevel;
        switch (struck.tag)
        {
            case "BigStone":
                recoilParticles[0] = hud.RockHitParticle;
                if (Level != 2) return;
                handler.StoneCollected += 1;
                hud.StartInventoryEffect("stone");
                hud.PropsCounter(record.StoneToCollect, handler.StoneCollected, hud.GainedStones);
                break;
            case "Tree":
                recoilParticles[0] = hud.WoodHitParticle;
                if (Level != 3) return;
                hud.StartInventoryEffect("wood");
                handler.WoodCollected += 1;
                hud.PropsCounter(record.WoodToCollect, handler.WoodCollected, hud.GainedWood);
                break;
            case "Crocodile":
            case "Enemy":
                recoilParticles[0] = hud.BloodParticle;
                a += 1;
                runtime.Log.Info("////  A =" + a);
                if (a >= 3) struck.GetComponent<Destructible>()!.Destroy();
                break;
        }
    }
}
