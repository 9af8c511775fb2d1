using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Kits;

namespace Castaway.Game;

/// <summary>
/// Swings the legs and arms of whichever look of the player is shown, in step with how fast the rig
/// moves: a stride when running, a paddle when swimming, still when standing.
/// </summary>
public sealed class WalkCycle : Behaviour
{
    /// <summary>The holder of the looks; each look has limbs named LegL, LegR, ArmL, ArmR hung from their joints.</summary>
    public Transform? model;
    /// <summary>Largest swing of a leg in degrees, at run speed.</summary>
    public float stride = 34f;
    /// <summary>Steps a second at run speed.</summary>
    public float cadence = 1.6f;
    /// <summary>Where a held tool sits; while it holds one, the right arm carries it instead of swinging.</summary>
    public Transform? holdPoint;

    private readonly List<Transform?[]> _limbs = new();
    private readonly List<GameObject> _looks = new();
    private CharacterRig? _rig;
    private float _phase, _amount;

    protected override void Start()
    {
        _rig = GetComponent<CharacterRig>();
        if (model == null) return;
        for (int i = 0; i < model.childCount; i++)
        {
            var look = model.GetChild(i);
            var legL = look.Find("LegL");
            if (legL == null) continue;
            _looks.Add(look.gameObject);
            _limbs.Add(new[] { legL, look.Find("LegR"), look.Find("ArmL"), look.Find("ArmR") });
        }
    }

    protected override void Update()
    {
        if (_rig == null) return;
        var v = _rig.wantedVelocity;
        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        float run = MathF.Max(0.01f, _rig.runSpeed);
        float want = Math.Clamp(speed / run, 0, 1);
        _amount += (want - _amount) * Math.Clamp(Time.deltaTime * 10f, 0, 1);
        _phase = (_phase + Time.deltaTime * cadence * MathF.Tau * MathF.Max(0.35f, want)) % MathF.Tau;
        float swing = MathF.Sin(_phase) * stride * _amount;
        bool swimming = _rig.isSwimming;
        for (int i = 0; i < _looks.Count; i++)
        {
            if (!_looks[i].activeSelf) continue;
            var l = _limbs[i];
            if (swimming)
            {
                // Arms sweep overhead in turn, legs kick small.
                Turn(l[0], swing * 0.4f); Turn(l[1], -swing * 0.4f);
                Turn(l[2], -90 + MathF.Sin(_phase) * 60); Turn(l[3], -90 - MathF.Sin(_phase) * 60);
            }
            else
            {
                Turn(l[0], swing); Turn(l[1], -swing);
                Turn(l[2], -swing * 0.8f);
                var weapon = Held();
                if (weapon == null) { Turn(l[3], swing * 0.8f); continue; }
                float chop = ChopAngle(weapon);
                Turn(l[3], HoldAngle + chop);
                CarryTool(l[3], chop);
            }
        }
    }

    private const float HoldAngle = -12f;
    private Vector3 _holdRestPos;
    private Quaternion _holdRestRot;
    private bool _chopping;

    /// <summary>The tool in hand, or none (an empty hand swings with the stride).</summary>
    private Transform? Held()
    {
        if (holdPoint == null) return null;
        for (int i = 0; i < holdPoint.childCount; i++)
            if (holdPoint.GetChild(i).gameObject.activeSelf) return holdPoint.GetChild(i);
        return null;
    }

    /// <summary>
    /// Extra turn of the arm for a blow: raised high behind the head, brought down hard at the blow,
    /// then back to the carry; 0 when not swinging.
    /// </summary>
    private float ChopAngle(Transform tool)
    {
        var weapon = tool.gameObject.GetComponent<MeleeWeapon>();
        if (weapon == null) return 0f;
        float t = Time.time - weapon.swingStartedAt;
        float strike = MathF.Max(0.05f, weapon.swingTime);
        if (t < 0 || t > strike + 0.3f) return 0f;
        static float Ease(float u) => u * u * (3 - 2 * u);
        if (t < strike * 0.55f) return -150f * Ease(t / (strike * 0.55f));
        if (t < strike) return -150f + 125f * Ease((t - strike * 0.55f) / (strike * 0.45f));
        return -25f * (1 - Ease((t - strike) / 0.3f));
    }

    /// <summary>The tool turns with the arm about the shoulder, so the blade goes where the blow does.</summary>
    private void CarryTool(Transform? arm, float chop)
    {
        if (holdPoint == null || arm == null) return;
        if (chop == 0f)
        {
            // At rest the hold point is wherever the level put it (levels that move it for the knife).
            if (_chopping) { holdPoint.localPosition = _holdRestPos; holdPoint.localRotation = _holdRestRot; _chopping = false; }
            _holdRestPos = holdPoint.localPosition;
            _holdRestRot = holdPoint.localRotation;
            return;
        }
        _chopping = true;
        var turn = Mathf.Euler(chop, 0, 0);
        var shoulder = arm.localPosition;
        holdPoint.localPosition = shoulder + Vector3.Transform(_holdRestPos - shoulder, turn);
        holdPoint.localRotation = turn * _holdRestRot;
    }

    private static void Turn(Transform? limb, float degrees)
    {
        if (limb != null) limb.localRotation = Mathf.Euler(degrees, 0, 0);
    }
}
