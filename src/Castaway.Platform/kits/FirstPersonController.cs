using System.Numerics;

namespace Castaway.Platform.Kits;

/// <summary>The first-person player: look turns the body (yaw) and its camera (pitch); moves the way it faces.</summary>
public sealed class FirstPersonController : CharacterRig
{
    /// <summary>The eye camera, a child; pitched up and down by look.</summary>
    public Transform? cameraTransform;
    /// <summary>Multiplies the look input (degrees).</summary>
    public float lookSensitivity = 1f;
    public float minPitch = -70f;
    public float maxPitch = 70f;

    private float _pitch;

    /// <summary>Current up-down angle of the camera in degrees, down positive.</summary>
    public float pitch => _pitch;

    protected override Vector3 MoveDirection(Vector2 stick)
    {
        var f = transform.forward; f.Y = 0;
        var r = transform.right; r.Y = 0;
        if (f.LengthSquared() > 0) f = Vector3.Normalize(f);
        if (r.LengthSquared() > 0) r = Vector3.Normalize(r);
        return r * stick.X + f * stick.Y;
    }

    protected override void Face(Vector3 direction, float dt)
    {
        if (!inputEnabled) return;
        var look = KitInput.For(runtime).Look() * lookSensitivity;
        if (look.X != 0) transform.rotation = Mathf.Euler(0, transform.eulerAngles.Y + look.X, 0);
        _pitch = Math.Clamp(_pitch - look.Y, minPitch, maxPitch);
        if (cameraTransform != null) cameraTransform.localRotation = Mathf.Euler(_pitch, 0, 0);
    }
}
