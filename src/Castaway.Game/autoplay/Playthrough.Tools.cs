using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.Navigation;
using Castaway.Platform.Physics;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>The driver's hands for the tools: throwing spears, fishing, and swinging the axe or the knife.</summary>
public sealed partial class Playthrough
{
    /// <summary>How far off a throw is taken from; further away the driver stalks closer.</summary>
    private const float HuntRange = 14f;
    private float _lastThrow = -10f;
    private float _lastSwing = -10f;
    private Key _keyDown = Key.None;
    private PadButton? _padDown;

    /// <summary>Anything counted that a level moves on by: pickups, hits, kills, catches and throws.</summary>
    private static int Progress(GamePlayHandler h, levels r) =>
        h.TotalThingsCollected + h.AnimalsCollected + h.AnimalDeadCount + h.fishCollected + h.StoneCollected
        + h.WoodCollected - r.Spears;

    /// <summary>Uses the level's tool on what it is for; true when that took this frame's hands.</summary>
    private bool UseTools(UIManager ui, GamePlayHandler handler, levels record, GameObject player) =>
        Hunt(ui, record, player) || Fish(ui, handler, record, player) || Strike(handler, record, player);

    // ---- spears ----

    private bool Hunt(UIManager ui, levels record, GameObject player)
    {
        var thrower = player.GetComponent<throwg>();
        var button = ui.SpearThrowButton;
        if (thrower == null || !thrower.isActiveAndEnabled || record.Spears < 1 || thrower.hand == null) return false;
        // The button grows in when the spear is handed out; until then the stone and wood come first.
        if (button is not { activeInHierarchy: true } || button.transform.localScale.X < 0.95f) return false;
        var rig = player.GetComponent<FirstPersonController>();
        var prey = NearestLiving(record, player.transform.position, requireDestructible: true);
        if (rig == null || prey == null) return false;
        // Enough are down already, only their falls are still to come: the hunt is over.
        int struck = 0;
        foreach (var a in record.EnemyAi) if (a.GetComponent<mypatrol>() is { DieChk: true }) struck++;
        if (struck * (Level == 8 ? 2 : 1) >= record.totalAnimalDeadYOuWant) return false;
        var hand = thrower.hand;
        var body = HitBoxOf(prey);
        // The middle of the body the spear must meet.
        var aim = body is BoxCollider box
            ? box.transform.position + Vector3.Transform(box.center, box.transform.rotation)
            : prey.transform.position + Vector3.UnitY;
        float range = Vector3.Distance(Flat(player.transform.position), Flat(prey.transform.position));
        if (range > HuntRange || !ClearShot(hand.position, aim, body))
        {
            Say("stalking {0} ({1:0} m away)", prey.name, MathF.Round(range));
            _pilot.SetGoal(prey.transform.position);
            _pilot.Steer(player.transform, _runtime.Time.deltaTime);
            return true;
        }
        // Lead a moving animal by the spear's time in the air, then find the arc that falls onto it.
        float speed = thrower.throwForce / MathF.Max(0.01f, thrower.SpearPrefab?.GetComponent<Rigidbody>()?.mass ?? 1f);
        var velocity = prey.GetComponent<NavMeshAgent>()?.velocity ?? Vector3.Zero;
        var at = aim + velocity * (Vector3.Distance(hand.position, aim) / speed);
        if (!Launch(hand.position, at, speed, out var launch)) return false;
        var now = hand.forward;
        float yawError = Mathf.DeltaAngle(Yaw(now), Yaw(launch));
        float pitchError = Pitch(launch) - Pitch(now);
        bool onTarget = _pilot.Aim(rig, player.transform.eulerAngles.Y + yawError, rig.pitch + pitchError, 0, _runtime.Time.deltaTime, 0.5f);
        Say("aiming at {0} ({1:0} m away)", prey.name, MathF.Round(range));
        if (onTarget && MathF.Abs(yawError) < 0.5f && MathF.Abs(pitchError) < 0.5f && Now - _lastThrow > 1.2f && Press(button))
        {
            Say("throwing a spear at {0}", prey.name);
            _lastThrow = Now;
        }
        return true;
    }

