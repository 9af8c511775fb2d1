using System.Numerics;

namespace Castaway.Platform.Kits;

/// <summary>
/// The third-person player: moves relative to where the orbit camera looks and turns to face its way.
/// Pulled back (S, or the stick down) it backs up instead, facing on ahead with the camera still
/// behind it, rather than turning round to walk at the camera.
/// </summary>
public sealed class ThirdPersonController : CharacterRig
{
    /// <summary>The orbit camera whose heading decides what "forward" means; world forward without one.</summary>
    public ThirdPersonCamera? cameraRig;
    /// <summary>Degrees per second the body turns toward its way.</summary>
    public float turnSpeed = 540f;
    /// <summary>Share of the forward speed kept while backing up.</summary>
    public float backwardSpeed = 0.6f;

    /// <summary>Whether the rig is stepping backwards this frame.</summary>
    private bool _backing;

    protected override Vector3 MoveDirection(Vector2 stick)
    {
        float yaw = (cameraRig != null ? cameraRig.mouseOffset.X : 0f) * Mathf.Deg2Rad;
        var forward = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
        var dir = right * stick.X + forward * stick.Y;
        _backing = stick.Y < -0.1f;
        if (!_backing) return dir;
        if (dir.LengthSquared() > 1) dir = Vector3.Normalize(dir);
        return dir * backwardSpeed;
    }

    protected override void Face(Vector3 direction, float dt)
    {
        if (direction.LengthSquared() < 1e-4f) return;
        // Backing up faces away from the way of travel: straight back faces the camera's forward,
        // back and to the right faces ahead and to the left.
        if (_backing) direction = -direction;
        float want = MathF.Atan2(direction.X, direction.Z) * Mathf.Rad2Deg;
        float have = transform.eulerAngles.Y;
        float step = Math.Clamp(Mathf.DeltaAngle(have, want), -turnSpeed * dt, turnSpeed * dt);
        transform.rotation = Mathf.Euler(0, have + step, 0);
    }
}
