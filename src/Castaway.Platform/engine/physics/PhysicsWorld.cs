using System.Numerics;
using System.Runtime.CompilerServices;

namespace Castaway.Platform;

/// <summary>
/// Our own small rigid-body world: bodies fall, slide and rest on the height-field ground and on
/// each other; trigger enter/exit and collision enter are reported to every behaviour of both objects
/// (and of the body's object when the collider sits on a child). Pairs need a body on one side. Bodies
/// do not spin: the game only needs them to move, land and stick.
/// </summary>
public sealed class PhysicsWorld : IPhysics, IFixedStepper
{
    private readonly Runtime _runtime;
    private readonly List<WorldShape> _shapes = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<int> _terrains = new();
    private HashSet<Pair> _triggers = new(PairComparer.Instance), _lastTriggers = new(PairComparer.Instance);
    private HashSet<Pair> _contacts = new(PairComparer.Instance), _lastContacts = new(PairComparer.Instance);
    private readonly List<PendingEvent> _events = new();
    private int _gatheredFrame = -1;
    private int _gatheredStep = -1;
    private int _steps;

    internal PhysicsWorld(Runtime runtime) { _runtime = runtime; }

    public Vector3 gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Fixed steps run so far.</summary>
    public int stepCount => _steps;

    public void FixedStep(float dt)
    {
        _steps++;
        Gather(force: true);
        Integrate(dt);
        Collide();
        FindLostPairs();
        Dispatch();
        (_lastTriggers, _triggers) = (_triggers, _lastTriggers);
        _triggers.Clear();
        (_lastContacts, _contacts) = (_contacts, _lastContacts);
        _contacts.Clear();
    }

    // ---- gathering ----

    /// <summary>
    /// Lists the shapes, or, later in the same frame and step, moves them to where their objects are now;
    /// a query that reads only the terrains (which answer from their live transforms) skips the moving.
    /// </summary>
    private void Gather(bool force, bool refresh = true)
    {
        int frame = _runtime.Time.frameCount;
        if (!force && frame == _gatheredFrame && _steps == _gatheredStep)
        {
            if (refresh) for (int i = 0; i < _shapes.Count; i++) Refresh(i);
            return;
        }
        _gatheredFrame = frame;
        _gatheredStep = _steps;
        _shapes.Clear();
        _bodies.Clear();
        _terrains.Clear();
        Walk(_runtime.persistentScene);
        if (_runtime.activeScene != null) Walk(_runtime.activeScene);
    }