    /// <summary>The unit launch direction of the low arc from a point onto another at a speed; false out of reach.</summary>
    private static bool Launch(Vector3 from, Vector3 to, float speed, out Vector3 direction)
    {
        var d = to - from;
        float x = MathF.Sqrt(d.X * d.X + d.Z * d.Z), y = d.Y, g = 9.81f, v2 = speed * speed;
        float root = v2 * v2 - g * (g * x * x + 2 * y * v2);
        direction = Vector3.Zero;
        if (root < 0 || x < 1e-3f) return false;
        float angle = MathF.Atan((v2 - MathF.Sqrt(root)) / (g * x));
        var flat = new Vector3(d.X / x, 0, d.Z / x);
        direction = flat * MathF.Cos(angle) + Vector3.UnitY * MathF.Sin(angle);
        return true;
    }

    private bool ClearShot(Vector3 from, Vector3 to, Collider? prey)
    {
        var d = to - from;
        if (!Physics.For(_runtime).Raycast(from, d, out var hit, d.Length() + 0.5f)) return true;
        return prey != null && hit.collider == prey;
    }

    // ---- the rod ----

    private bool Fish(UIManager ui, GamePlayHandler handler, levels record, GameObject player)
    {
        var rod = ui.FishingRod;
        if (rod is not { activeInHierarchy: true } || handler.fishCollected >= record.fishToCollect) return false;
        var hook = rod.GetComponentInChildren<FishingRod>();
        var rig = player.GetComponent<FirstPersonController>();
        // A fish on the line: the pick button is the next thing, and it is pressed with the others.
        if (hook == null || hook.CHK || rig?.cameraTransform == null) return false;
        var fish = NearestLiving(record, player.transform.position, requireDestructible: false);
        var line = rod.GetComponent<FishingLine>();
        if (fish == null || line == null) return false;
        var eye = rig.cameraTransform.position;
        var velocity = fish.GetComponent<NavMeshAgent>()?.velocity ?? Vector3.Zero;
        // The float goes where the view meets the water: look at the surface over the fish, a little ahead of it.
        var ahead = fish.transform.position + velocity * 0.3f;
        var p = new Vector3(ahead.X, line.floatPoint.Y, ahead.Z);
        if (!line.cast) p.Y = 0f;
        var to = p - eye;
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        bool reachable = flat < line.castRange - 3f && line.CastPoint(eye, Vector3.Normalize(to), out _);
        if (!reachable || rig.isSwimming)
        {
            Say("walking to the bank by {0}", fish.name);
            _pilot.SetGoal(fish.transform.position);
            _pilot.Steer(player.transform, _runtime.Time.deltaTime);
            return true;
        }
        // From the bank: the float is laid on the fish's way.
        _pilot.Aim(rig, Yaw(to), Pitch(to), 0, _runtime.Time.deltaTime, 2f);
        Say("casting at {0} from the bank ({1:0} m)", fish.name, MathF.Round(flat));
        return true;
    }

    // ---- the axe and the knife ----

    private bool Strike(GamePlayHandler handler, levels record, GameObject player)
    {
        var weapon = HeldWeapon(player);
        if (weapon == null) return false;
        var target = StrikeTarget(handler, record, player.transform.position);
        if (target == null) return false;
        var solid = HitBoxOf(target);
        var pos = player.transform.position;
        var near = solid != null ? Physics.For(_runtime).ClosestPoint(solid, pos) : target.transform.position;
        float gap = Vector3.Distance(Flat(pos), Flat(near));
        if (gap > 3f)
        {
            Say("walking to {0}", target.name);
            _pilot.SetGoal(target.transform.position);
            _pilot.Steer(player.transform, _runtime.Time.deltaTime);
            return true;
        }
        _pilot.ClearGoal();
        _pilot.Push(player.transform, target.transform.position, _runtime.Time.deltaTime);
        if (!ReferenceEquals(_weaponNameOf, weapon.gameObject.name)) { _weaponNameOf = weapon.gameObject.name; _weaponName = _weaponNameOf.ToLowerInvariant(); }
        Say("swinging the {3} at {0}", target.name, other: _weaponName);
        if (gap <= weapon.reach + weapon.radius * 0.4f && Now - _lastSwing > weapon.cooldown + 0.05f)
        {
            // The on-screen button of the weapon when there is one; the attack key otherwise.
            var button = WeaponButton(weapon);
            if (Pad && InputBindings.PadButtonFor(weapon.attackAction) is { } swingButton) PressPad(swingButton);
            else if (button == null || !Press(button))
            {
                var swing = _runtime.Input.bindings.KeyFor(weapon.attackAction);
                _runtime.Input.SetKey(swing, true);
                _keyDown = swing;
            }
            _lastSwing = Now;
        }
        return true;
    }

    private string? _weaponNameOf, _weaponName;
    private readonly List<MeleeWeapon> _weapons = new();
    private readonly List<Collider> _colliders = new();

