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
    /// <summary>
    /// Steepest look down. Past about fifty degrees the view is of the top of the head, and under a
    /// low ceiling the camera would only be pulled in further, so it stops here.
    /// </summary>
    public float maxPitch = 50f;
    /// <summary>
    /// Keeps the camera on the player's side of walls, ceilings and trunks: a ball the size of
    /// <see cref="clearance"/> is swept from the character's head out to the orbit point, and the
    /// camera stops where it would touch something solid.
    /// </summary>
    public bool keepClear;
    /// <summary>Radius in metres of the swept ball: how near the camera comes to what it stopped at.</summary>
    public float clearance = 0.3f;
    /// <summary>
    /// Metres from the head within which the view would be inside the character: something right
    /// behind it (a trunk the player backed into) sends the camera round it instead.
    /// </summary>
    public float nearest = 1.2f;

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
        var head = target.position + new Vector3(0, height, 0);
        var physics = runtime.GetService<PhysicsWorld>();
        bool clear = keepClear && physics != null;
        var focus = head;
        if (shoulder != 0)
        {
            var side = Vector3.Transform(Vector3.UnitX, Mathf.Euler(0, mouseOffset.X, 0)) * shoulder;
            // Against a wall on that side the shoulder point would be inside it.
            focus = clear ? physics!.SweepTo(head, head + side, clearance, target) : head + side;
        }
        var pos = focus - Vector3.Transform(Vector3.UnitZ, rot) * distance;
        if (clear)
        {
            pos = physics!.SweepTo(focus, pos, clearance, target);
            if (Vector3.Distance(pos, focus) < nearest) pos = LookPast(physics!, focus, pos);
        }
        // Never below the ground, or the view fills with earth.
        if (physics != null && physics.GroundHeight(pos, out float ground) && pos.Y < ground + clearance)
        {
            pos.Y = ground + clearance;
            // Lifted, it could meet a low beam it was clear of: come in under it.
            if (clear) pos = physics!.SweepTo(focus, pos, clearance, target);
        }
        transform.position = pos;
        transform.LookAt(focus);
    }

    private static readonly float[] Turns = { 15f, -15f, 30f, -30f, 45f, -45f, 60f, -60f, 75f, -75f, 90f, -90f };
    private float _side = 1f;

    /// <summary>
    /// The orbit point is blocked close behind the head: the nearest heading a little to either side
    /// (the side that worked last time first, so the view does not flick between them) with room for
    /// the camera, else the roomiest one tried.
    /// </summary>
    private Vector3 LookPast(PhysicsWorld physics, Vector3 focus, Vector3 blocked)
    {
        var best = blocked;
        float bestRoom = Vector3.Distance(blocked, focus);
        float enough = MathF.Min(distance, nearest * 1.5f);
        foreach (float turn in Turns)
        {
            float t = turn * _side;
            var rot = Mathf.Euler(mouseOffset.Y, mouseOffset.X + t, 0);
            var p = physics.SweepTo(focus, focus - Vector3.Transform(Vector3.UnitZ, rot) * distance, clearance, target);
            float room = Vector3.Distance(p, focus);
            if (room <= bestRoom + 0.05f) continue;
            best = p;
            bestRoom = room;
            if (room >= enough)
            {
                _side = MathF.Sign(t);
                break;
            }
        }
        return best;
    }
}