    private void Walk(Scene scene)
    {
        if (!scene.isLoaded) return;
        var roots = scene.roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], null);
    }

    private void Walk(GameObject go, Rigidbody? body)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Rigidbody rb && !rb.IsDestroyed) { body = rb; _bodies.Add(rb); break; }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || !c.enabled || c.IsDestroyed) continue;
            var s = new WorldShape();
            WorldShape.Compute(c, ref s);
            s.body = body;
            if (s.kind == ShapeKind.Terrain)
            {
                if (s.terrain == null) continue;
                _terrains.Add(_shapes.Count);
            }
            _shapes.Add(s);
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i).gameObject, body);
    }

    private void Refresh(int i)
    {
        var s = _shapes[i];
        var body = s.body;
        WorldShape.Compute(s.collider, ref s);
        s.body = body;
        _shapes[i] = s;
    }

    // ---- stepping ----

    private void Integrate(float dt)
    {
        foreach (var b in _bodies)
        {
            b.grounded = false;
            if (b.isKinematic) { b.pendingAcceleration = Vector3.Zero; continue; }
            var v = b.velocity;
            if (b.useGravity) v += gravity * dt;
            v += b.pendingAcceleration * dt;
            b.pendingAcceleration = Vector3.Zero;
            if (b.drag > 0) v *= 1f / (1f + b.drag * dt);
            b.velocity = v;
            var move = v * dt;
            if (b.continuous && move != Vector3.Zero) move = Sweep(b, move);
            if (move != Vector3.Zero)
            {
                b.transform.position += move;
                Shift(b, move);
            }
        }
    }

    /// <summary>
    /// Shortens a move to where the body's shapes first meet something solid, leaving them a little
    /// inside it so this step's contacts see the touch.
    /// </summary>
    private Vector3 Sweep(Rigidbody body, Vector3 move)
    {
        float length = move.Length();
        var dir = move / length;
        float allowed = length;
        for (int i = 0; i < _shapes.Count; i++)
        {
            var s = _shapes[i];
            if (s.body != body || s.collider.isTrigger || s.kind == ShapeKind.Terrain) continue;
            float r = s.kind == ShapeKind.Box ? s.BoxExtents().Length() : s.radius;
            allowed = SweepFrom(s.a, dir, length, r, body, allowed);
            if (s.kind != ShapeKind.Box) allowed = SweepFrom(s.b, dir, length, r, body, allowed);
        }
        return dir * allowed;
    }

    private float SweepFrom(Vector3 from, Vector3 dir, float length, float r, Rigidbody body, float allowed) =>
        Cast(from, dir, length + r, body, out var hit) ? MathF.Min(allowed, MathF.Max(0f, hit.distance - r * 0.5f)) : allowed;

    private void Shift(Rigidbody body, Vector3 move)
    {
        for (int i = 0; i < _shapes.Count; i++)
        {
            if (_shapes[i].body != body) continue;
            var s = _shapes[i];
            s.a += move; s.b += move;
            _shapes[i] = s;
        }
    }

    private static bool Dynamic(Rigidbody? b) => b != null && !b.isKinematic;

    private void Collide()
    {
        int n = _shapes.Count;
        for (int i = 0; i < n; i++)
        {
            if (_shapes[i].body == null || _shapes[i].kind == ShapeKind.Terrain) continue;
            for (int j = 0; j < n; j++)
            {
                if (j == i) continue;
                var y = _shapes[j];
                if (y.kind == ShapeKind.Terrain) continue;
                if (y.body != null && j < i) continue; // that pair ran with the roles swapped
                var x = _shapes[i];
                if (x.body == y.body) continue;
                if (!Contact.Test(x, y, out var normal, out var depth, out var point)) continue;
                var pair = new Pair(x.collider, y.collider);
                if (x.collider.isTrigger || y.collider.isTrigger)
                {
                    if (_triggers.Add(pair) && !_lastTriggers.Contains(pair))
                        _events.Add(new PendingEvent(EventKind.TriggerEnter, x.collider, y.collider, point, Vector3.Zero));
                    continue;
                }
                if (!Dynamic(x.body) && !Dynamic(y.body)) continue;
                Resolve(x.body, y.body, normal, depth);
                if (_contacts.Add(pair) && !_lastContacts.Contains(pair))
                    _events.Add(new PendingEvent(EventKind.CollisionEnter, x.collider, y.collider, point, Velocity(x.body) - Velocity(y.body)));
            }
            foreach (int t in _terrains) Ground(i, t);
        }
    }

    private static Vector3 Velocity(Rigidbody? b) => b?.velocity ?? Vector3.Zero;

    private void Resolve(Rigidbody? bx, Rigidbody? by, Vector3 normal, float depth)
    {
        bool dx = Dynamic(bx), dy = Dynamic(by);
        float share = dx && dy ? 0.5f : 1f;
        if (dx) Push(bx!, normal, depth * share);
        if (dy) Push(by!, -normal, depth * share);
    }

    private void Push(Rigidbody b, Vector3 normal, float depth)
    {
        var move = normal * depth;
        b.transform.position += move;
        Shift(b, move);
        float vn = Vector3.Dot(b.velocity, normal);
        if (vn < 0) b.velocity -= normal * vn;
        if (normal.Y > 0.5f) { b.grounded = true; b.groundNormal = normal; }
    }

    private void Ground(int i, int t)
    {
        var s = _shapes[i];
        var ground = _shapes[t];
        var body = s.body!;
        var terrain = ground.terrain!;
        float bottom = s.Bottom(out var at);
        if (!Covers(terrain, at)) return;
        float h = terrain.HeightAt(at);
        // A little slack so a resting body still counts as grounded between steps.
        if (bottom > h + 0.02f) return;
        var pair = new Pair(s.collider, ground.collider);
        if (s.collider.isTrigger) return;
        if (Dynamic(body) && bottom < h)
        {
            var move = new Vector3(0, h - bottom, 0);
            body.transform.position += move;
            Shift(body, move);
            if (body.velocity.Y < 0) body.velocity = new Vector3(body.velocity.X, 0, body.velocity.Z);
        }
        body.grounded = true;
        body.groundNormal = Vector3.UnitY;
        if (!Dynamic(body)) return;
        if (body.groundFriction > 0)
        {
            float keep = MathF.Max(0f, 1f - body.groundFriction * _runtime.Time.fixedDeltaTime);
            body.velocity = new Vector3(body.velocity.X * keep, body.velocity.Y, body.velocity.Z * keep);
        }
        if (_contacts.Add(pair) && !_lastContacts.Contains(pair))
            _events.Add(new PendingEvent(EventKind.CollisionEnter, s.collider, ground.collider, at, body.velocity));
    }

    private static bool Covers(Terrain terrain, Vector3 p)
    {
        var o = terrain.transform.position;
        float half = terrain.extent / 2;
        return MathF.Abs(p.X - o.X) <= half && MathF.Abs(p.Z - o.Z) <= half;
    }

    private void FindLostPairs()
    {
        foreach (var p in _lastTriggers)
        {
            if (_triggers.Contains(p)) continue;
            // A side that was hidden or destroyed leaves without a message, as objects that vanish do.
            if (!Alive(p.a) || !Alive(p.b)) continue;
            _events.Add(new PendingEvent(EventKind.TriggerExit, p.a, p.b, Vector3.Zero, Vector3.Zero));
        }
    }

    private static bool Alive(Collider c) => !c.IsDestroyed && c.enabled && c.gameObject.activeInHierarchy;

    // One report object per side, filled in for each collision: the callbacks read it while they run
    // (as the game's do), so a step of landings leaves no garbage.
    private readonly Collision _toA = new(null!, default, default), _toB = new(null!, default, default);

    private void Dispatch()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (!Alive(e.a) || !Alive(e.b)) continue;
            if (e.kind == EventKind.CollisionEnter)
            {
                _toA.Set(e.b, e.point, e.relative);
                _toB.Set(e.a, e.point, -e.relative);
            }
            Send(e.kind, e.a, e.b, _toA);
            if (Alive(e.a) && Alive(e.b)) Send(e.kind, e.b, e.a, _toB);
        }
        _events.Clear();
    }

    private static void Send(EventKind kind, Collider side, Collider other, Collision collision)
    {
        // Messages reach behaviours on active objects even when disabled, the way the game expects them.
        var go = side.gameObject;
        SendTo(kind, go, other, collision);
        var body = go.GetComponentInParent<Rigidbody>();
        if (body != null && body.gameObject != go) SendTo(kind, body.gameObject, other, collision);
    }

    private static void SendTo(EventKind kind, GameObject go, Collider other, Collision collision)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (go.IsDestroyed || !go.activeInHierarchy) return;
            if (comps[i] is not Behaviour b || !b.awoken || b.IsDestroyed) continue;
            switch (kind)
            {
                case EventKind.TriggerEnter: b.OnTriggerEnter(other); break;
                case EventKind.TriggerExit: b.OnTriggerExit(other); break;
                default: b.OnCollisionEnter(collision); break;
            }
        }
    }

    // ---- queries ----

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = false)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        Gather(force: false);
        return Cast(origin, Vector3.Normalize(direction), maxDistance, null, out hit, includeTriggers);
    }

    /// <summary>The nearest solid shape along a unit direction, skipping the shapes of one body.</summary>
    private bool Cast(Vector3 origin, Vector3 d, float maxDistance, Rigidbody? ignore, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < _shapes.Count; i++)
        {
            var s = _shapes[i];
            if (s.collider.isTrigger && !includeTriggers) continue;
            if (ignore != null && s.body == ignore) continue;
            float t; Vector3 n;
            switch (s.kind)
            {
                case ShapeKind.Capsule:
                    if (!Raycasts.Capsule(origin, d, s, out t) || t > best) continue;
                    var p = origin + d * t;
                    var axisPoint = Contact.ClosestOnSegment(s.a, s.b, p);
                    n = p - axisPoint;
                    n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -d;
                    break;
                case ShapeKind.Box:
                    if (!Raycasts.Box(origin, d, s, out t, out n) || t > best) continue;
                    break;
                default:
                    if (!Raycasts.Terrain(origin, d, s.terrain!, best, out t) || t > best) continue;
                    n = Vector3.UnitY;
                    break;
            }
            best = t;
            found = true;
            hit = new RaycastHit { collider = s.collider, distance = t, point = origin + d * t, normal = n };
        }
        return found;
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        Gather(force: false);
        var probe = new WorldShape { kind = ShapeKind.Capsule, a = center, b = center, radius = radius };
        for (int i = 0; i < _shapes.Count; i++)
        {
            var s = _shapes[i];
            if (s.collider.isTrigger && !includeTriggers) continue;
            bool touch = s.kind == ShapeKind.Terrain
                ? Covers(s.terrain!, center) && center.Y - radius <= s.terrain!.HeightAt(center)
                : Contact.Test(probe, s, out _, out _, out _);
            if (touch) results.Add(s.collider);
        }
        return results.Count;
    }

    /// <summary>The point of a collider's volume nearest to a point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Collider collider, Vector3 point)
    {
        var s = new WorldShape();
        WorldShape.Compute(collider, ref s);
        switch (s.kind)
        {
            case ShapeKind.Box: return Contact.ClosestOnBox(s, point, out _);
            case ShapeKind.Terrain: return new Vector3(point.X, s.terrain!.HeightAt(point), point.Z);
            default:
                var c = Contact.ClosestOnSegment(s.a, s.b, point);
                var d = point - c;
                return d.Length() <= s.radius ? point : c + Vector3.Normalize(d) * s.radius;
        }
    }

    public bool GroundHeight(Vector3 point, out float height)
    {
        Gather(force: false, refresh: false);
        foreach (int t in _terrains)
        {
            var terrain = _shapes[t].terrain!;
            if (!Covers(terrain, point)) continue;
            height = terrain.HeightAt(point);
            return true;
        }
        height = 0;
        return false;
    }

    // ---- bookkeeping ----

    private enum EventKind { TriggerEnter, TriggerExit, CollisionEnter }

    private readonly record struct PendingEvent(EventKind kind, Collider a, Collider b, Vector3 point, Vector3 relative);

    private readonly record struct Pair(Collider a, Collider b);

    /// <summary>A pair is the same whichever side comes first.</summary>
    private sealed class PairComparer : IEqualityComparer<Pair>
    {
        public static readonly PairComparer Instance = new();
        public bool Equals(Pair x, Pair y) => x.a == y.a && x.b == y.b || x.a == y.b && x.b == y.a;
        public int GetHashCode(Pair p) => RuntimeHelpers.GetHashCode(p.a) ^ RuntimeHelpers.GetHashCode(p.b);
    }
}
