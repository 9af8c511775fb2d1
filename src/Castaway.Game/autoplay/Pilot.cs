using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.Navigation;

namespace Castaway.Game;

/// <summary>
/// The hands of the playthrough driver: walks the player to a point the way a player does, holding the
/// forward key and turning the view with the look button held (the keys the player has bound; or, on the pad, leaning the left stick and
/// turning with the right one), along a way over dry land that it plans on the island's walkable map,
/// and working itself loose when it runs into something.
/// </summary>
internal sealed class Pilot
{
    /// <summary>Degrees a second a player turns the view with the mouse at most.</summary>
    private const float TurnRate = 540f;
    private const float ReplanSeconds = 1.5f;
    private const float StuckSeconds = 1.6f;

    private readonly Runtime _runtime;
    private readonly List<Vector3> _corners = new();
    private int _corner;
    private Vector3 _goal;
    private bool _hasGoal;
    private float _sincePlan;
    private Vector3 _lastSpot;
    private float _stillFor;
    private float _unstickLeft;
    private int _unstickSide = 1;
    // What the pilot wants to do this frame; held as the keys the player has for it, or on the pad.
    private readonly HashSet<GameAction> _want = new();
    private HashSet<Key> _holding = new(), _next = new();
    private bool _looking;
    private ThirdPersonCamera? _camera;

    public Pilot(Runtime runtime) { _runtime = runtime; }

    /// <summary>Plays by the pad alone: the left stick walks, the right stick looks, South jumps; no key or mouse.</summary>
    public bool Pad { get; init; }

    /// <summary>Times the pilot had to work itself loose since the goal was set.</summary>
    public int Unsticks { get; private set; }

    /// <summary>Whether the last plan found a way to try: over walkable ground, or straight from its edge.</summary>
    public bool HasWay { get; private set; } = true;

    public void SetGoal(Vector3 goal)
    {
        if (_hasGoal && Flat(goal - _goal).LengthSquared() < 0.25f) return;
        _goal = goal;
        _hasGoal = true;
        _sincePlan = float.MaxValue;
        Unsticks = 0;
    }

    public void ClearGoal() { _hasGoal = false; _corners.Clear(); }

    /// <summary>Sets this frame's keys and mouse to go toward the goal with the given body.</summary>
    public void Steer(Transform body, float dt)
    {
        _want.Clear();
        Decide(body, dt);
        Hold();
    }

    /// <summary>
    /// Holds what <see cref="_want"/> says, once a frame after the view has been turned: the keys (and the
    /// look button while looking), or the pad's left stick and South for them.
    /// </summary>
    private void Hold()
    {
        var input = _runtime.Input;
        if (!Pad)
        {
            HoldKeys(input);
            return;
        }
        var move = new Vector2((_want.Contains(GameAction.MoveRight) ? 1 : 0) - (_want.Contains(GameAction.MoveLeft) ? 1 : 0),
                               (_want.Contains(GameAction.MoveForward) ? 1 : 0) - (_want.Contains(GameAction.MoveBack) ? 1 : 0));
        if (move.LengthSquared() > 1) move = Vector2.Normalize(move);
        // The pad reports y growing downward: forward is a stick pushed up, a negative y.
        input.SetPadAxis(PadAxis.LeftX, move.X);
        input.SetPadAxis(PadAxis.LeftY, -move.Y);
        input.SetPadButton(PadButton.South, _want.Contains(GameAction.Jump));
    }

    /// <summary>
    /// Turns the view this frame by degrees of yaw (right) and pitch (down), as the view's own
    /// sensitivity scales them: the mouse moved with its look button held, or the right stick leaned
    /// as far as that turn needs (past its dead zone, at most all the way).
    /// </summary>
    private void Look(float yaw, float pitch, float sensitivity, float dt)
    {
        var input = _runtime.Input;
        if (!Pad)
        {
            float per = MathF.Max(1e-4f, input.mouseSensitivity * sensitivity);
            _looking = true;
            input.mouseDelta = new Vector2(yaw / per, pitch / per);
            return;
        }
        float step = MathF.Max(1e-4f, input.padLookSpeed * dt * sensitivity);
        // The stick's up turns the view up: a pitch down is the stick leaned down.
        var lean = new Vector2(yaw / step, -pitch / step);
        float length = lean.Length();
        if (length > 1) { lean /= length; length = 1; }
        var raw = length < 1e-5f ? Vector2.Zero : lean / length * (input.padDeadZone + length * (1 - input.padDeadZone));
        input.SetPadAxis(PadAxis.RightX, raw.X);
        input.SetPadAxis(PadAxis.RightY, -raw.Y);
    }

    private void StopLooking()
    {
        var input = _runtime.Input;
        if (Pad)
        {
            input.SetPadAxis(PadAxis.RightX, 0);
            input.SetPadAxis(PadAxis.RightY, 0);
            return;
        }
        _looking = false;
        input.mouseDelta = Vector2.Zero;
    }

    /// <summary>Holds the player's keys for what is wanted (and the look button while looking), and lets go of the rest it held.</summary>
    private void HoldKeys(Input input)
    {
        var bindings = input.bindings;
        _next.Clear();
        foreach (var a in _want) if (bindings.KeyFor(a) is var key && key != Key.None) _next.Add(key);
        if (_looking && bindings.KeyFor(GameAction.MouseLook) is var look && look != Key.None) _next.Add(look);
        foreach (var k in _holding) if (!_next.Contains(k)) input.SetKey(k, false);
        foreach (var k in _next) input.SetKey(k, true);
        (_holding, _next) = (_next, _holding);
    }

