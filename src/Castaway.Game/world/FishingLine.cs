using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.Render;

namespace Castaway.Game;

/// <summary>
/// Casts the rod where the player looks: while the view meets open water within <see cref="castRange"/>,
/// the float rides on the surface there, the line runs to it from the rod's tip and the hook hangs
/// under it at the depth the fish swim, so a fish can be caught from the bank. Elsewhere the float
/// hangs at the rod's end as the rod is held. A hooked fish comes out of the water and hangs from the
/// tip, in plain sight, until it is taken.
/// </summary>
/// <remarks>
/// Sits on the rod held in the view (its parent is the eye). The first three children of that object
/// are the hanging fish; <see cref="hook"/> carries the <see cref="FishingRod"/> and its trigger.
/// </remarks>
public sealed class FishingLine : Behaviour, ISceneChecked
{
    /// <summary>The end of the rod the line leaves from.</summary>
    public Transform? tip;
    /// <summary>The float with the hook under it, drawn at the end of the line.</summary>
    public Transform? bob;
    /// <summary>The line: a thin shape along its own Y axis, <see cref="lineLength"/> long as made.</summary>
    public Transform? line;
    public float lineLength = 1f;
    /// <summary>The hook's trigger volume, with the <see cref="FishingRod"/> on it.</summary>
    public Transform? hook;
    public float castRange = 14f;
    /// <summary>How far under the float the hook hangs: where the fish swim.</summary>
    public float hookDepth = 0.4f;
    /// <summary>The most the float is scaled up by, far out, to stay in sight.</summary>
    public float floatGrowth = 3.5f;
    /// <summary>How far under the tip a hooked fish hangs.</summary>
    public float hangDrop = 0.5f;

    private Vector3 _restBob, _restHook;
    private bool _restKept;
    private readonly List<WaterVolume> _waters = new();
    private readonly List<Terrain> _grounds = new();

    /// <summary>The float lies on the water (the line is cast), rather than hanging at the rod.</summary>
    public bool cast { get; private set; }
    /// <summary>Where the float is, in the world.</summary>
    public Vector3 floatPoint => bob?.position ?? transform.position;

    public void CheckScene(SceneCheck check)
    {
        if (tip == null) check.Fail("tip", "the fishing line needs the rod's tip");
        if (bob == null) check.Fail("bob", "the fishing line needs its float");
        if (hook == null || hook.gameObject.GetComponent<FishingRod>() == null) check.Fail("hook", "the fishing line needs the hook carrying the FishingRod");
        if (transform.childCount < 3) check.Fail("type", "the rod needs the three hanging fish as its first children");
    }

    protected override void Start()
    {
        runtime.FindObjectsOfType(_waters);
        runtime.FindObjectsOfType(_grounds);
    }

    protected override void Update()
    {
        if (tip == null || bob == null || hook == null) return;
        if (!_restKept)
        {
            _restBob = bob.localPosition;
            _restHook = hook.localPosition;
            _restKept = true;
        }
        var rod = hook.gameObject.GetComponent<FishingRod>();
        if (rod is { CHK: true })
        {
            // Reeled in: the catch hangs from the tip, clear of the water.
            cast = false;
            var hang = tip.position - new Vector3(0, hangDrop, 0);
            // Held low (wading, swimming), the catch still hangs clear of the water, as high as the tip allows.
            float clear = SurfaceAt(hang) + 0.25f;
            if (hang.Y < clear) hang.Y = MathF.Min(clear, tip.position.Y - 0.08f);
            bob.gameObject.SetActive(false);
            hook.position = hang;
            for (int i = 0; i < 3; i++) transform.GetChild(i).position = hang;
            Stretch(tip.position, hang);
            return;
        }
        bob.gameObject.SetActive(true);
        var eye = transform.parent ?? transform;
        if (CastPoint(eye.position, eye.forward, out var onWater))
        {
            cast = true;
            bob.position = onWater;
            hook.position = onWater - new Vector3(0, hookDepth, 0);
        }
        else
        {
            cast = false;
            bob.localPosition = _restBob;
            hook.localPosition = _restHook;
        }
        // Out on the water the float grows with its distance, so it stays a mark the eye can find.
        bob.localScale = Vector3.One * Math.Clamp(Vector3.Distance(eye.position, bob.position) / 3f, 1f, floatGrowth);
        Stretch(tip.position, bob.position);
    }

    /// <summary>Where the view meets open water within the cast's range, if it does.</summary>
    public bool CastPoint(Vector3 from, Vector3 direction, out Vector3 point)
    {
        point = default;
        if (direction.Y > -1e-3f) return false;
        foreach (var water in _waters)
        {
            if (water.IsDestroyed || !water.isActiveAndEnabled) continue;
            float surface = water.SurfaceY;
            float t = (surface - from.Y) / direction.Y;
            if (t <= 0 || t > castRange) continue;
            var p = from + direction * t;
            if (!Inside(water, p) || GroundAbove(p, surface - 0.05f) || SightBlocked(from, p)) continue;
            point = p;
            return true;
        }
        return false;
    }

    /// <summary>The height of the water's surface at a point; far below the world where there is none.</summary>
    private float SurfaceAt(Vector3 p)
    {
        float top = float.NegativeInfinity;
        foreach (var water in _waters)
            if (!water.IsDestroyed && water.isActiveAndEnabled && Inside(water, p)) top = MathF.Max(top, water.SurfaceY);
        return top;
    }

    private static bool Inside(WaterVolume water, Vector3 p)
    {
        if (water.GetComponent<Castaway.Platform.Physics.BoxCollider>() is not { } box) return true;
        Matrix4x4.Invert(water.transform.localToWorldMatrix, out var toLocal);
        var local = Vector3.Transform(p, toLocal) - box.center;
        return MathF.Abs(local.X) <= box.size.X / 2 && MathF.Abs(local.Z) <= box.size.Z / 2;
    }

    /// <summary>Dry ground (or ground only awash) at this point: no water to cast into.</summary>
    private bool GroundAbove(Vector3 p, float height)
    {
        foreach (var g in _grounds)
            if (!g.IsDestroyed && g.isActiveAndEnabled && g.HeightAt(p) > height) return true;
        return false;
    }

    /// <summary>A bank or a hill between the eye and the point.</summary>
    private bool SightBlocked(Vector3 from, Vector3 to)
    {
        var d = to - from;
        int steps = Math.Max(2, (int)(d.Length() / 0.5f));
        for (int i = 1; i < steps; i++)
        {
            var p = from + d * (i / (float)steps);
            foreach (var g in _grounds)
                if (!g.IsDestroyed && g.isActiveAndEnabled && g.HeightAt(p) > p.Y) return true;
        }
        return false;
    }

    /// <summary>The line from one point to another.</summary>
    private void Stretch(Vector3 from, Vector3 to)
    {
        if (line == null) return;
        var d = to - from;
        float length = d.Length();
        if (length < 1e-4f) { line.gameObject.SetActive(false); return; }
        line.gameObject.SetActive(true);
        var dir = d / length;
        line.position = from + d * 0.5f;
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        float angle = MathF.Acos(Math.Clamp(dir.Y, -1f, 1f));
        line.rotation = axis.LengthSquared() > 1e-10f
            ? Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)
            : dir.Y > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        line.localScale = new Vector3(1f, length / MathF.Max(lineLength, 1e-4f), 1f);
    }
}
