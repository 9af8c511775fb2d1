using System.Numerics;
using Castaway.Platform.Physics;

namespace Castaway.Platform.Kits;

/// <summary>
/// What both player rigs share: walking and running from the keys or the joystick, jumping, gravity
/// on the ground through the object's <see cref="Rigidbody"/>, and swimming in <see cref="WaterVolume"/>s.
/// The rig's origin is at its feet.
/// </summary>
public abstract class CharacterRig : Behaviour
{
    public float walkSpeed = 2.5f;
    /// <summary>Speed while running, which is the default; Shift walks.</summary>
    public float runSpeed = 5f;
    public bool alwaysRun = true;
    /// <summary>Upward speed a jump starts with.</summary>
    public float jumpSpeed = 5f;
    public float swimSpeed = 2f;
    /// <summary>Depth of water at the feet from which the rig swims instead of wading.</summary>
    public float swimDepth = 1.1f;
    /// <summary>Played when the rig enters water.</summary>
    public AudioClip? diveInWaterClip;
    /// <summary>Played when the rig starts to swim.</summary>
    public AudioClip? swimmingClip;
    /// <summary>False freezes the rig (cut-scenes, panels).</summary>
    public bool inputEnabled = true;

    protected Rigidbody? body;
    private readonly List<WaterVolume> _waters = new();
    private Vector3 _wanted;

    /// <summary>Whether the rig stands on something.</summary>
    public bool isGrounded => body != null && body.grounded;
    /// <summary>Whether the rig is inside any water volume.</summary>
    public bool inWater => _waters.Count > 0;
    public bool isSwimming { get; private set; }
    /// <summary>The planar velocity the rig asks for this frame.</summary>
    public Vector3 wantedVelocity => _wanted;

    protected internal override void Awake()
    {
        body = GetComponent<Rigidbody>();
        if (body == null) runtime.Log.Error($"{GetType().Name} on \"{gameObject.path}\" needs a Rigidbody");
    }

    /// <summary>World direction of travel for a stick input (x right, y forward).</summary>
    protected abstract Vector3 MoveDirection(Vector2 stick);

    /// <summary>Turns the rig; called every frame with the planar direction it moves in (zero when standing).</summary>
    protected virtual void Face(Vector3 direction, float dt) { }

    protected internal override void Update()
    {
        var kit = KitInput.For(runtime);
        var stick = inputEnabled ? kit.Move() : Vector2.Zero;
        bool walk = runtime.Input.GetKey(Key.LeftShift) || runtime.Input.GetKey(Key.RightShift);
        float speed = isSwimming ? swimSpeed : (alwaysRun != walk ? runSpeed : walkSpeed);
        var dir = MoveDirection(stick);
        dir.Y = 0;
        if (dir.LengthSquared() > 1) dir = Vector3.Normalize(dir);
        _wanted = dir * speed;
        Face(dir, Time.deltaTime);
        if (inputEnabled && runtime.Input.GetActionDown(GameAction.Jump)) Jump();
    }

    /// <summary>Jumps when standing on the ground and not swimming.</summary>
    public void Jump()
    {
        if (body == null || !inputEnabled || isSwimming || !body.grounded) return;
        body.velocity = new Vector3(body.velocity.X, jumpSpeed, body.velocity.Z);
        body.grounded = false;
    }

    protected internal override void FixedUpdate()
    {
        if (body == null) return;
        float vy = body.velocity.Y;
        if (inWater) Swim(ref vy);
        body.velocity = new Vector3(_wanted.X, vy, _wanted.Z);
    }

    private void Swim(ref float vy)
    {
        float surface = float.MinValue;
        foreach (var w in _waters) surface = MathF.Max(surface, w.SurfaceY);
        float depth = surface - transform.position.Y;
        if (!isSwimming && depth >= swimDepth)
        {
            isSwimming = true;
            body!.useGravity = false;
            runtime.Log.Info("Player is Swimming");
            KitAudio.Play(this, swimmingClip);
        }
        else if (isSwimming && depth < swimDepth * 0.7f) StopSwimming();
        // Float with the head out: ease the feet toward swimming depth.
        if (isSwimming) vy = (depth - swimDepth) * 3f;
    }

    private void StopSwimming()
    {
        if (!isSwimming) return;
        isSwimming = false;
        if (body != null) body.useGravity = true;
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        var water = other.GetComponent<WaterVolume>();
        if (water == null || _waters.Contains(water)) return;
        _waters.Add(water);
        if (_waters.Count > 1) return;
        runtime.Log.Info("Player enter the Water");
        KitAudio.Play(this, diveInWaterClip);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        var water = other.GetComponent<WaterVolume>();
        if (water == null || !_waters.Remove(water)) return;
        if (_waters.Count == 0) StopSwimming();
    }

    protected internal override void OnDisable()
    {
        _waters.Clear();
        StopSwimming();
    }

    protected internal override void OnCloned(Component original) => _waters.Clear();
}
