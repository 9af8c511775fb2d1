using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Kits;

namespace Castaway.Game;

/// <summary>A tree or a rock that shudders under each blow of the axe.</summary>
public sealed class HitShake : Behaviour, IMeleeTarget
{
    /// <summary>What shakes: the model, so the collider stays where it is.</summary>
    public Transform? model;
    /// <summary>Degrees of the first tilt; it rocks back and settles.</summary>
    public float angle = 6f;
    public float duration = 0.45f;

    private float _left;
    private Vector3 _away = Vector3.UnitX;

    public void OnMeleeHit(MeleeHit hit)
    {
        if (model == null) return;
        var from = hit.weapon.transform.position - transform.position;
        from.Y = 0;
        // Tilt away from the blow.
        _away = from.LengthSquared() > 1e-6f ? Vector3.Normalize(new Vector3(-from.Z, 0, from.X)) : Vector3.UnitX;
        _left = duration;
    }

    protected override void Update()
    {
        if (model == null || _left <= 0) return;
        _left = MathF.Max(0, _left - Time.deltaTime);
        float t = 1 - _left / duration;
        float tilt = angle * MathF.Sin(t * MathF.PI * 3) * (1 - t);
        model.localRotation = Quaternion.CreateFromAxisAngle(_away, -tilt * Mathf.Deg2Rad);
    }
}
