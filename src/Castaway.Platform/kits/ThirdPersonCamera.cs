using System.Numerics;
using Castaway.Platform.Physics;

namespace Castaway.Platform.Kits;

/// <summary>
/// Orbits behind a target at a distance, turned by look input (swipe, or mouse while locked or with
/// the right button). <see cref="mouseOffset"/> holds the heading and pitch in degrees; setting it
/// points the camera.
/// </summary>
public sealed class ThirdPersonCamera : Behaviour
{
    public Transform? target;
    public float distance = 4.5f;
    /// <summary>Height above the target's origin that the camera looks at.</summary>
    public float height = 1.6f;
    /// <summary>Heading (x) and pitch (y, down positive) in degrees.</summary>
    public Vector2 mouseOffset = new(0, 15);
    public float sensitivity = 1f;
    public float minPitch = -20f;
    public float maxPitch = 70f;
    /// <summary>Comes in front of walls and trunks standing between the target and the camera, so they never hide it.</summary>
    public bool keepClear;
    /// <summary>Metres kept between the camera and what it came in front of.</summary>
    public float clearance = 0.3f;
    /// <summary>
    /// Metres the view is moved to the target's right (an over-the-shoulder view): the middle of the
    /// screen then looks past the character, where its right hand strikes, not at its head.
    /// </summary>
    public float shoulder;

    protected internal override void Update()
    {
        var look = KitInput.For(runtime).Look() * sensitivity;
        mouseOffset.X = Mathf.Wrap360(mouseOffset.X + look.X);
        mouseOffset.Y = Math.Clamp(mouseOffset.Y - look.Y, minPitch, maxPitch);
        Follow();
    }

    /// <summary>Puts the camera at its orbit point now.</summary>
    public void Follow()
    {
        if (target == null) return;
        var rot = Mathf.Euler(mouseOffset.Y, mouseOffset.X, 0);
        var focus = target.position + new Vector3(0, height, 0);
        if (shoulder != 0) focus += Vector3.Transform(Vector3.UnitX, Mathf.Euler(0, mouseOffset.X, 0)) * shoulder;
        var pos = focus - Vector3.Transform(Vector3.UnitZ, rot) * distance;
        var physics = runtime.GetService<PhysicsWorld>();
        if (keepClear && physics != null) pos = InFrontOfObstacles(physics, focus, pos);
        // Never below the ground, or the view fills with earth.
        if (physics != null && physics.GroundHeight(pos, out float ground) && pos.Y < ground + 0.3f) pos.Y = ground + 0.3f;
        transform.position = pos;
        transform.LookAt(focus);
    }

    private Vector3 InFrontOfObstacles(PhysicsWorld physics, Vector3 focus, Vector3 pos)
    {
        var back = pos - focus;
        float length = back.Length();
        // The ray starts outside the target's own body, which the focus point sits in.
        const float skip = 0.5f;
        if (length <= skip) return pos;
        var dir = back / length;
        if (!physics.Raycast(focus + dir * skip, dir, out var hit, length - skip) || hit.transform.IsChildOf(target!)) return pos;
        return focus + dir * MathF.Max(skip, skip + hit.distance - clearance);
    }
}
