using System.Numerics;

namespace Castaway.Platform.Kits;

/// <summary>The third-person player: moves relative to where the orbit camera looks and turns to face its way.</summary>
public sealed class ThirdPersonController : CharacterRig
{
    /// <summary>The orbit camera whose heading decides what "forward" means; world forward without one.</summary>
    public ThirdPersonCamera? cameraRig;
    /// <summary>Degrees per second the body turns toward its way.</summary>
    public float turnSpeed = 540f;

    protected override Vector3 MoveDirection(Vector2 stick)
    {
        float yaw = (cameraRig != null ? cameraRig.mouseOffset.X : 0f) * Mathf.Deg2Rad;
        var forward = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
        return right * stick.X + forward * stick.Y;
    }

    protected override void Face(Vector3 direction, float dt)
    {
        if (direction.LengthSquared() < 1e-4f) return;
        float want = MathF.Atan2(direction.X, direction.Z) * Mathf.Rad2Deg;
        float have = transform.eulerAngles.Y;
        float step = Math.Clamp(Mathf.DeltaAngle(have, want), -turnSpeed * dt, turnSpeed * dt);
        transform.rotation = Mathf.Euler(0, have + step, 0);
    }
}