    private MeleeWeapon? HeldWeapon(GameObject player)
    {
        player.GetComponentsInChildren(_weapons);
        foreach (var w in _weapons)
            if (w.isActiveAndEnabled) return w;
        return null;
    }

    private GameObject? WeaponButton(MeleeWeapon weapon)
    {
        var ui = UIManager.instance;
        if (weapon.gameObject.name == "Knife") return ui?.KnifeBtn;
        return _runtime.Find("HUD/Vui/ToolButtons/AxeBtn");
    }

    /// <summary>What to hit: the big rock, a tree, or the nearest enemy still standing, by what the level counts.</summary>
    private GameObject? StrikeTarget(GamePlayHandler h, levels r, Vector3 from)
    {
        string? tag = Level switch
        {
            2 when h.StoneCollected < r.StoneToCollect => "BigStone",
            3 when h.WoodCollected < r.WoodToCollect => "Tree",
            _ => null,
        };
        if (tag != null)
        {
            GameObject? best = null;
            float bestD = float.MaxValue;
            foreach (var group in r.GProps)
            {
                group.GetComponentsInChildren(_colliders);
                foreach (var c in _colliders)
                {
                    if (!c.gameObject.CompareTag(tag) || c.isTrigger) continue;
                    float d = Vector3.Distance(from, c.transform.position);
                    if (d < bestD) { bestD = d; best = c.gameObject; }
                }
            }
            return best;
        }
        var enemy = NearestLiving(r, from, requireDestructible: true);
        // On the way somewhere else (the beach before the jetty), only what comes close is fought.
        if (enemy != null && r.totalAnimalDeadYOuWant == 0 && Vector3.Distance(from, enemy.transform.position) > 6f) return null;
        return enemy;
    }

    /// <summary>The nearest of the level's animals or enemies that still lives (and can be hit, when asked).</summary>
    private static GameObject? NearestLiving(levels r, Vector3 from, bool requireDestructible)
    {
        GameObject? best = null;
        float bestD = float.MaxValue;
        foreach (var a in r.EnemyAi)
        {
            if (a == null || !a.activeInHierarchy || !Alive(a)) continue;
            if (requireDestructible && a.GetComponentInChildren<Destructible>() == null) continue;
            float d = Vector3.Distance(from, a.transform.position);
            if (d < bestD) { bestD = d; best = a; }
        }
        return best;
    }

    private static bool Alive(GameObject a)
    {
        if (a.GetComponent<KitEnemy>() is { } enemy) return !enemy.isDead;
        return a.GetComponent<mypatrol>() is { } animal && animal.enabled && !animal.DieChk && animal.state != State.Idle;
    }

    private Collider? HitBoxOf(GameObject target)
    {
        target.GetComponentsInChildren(_colliders);
        foreach (var c in _colliders)
            if (!c.isTrigger && c.enabled) return c;
        return null;
    }

    /// <summary>Clicks a shown button through the same hit test as the mouse; false when it is covered or away.</summary>
    private bool Press(GameObject button)
    {
        if (!button.activeInHierarchy) return false;
        var p = UIDriver.AimPoint(_runtime, button);
        var own = button.GetComponent<Button>();
        if (p == null || own == null || _runtime.UI.ButtonAt(p.Value) != own) return false;
        // On the pad the button's action presses it; a button that stands for none cannot be.
        var pad = Pad ? PadButtonOf(button) : null;
        if (Pad && pad == null) return false;
        PressAt(p.Value, pad);
        return true;
    }

    /// <summary>Presses an on-screen button for a frame: by its pad button when one is given, else with the mouse at its aim point.</summary>
    private void PressAt(Vector2 point, PadButton? pad)
    {
        if (pad is { } b)
        {
            PressPad(b);
            return;
        }
        _runtime.Input.mousePosition = point;
        _runtime.Input.SetMouseButton(true);
        _mouseDown = true;
    }

    /// <summary>The pad button that presses an on-screen button: the one of the action it stands for, if any.</summary>
    private static PadButton? PadButtonOf(GameObject button) =>
        button.GetComponent<Button>() is { action: not GameAction.None } b ? InputBindings.PadButtonFor(b.action) : null;

    /// <summary>Presses a pad button for one frame.</summary>
    private void PressPad(PadButton button)
    {
        _runtime.Input.SetPadButton(button, true);
        _padDown = button;
    }

    private static float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;

    /// <summary>Degrees below the level, as the first-person view counts its pitch.</summary>
    private static float Pitch(Vector3 d) => -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathf.Rad2Deg;
}
