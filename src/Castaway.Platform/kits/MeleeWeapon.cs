using System.Numerics;
using Castaway.Platform.Physics;
using Castaway.Platform.UI;

namespace Castaway.Platform.Kits;

/// <summary>
/// A hand weapon (the axe). A swing lands after <see cref="swingTime"/>: every solid collider in a
/// sphere in front of the holder is struck, reported through <see cref="struck"/>, and a
/// <see cref="HealthController"/> behind it takes <see cref="damage"/> once per swing. Swings come from
/// a mouse click in the world, the swing action's key or pad button, or an attack button bound to <see cref="Attack"/>.
/// </summary>
public class MeleeWeapon : Behaviour
{
    /// <summary>Who swings; the weapon's top-most parent when empty.</summary>
    public Transform? holder;
    /// <summary>Distance of the sphere's centre in front of the holder.</summary>
    public float reach = 1.2f;
    /// <summary>Height of the sphere's centre above the holder's origin.</summary>
    public float height = 1f;
    public float radius = 0.8f;
    public float damage = 25f;
    /// <summary>Seconds from the start of a swing to its blow.</summary>
    public float swingTime = 0.25f;
    /// <summary>Seconds from one swing's start until the next may start.</summary>
    public float cooldown = 0.6f;
    public bool attackWithMouse = true;
    /// <summary>The action that swings it from the keys or the pad; None for a weapon the player does not hold.</summary>
    public GameAction attackAction = GameAction.Swing;
    /// <summary>While true, blows aimed at the holder are blocked by this weapon.</summary>
    public bool isBlocking;
    /// <summary>Calls made at each blow, after the struck events.</summary>
    public UIEvent onSwing = new();

    /// <summary>Raised for each collider a blow struck.</summary>
    public event Action<MeleeHit>? struck;
    /// <summary>Raised when a blow aimed at the holder was blocked by this weapon.</summary>
    public event Action? blocked;
    /// <summary>Raised as a swing starts, whatever it will meet.</summary>
    public event Action? swung;
    /// <summary>Raised when a blow reached nothing solid.</summary>
    public event Action? missed;

    private readonly List<Collider> _found = new();
    private readonly List<HealthController> _hurt = new();
    private float _nextSwing;
    private float _blowAt = -1;

    /// <summary>Whether a swing is on its way to its blow.</summary>
    public bool isSwinging => _blowAt >= 0;
    /// <summary>Blows landed so far (swings that reached their blow).</summary>
    public int blows { get; private set; }

    private Transform Holder => holder ?? transform.root;

    /// <summary>Game time the last swing started, for posing the arm that swings.</summary>
    public float swingStartedAt { get; private set; } = float.NegativeInfinity;

    /// <summary>Starts a swing; false while the last one is cooling down.</summary>
    public bool Attack()
    {
        if (!isActiveAndEnabled || Time.time < _nextSwing) return false;
        swingStartedAt = Time.time;
        _nextSwing = Time.time + cooldown;
        _blowAt = Time.time + swingTime;
        swung?.Invoke();
        return true;
    }

    protected internal override void Update()
    {
        var input = runtime.Input;
        bool click = attackWithMouse && input.mousePressed && runtime.UI.HitTest(input.mousePosition) == null
                     && !KitInput.For(runtime).PointerCaptured();
        if (click || attackAction != GameAction.None && input.GetActionDown(attackAction)) Attack();
        if (_blowAt >= 0 && Time.time >= _blowAt)
        {
            _blowAt = -1;
            Strike();
        }
    }

    /// <summary>Where the blow's sphere sits now.</summary>
    public Vector3 StrikeCentre()
    {
        var h = Holder;
        var f = h.forward; f.Y = 0;
        f = f.LengthSquared() > 0 ? Vector3.Normalize(f) : Vector3.UnitZ;
        return h.position + new Vector3(0, height, 0) + f * reach;
    }

    private void Strike()
    {
        blows++;
        var world = Castaway.Platform.Physics.Physics.For(runtime);
        var centre = StrikeCentre();
        world.OverlapSphere(centre, radius, _found, includeTriggers: false);
        _hurt.Clear();
        var h = Holder;
        int landed = 0;
        for (int i = 0; i < _found.Count; i++)
        {
            var c = _found[i];
            if (c.IsDestroyed || c.transform.IsChildOf(h) || c is TerrainCollider) continue;
            landed++;
            var hit = new MeleeHit(this, c, world.ClosestPoint(c, centre));
            struck?.Invoke(hit);
            var comps = c.gameObject.components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is IMeleeTarget t && !comps[k].IsDestroyed) t.OnMeleeHit(hit);
            var health = c.gameObject.GetComponentInParent<HealthController>();
            if (health != null && !_hurt.Contains(health)) { _hurt.Add(health); health.Damage(damage); }
        }
        if (landed == 0) missed?.Invoke();
        onSwing.Invoke(runtime);
    }

    /// <summary>Tells the weapon a blow against its holder was stopped by it.</summary>
    public void Block() => blocked?.Invoke();

    protected internal override void OnCloned(Component original)
    {
        onSwing = ((MeleeWeapon)original).onSwing.CloneShallow();
        struck = null;
        blocked = null;
        swung = null;
        missed = null;
    }
}

/// <summary>Something that reacts itself to the blows that strike its collider (a tree that shakes).</summary>
public interface IMeleeTarget
{
    void OnMeleeHit(MeleeHit hit);
}
