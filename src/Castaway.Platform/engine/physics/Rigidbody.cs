using System.Numerics;

namespace Castaway.Platform.Physics;

/// <summary>
/// Makes an object a moving body. Dynamic bodies are moved by the physics step; kinematic ones only by
/// code, but still push dynamic bodies away and raise triggers. Triggers and collisions need a body on
/// at least one side.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    /// <summary>Metres per second, world space.</summary>
    public Vector3 velocity;
    public float mass = 1f;
    /// <summary>Linear damping per second.</summary>
    public float drag;
    public bool useGravity = true;
    public bool isKinematic;
    /// <summary>
    /// Sweeps each step's move against the world before making it, so a fast, thin body (a thrown
    /// spear) meets what lies in its way instead of passing through it between two steps.
    /// </summary>
    public bool continuous;
    /// <summary>How fast sliding stops on the ground, per second; 0 slides on (the rigs set their own speed).</summary>
    public float groundFriction;

    internal Vector3 pendingAcceleration;
    // The body's shapes in the current physics step, first to last by index (the world links the rest).
    internal int firstShape = -1, lastShape = -1;

    /// <summary>True when the last step found ground (terrain or an upward-facing surface) under the body.</summary>
    public bool grounded { get; internal set; }
    /// <summary>Normal of the ground found by the last step.</summary>
    public Vector3 groundNormal { get; internal set; } = Vector3.UnitY;

    // A body is what makes a scene need physics; the world starts with the first one.
    protected internal override void Awake() => Physics.For(runtime);

    /// <summary>Applies a force, impulse or velocity change; continuous modes act over the next step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        float m = mass > 0 ? mass : 1f;
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / m; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: velocity += force / m; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    /// <summary>Teleports the body; same as setting the transform's position.</summary>
    public void MovePosition(Vector3 position) => transform.position = position;

    /// <summary>World position of the body.</summary>
    public Vector3 position => transform.position;
}
