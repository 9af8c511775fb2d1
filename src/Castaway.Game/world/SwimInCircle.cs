using System.Numerics;
using Castaway.Platform;

namespace Castaway.Game;

/// <summary>
/// Moves its object round a circle, turned along its way and bobbing a little: fish in the pond,
/// gulls over the bay. Purely for the look; nothing else depends on where it is.
/// </summary>
public sealed class SwimInCircle : Behaviour
{
    /// <summary>World point the circle is drawn around.</summary>
    public Vector3 centre;
    public float radius = 3f;
    /// <summary>Degrees a second round the circle; negative goes the other way.</summary>
    public float speed = 30f;
    /// <summary>Starting angle in degrees, so several swimmers do not bunch up.</summary>
    public float phase;
    /// <summary>Height of the up-and-down bob, in metres.</summary>
    public float bob;

    private float _angle;

    protected override void Start()
    {
        _angle = phase;
        Place();
    }

    protected override void Update()
    {
        _angle = Mathf.Wrap360(_angle + speed * Time.deltaTime);
        Place();
    }

    private void Place()
    {
        float a = _angle * Mathf.Deg2Rad;
        float y = bob == 0 ? 0 : MathF.Sin(a * 3f) * bob;
        transform.position = centre + new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
        // Facing along the tangent: forward is (sin yaw, cos yaw), the circle's way is (-sin a, cos a).
        float heading = MathF.Atan2(-MathF.Sin(a), MathF.Cos(a)) * Mathf.Rad2Deg;
        if (speed < 0) heading += 180f;
        transform.rotation = Mathf.Euler(0, heading, 0);
    }
}
