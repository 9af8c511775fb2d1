using System.Numerics;

namespace Castaway.Platform.Navigation;

/// <summary>
/// Walks its object over the walkable ground to a destination at its speed, turning toward the way it
/// goes, standing <see cref="baseOffset"/> above the ground. Paths are planned again only when the
/// destination moves noticeably, so setting the same destination every frame is cheap.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>Metres per second along the path.</summary>
    public float speed = 3.5f;
    /// <summary>Degrees per second of turn toward the direction of travel.</summary>
    public float angularSpeed = 360f;
    /// <summary>The agent stops this far from the destination.</summary>
    public float stoppingDistance;
    /// <summary>Height of the object's origin above the ground.</summary>
    public float baseOffset;
    /// <summary>While true the agent keeps its path but does not move.</summary>
    public bool isStopped;
    /// <summary>Turn the object toward its travel direction.</summary>
    public bool updateRotation = true;
    /// <summary>
    /// A swimmer (a fish in the pond): it goes straight through open water to its destination and
    /// keeps its own depth, ignoring the walkable ground.
    /// </summary>
    public bool swims;

    private readonly List<Vector3> _corners = new();
    private int _corner;
    private Vector3 _destination;
    private Vector3 _planned;
    private bool _hasDestination;

    /// <summary>Where the agent is going; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 destination { get => _destination; set => SetDestination(value); }

    /// <summary>Whether a path is being followed.</summary>
    public bool hasPath => _hasDestination && _corner < _corners.Count;

    /// <summary>Whether the last plan found no way to the destination.</summary>
    public bool pathFailed { get; private set; }

    /// <summary>Current velocity in metres per second.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Whether the agent stands over walkable ground.</summary>
    public bool isOnNavMesh => NavMesh.OnWalkable(runtime, transform.position);

    /// <summary>Distance left along the path; 0 with no path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            var p = Flat(transform.position);
            float d = 0;
            for (int i = _corner; i < _corners.Count; i++)
            {
                var c = Flat(_corners[i]);
                d += Vector3.Distance(p, c);
                p = c;
            }
            return d;
        }
    }

    /// <summary>Asks for a way to the point; false when none exists from here.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        _hasDestination = true;
        if (swims)
        {
            // Open water: one straight leg, at the swimmer's own depth.
            if (_corners.Count != 1) { _corners.Clear(); _corners.Add(target); }
            _corners[0] = new Vector3(target.X, transform.position.Y, target.Z);
            _corner = 0;
            pathFailed = false;
            return true;
        }
        var flat = Flat(target) - Flat(_planned);
        // Small moves of the goal only move the last corner.
        if (_corners.Count > 0 && !pathFailed && flat.LengthSquared() < 1f)
        {
            if (NavMesh.Grid(runtime).Walkable(target)) _corners[^1] = target;
            return true;
        }
        return Plan();
    }

    private bool Plan()
    {
        _planned = _destination;
        _corner = 0;
        pathFailed = !NavMesh.CalculatePath(runtime, transform.position, _destination, _corners);
        if (pathFailed) _corners.Clear();
        else if (_corners.Count > 1) _corner = 1;
        return !pathFailed;
    }

    /// <summary>Drops the path; the agent stays where it is.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        _corner = 0;
        _hasDestination = false;
        velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at a point at once, without a path; false off the walkable ground.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        var grid = NavMesh.Grid(runtime);
        transform.position = new Vector3(position.X, grid.GroundY(position) + baseOffset, position.Z);
        if (!grid.HasTerrain) transform.position = position;
        return grid.Walkable(position);
    }

    protected internal override void Update()
    {
        velocity = Vector3.Zero;
        if (!hasPath || isStopped) { StandOnGround(); return; }
        float dt = Time.deltaTime;
        float budget = speed * dt;
        var pos = transform.position;
        Vector3 dir = Vector3.Zero;
        while (budget > 0 && _corner < _corners.Count)
        {
            var target = _corners[_corner];
            bool last = _corner == _corners.Count - 1;
            var to = Flat(target) - Flat(pos);
            float dist = to.Length();
            float stop = last ? stoppingDistance : 0f;
            if (dist <= stop + 1e-4f)
            {
                if (last) { _corner = _corners.Count; break; }
                _corner++;
                continue;
            }
            dir = to / dist;
            float step = MathF.Min(budget, dist - stop);
            pos += dir * step;
            budget -= step;
        }
        if (dt > 0) velocity = (Flat(pos) - Flat(transform.position)) / dt;
        transform.position = pos;
        StandOnGround();
        if (updateRotation && dir != Vector3.Zero) TurnToward(dir, dt);
    }

    private void StandOnGround()
    {
        if (swims) return;
        var grid = NavMesh.Grid(runtime);
        if (!grid.HasTerrain) return;
        var p = transform.position;
        transform.position = new Vector3(p.X, grid.GroundY(p) + baseOffset, p.Z);
    }

    private void TurnToward(Vector3 dir, float dt)
    {
        float want = MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg;
        float have = transform.eulerAngles.Y;
        float delta = Mathf.DeltaAngle(have, want);
        float turn = Math.Clamp(delta, -angularSpeed * dt, angularSpeed * dt);
        transform.rotation = Mathf.Euler(0, have + turn, 0);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