    private void Decide(Transform body, float dt)
    {
        StopLooking();
        if (!_hasGoal) return;
        var pos = body.position;
        _sincePlan += dt;
        if (_sincePlan >= ReplanSeconds) Plan(pos);

        // Skip corners already reached.
        while (_corner < _corners.Count - 1 && Flat(_corners[_corner] - pos).Length() < 1.0f) _corner++;
        var aim = _corners.Count > 0 ? _corners[Math.Min(_corner, _corners.Count - 1)] : _goal;
        var to = Flat(aim - pos);
        if (to.LengthSquared() < 0.04f) to = Flat(_goal - pos);
        float want = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;

        float heading = Heading(body, out float sensitivity);
        float error = Mathf.DeltaAngle(heading, want);
        float turn = Math.Clamp(error, -TurnRate * dt, TurnRate * dt);
        Look(turn, 0, sensitivity, dt);

        if (_unstickLeft > 0)
        {
            // Every other try hops on over a low edge (a log, the jetty's deck); the others back off
            // a little to one side.
            _unstickLeft -= dt;
            if (Unsticks % 2 == 1) _want.Add(GameAction.MoveForward);
            else
            {
                _want.Add(GameAction.MoveBack);
                _want.Add(_unstickSide > 0 ? GameAction.MoveRight : GameAction.MoveLeft);
            }
            if (_unstickLeft <= 0) _sincePlan = float.MaxValue;
            return;
        }
        if (MathF.Abs(error) < 100f) _want.Add(GameAction.MoveForward);
        WatchProgress(pos, dt);
    }

    private void WatchProgress(Vector3 pos, float dt)
    {
        if (Flat(pos - _lastSpot).Length() > 0.6f)
        {
            _lastSpot = pos;
            _stillFor = 0;
            return;
        }
        _stillFor += dt;
        if (_stillFor < StuckSeconds) return;
        _stillFor = 0;
        Unsticks++;
        _unstickSide = -_unstickSide;
        _unstickLeft = 0.5f;
        // A hop clears low things (a log, a step of ground).
        _want.Add(GameAction.Jump);
    }

    /// <summary>
    /// Turns the first-person view toward a direction the way a player does with the mouse (the
    /// body turns for left and right, the eye for up and down), stepping forward or back as asked;
    /// true once the view is within the tolerance of it.
    /// </summary>
    public bool Aim(FirstPersonController rig, float yaw, float pitch, int step, float dt, float tolerance)
    {
        _want.Clear();
        if (step > 0) _want.Add(GameAction.MoveForward);
        else if (step < 0) _want.Add(GameAction.MoveBack);
        float yawError = Mathf.DeltaAngle(rig.transform.eulerAngles.Y, yaw);
        float pitchError = pitch - rig.pitch;
        float max = TurnRate * dt;
        Look(Math.Clamp(yawError, -max, max), Math.Clamp(pitchError, -max, max), rig.lookSensitivity, dt);
        Hold();
        return MathF.Abs(yawError) < tolerance && MathF.Abs(pitchError) < tolerance;
    }

    /// <summary>
    /// Walks straight into a point a step away (a rock to break, an enemy to hit): the view turns
    /// toward it and W is held, so the body faces it, however it stands against it.
    /// </summary>
    public void Push(Transform body, Vector3 point, float dt)
    {
        _want.Clear();
        var to = Flat(point - body.position);
        float want = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
        float error = Mathf.DeltaAngle(Heading(body, out float sensitivity), want);
        float turn = Math.Clamp(error, -TurnRate * dt, TurnRate * dt);
        Look(turn, 0, sensitivity, dt);
        if (MathF.Abs(error) < 60f) _want.Add(GameAction.MoveForward);
        Hold();
    }

    /// <summary>Lets go of everything the pilot holds.</summary>
    public void Release()
    {
        _want.Clear();
        StopLooking();
        Hold();
    }

    private void Plan(Vector3 from)
    {
        _sincePlan = 0;
        _corner = 0;
        if (!NavMesh.CalculatePath(_runtime, from, _goal, _corners))
        {
            // Off the map (wading, or standing on a rock's edge): head for the nearest dry ground first.
            _corners.Clear();
            if (NavMesh.SamplePosition(_runtime, from, out var dry, 12f)) { _corners.Add(dry); _corners.Add(_goal); }
        }
        else if (_corners.Count > 1) _corner = 1;
        HasWay = _corners.Count > 0;
        // The way ends on the nearest walkable ground; a goal beyond it (on the jetty, in a room)
        // is walked to straight from there.
        if (_corners.Count > 0 && Flat(_corners[^1] - _goal).Length() > 0.5f) _corners.Add(_goal);
    }

    /// <summary>Where "forward" points now: the orbit camera's heading, or a first-person body's own.</summary>
    private float Heading(Transform body, out float sensitivity)
    {
        var fps = body.gameObject.GetComponent<FirstPersonController>();
        if (fps != null) { sensitivity = fps.lookSensitivity; return body.eulerAngles.Y; }
        // Looking the camera up walks the whole scene; once is enough while it lives.
        if (_camera == null || _camera.IsDestroyed || !_camera.isActiveAndEnabled) _camera = _runtime.FindObjectOfType<ThirdPersonCamera>();
        if (_camera != null) { sensitivity = _camera.sensitivity; return _camera.mouseOffset.X; }
        sensitivity = 1f;
        return body.eulerAngles.Y;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
