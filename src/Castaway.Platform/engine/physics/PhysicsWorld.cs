using System.Numerics;
using System.Runtime.CompilerServices;
using Castaway.Platform.Render;

namespace Castaway.Platform.Physics;

/// <summary>
/// Our own small rigid-body world: bodies fall, slide and rest on the height-field ground and on
/// each other; trigger enter/exit and collision enter are reported to every behaviour of both objects
/// (and of the body's object when the collider sits on a child). Pairs need a body on one side. Bodies
/// do not spin: the game only needs them to move, land and stick.
/// </summary>
public sealed class PhysicsWorld : IPhysics, IFixedStepper
{
    private readonly Runtime _runtime;
    // This step's shapes, in the order a walk of the scenes meets their colliders, and what goes with them.
    private WorldShape[] _shapes = new WorldShape[64];
    private ColliderEntry[] _shapeEntry = new ColliderEntry[64];
    private Vector3[] _min = new Vector3[64], _max = new Vector3[64];
    private int[] _nextOfBody = new int[64];
    private int _count;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<int> _terrains = new();
    private HashSet<Pair> _triggers = new(PairComparer.Instance), _lastTriggers = new(PairComparer.Instance);
    private HashSet<Pair> _contacts = new(PairComparer.Instance), _lastContacts = new(PairComparer.Instance);
    private readonly List<PendingEvent> _events = new();
    private int _gatheredFrame = -1;
    private int _gatheredStep = -1;
    private int _steps;

    // The registry: every collider and body under live objects of the loaded scenes, in walk order.
    // The hierarchy's hooks say when it may have changed; it is walked again only then.
    private readonly List<ColliderEntry> _order = new();
    private readonly List<Rigidbody> _allBodies = new();
    private readonly Dictionary<Collider, ColliderEntry> _known = new(ReferenceEqualityComparer.Instance);
    private readonly List<ColliderEntry?> _byId = new();
    private readonly Stack<int> _freeIds = new();
    private int _version, _walkedVersion = -1;

    // The broad phase and its query buffers.
    private readonly ShapeGrid _grid;
    private Vector3 _worldMin, _worldMax;
    private int[] _cand = new int[64], _pairCand = new int[64];
    private int _stamp;
    private int _shifts;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _grid = new ShapeGrid(_byId);
    }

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

    // ---- the registry ----

    /// <summary>
    /// Told by the hierarchy when an object holding colliders or bodies (or one of its parents) was
    /// activated, deactivated, reparented, made or moved between scenes, or a collider or body was added.
    /// </summary>
    internal void HierarchyChanged(GameObject go)
    {
        if (_walkedVersion != _version || go.IsDestroyed) return;
        if (Holds(go.transform)) _version++;
    }

    /// <summary>Told when a scene was loaded or unloaded, or a collider or body added: the registry is walked again.</summary>
    internal void StructureChanged() => _version++;

    private static bool Holds(Transform t)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider or Rigidbody) return true;
        for (int i = 0; i < t.childCount; i++)
            if (Holds(t.GetChild(i))) return true;
        return false;
    }

    /// <summary>Lists every collider and body again in walk order, keeping what is known of those that stay.</summary>
    private void Register()
    {
        _walkedVersion = _version;
        _order.Clear();
        _allBodies.Clear();
        int mark = ++_stamp;
        Walk(_runtime.persistentScene, mark);
        if (_runtime.activeScene != null) Walk(_runtime.activeScene, mark);
        for (int i = 0; i < _byId.Count; i++)
        {
            var e = _byId[i];
            if (e != null && e.stamp != mark) Drop(e);
        }
    }

    private void Walk(Scene scene, int mark)
    {
        if (!scene.isLoaded) return;
        var roots = scene.roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], null, mark);
    }

    private void Walk(GameObject go, Rigidbody? body, int mark)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Rigidbody rb && !rb.IsDestroyed) { body = rb; _allBodies.Add(rb); break; }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c.IsDestroyed) continue;
            if (!_known.TryGetValue(c, out var e))
            {
                e = NewEntry(c);
                _known.Add(c, e);
            }
            while (e.stamp == mark) e = e.nextDup ??= NewEntry(c);
            e.body = body;
            e.stamp = mark;
            _order.Add(e);
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i).gameObject, body, mark);
    }

    private ColliderEntry NewEntry(Collider c)
    {
        int id = _freeIds.Count > 0 ? _freeIds.Pop() : _byId.Count;
        var e = new ColliderEntry(c, id);
        if (id == _byId.Count) _byId.Add(e); else _byId[id] = e;
        return e;
    }

    private void Drop(ColliderEntry e)
    {
        _grid.Remove(e);
        if (_known.TryGetValue(e.collider, out var head))
        {
            if (head == e)
            {
                if (e.nextDup != null) _known[e.collider] = e.nextDup;
                else _known.Remove(e.collider);
            }
            else
            {
                var p = head;
                while (p.nextDup != null && p.nextDup != e) p = p.nextDup;
                if (p.nextDup == e) p.nextDup = e.nextDup;
            }
        }
        e.nextDup = null;
        _byId[e.id] = null;
        _freeIds.Push(e.id);
        e.shape = -1;
    }

    // ---- gathering ----

    /// <summary>
    /// Lists this step's shapes, or, later in the same frame and step, moves them to where their objects
    /// are now; a query that reads only the terrains (which answer from their live transforms) skips the moving.
    /// </summary>
    private void Gather(bool force, bool refresh = true)
    {
        int frame = _runtime.Time.frameCount;
        if (!force && frame == _gatheredFrame && _steps == _gatheredStep)
        {
            if (refresh) for (int i = 0; i < _count; i++) Refresh(i);
            return;
        }
        _gatheredFrame = frame;
        _gatheredStep = _steps;
        if (_walkedVersion != _version) Register();
        Snapshot();
    }

    /// <summary>The shapes of the registry's enabled colliders, their bodies' lists and the broad phase's cells.</summary>
    private void Snapshot()
    {
        _bodies.Clear();
        _terrains.Clear();
        _count = 0;
        for (int i = 0; i < _allBodies.Count; i++)
        {
            var b = _allBodies[i];
            if (b.IsDestroyed) continue;
            b.firstShape = b.lastShape = -1;
            _bodies.Add(b);
        }
        if (_shapes.Length < _order.Count) Reserve(_order.Count);
        _worldMin = new Vector3(float.PositiveInfinity);
        _worldMax = new Vector3(float.NegativeInfinity);
        int w = 0;
        for (int i = 0; i < _order.Count; i++)
        {
            var e = _order[i];
            var c = e.collider;
            if (c.IsDestroyed) { Drop(e); continue; }
            _order[w++] = e;
            int last = e.shape;
            e.shape = -1;
            if (!c.enabled) { _grid.Remove(e); continue; }
            int k = _count;
            ref var s = ref _shapes[k];
            if (last == k && e.Settled())
            {
                // Last step's copy, in the same place, of a collider that has not moved: it stands.
                s.body = e.body;
                if (!e.oversized)
                {
                    _worldMin = Vector3.Min(_worldMin, e.lo);
                    _worldMax = Vector3.Max(_worldMax, e.hi);
                }
            }
            else
            {
                bool fresh = e.Current(ref s);
                s.body = e.body;
                if (s.kind == ShapeKind.Terrain)
                {
                    _grid.Remove(e);
                    if (s.terrain == null) continue;
                    _terrains.Add(k);
                }
                else Refile(k, e, fresh);
            }
            e.shape = k;
            _shapeEntry[k] = e;
            _nextOfBody[k] = -1;
            var body = e.body;
            if (body != null)
            {
                if (body.lastShape < 0) body.firstShape = k; else _nextOfBody[body.lastShape] = k;
                body.lastShape = k;
            }
            _count++;
        }
        _order.RemoveRange(w, _order.Count - w);
    }

    private void Reserve(int n)
    {
        int size = Math.Max(n, _shapes.Length * 2);
        Array.Resize(ref _shapes, size);
        Array.Resize(ref _shapeEntry, size);
        Array.Resize(ref _min, size);
        Array.Resize(ref _max, size);
        Array.Resize(ref _nextOfBody, size);
    }

    private void Refresh(int i)
    {
        var e = _shapeEntry[i];
        if (e.Settled()) return;
        ref var s = ref _shapes[i];
        var body = s.body;
        bool fresh = e.Current(ref s);
        s.body = body;
        if (s.kind != ShapeKind.Terrain) Refile(i, e, fresh);
    }

    /// <summary>Files a shape just taken from its collider; one that did not change since it was filed stays where it is.</summary>
    private void Refile(int k, ColliderEntry e, bool fresh)
    {
        if (fresh || !e.boundsCurrent || !e.filed) { File(k, e); return; }
        _min[k] = e.lo;
        _max[k] = e.hi;
        if (!e.oversized)
        {
            _worldMin = Vector3.Min(_worldMin, e.lo);
            _worldMax = Vector3.Max(_worldMax, e.hi);
        }
    }

    /// <summary>Bounds a shape (a little wide, so rounding never hides a touch) and files it where they fall.</summary>
    private void File(int k, ColliderEntry e)
    {
        ref var s = ref _shapes[k];
        Vector3 lo, hi;
        float pad;
        if (s.kind == ShapeKind.Box)
        {
            var ext = s.BoxExtents();
            lo = s.a - ext; hi = s.a + ext;
            // Two boxes whose edges nearly line up are tested on fewer axes, which can see a touch a
            // hair wider than they are.
            pad = 2e-3f * (s.half.X + s.half.Y + s.half.Z);
        }
        else
        {
            float r = MathF.Abs(s.radius);
            lo = Vector3.Min(s.a, s.b) - new Vector3(r); hi = Vector3.Max(s.a, s.b) + new Vector3(r);
            pad = 0;
        }
        var far = Vector3.Max(Vector3.Abs(lo), Vector3.Abs(hi));
        pad += 1e-3f + 1e-5f * MathF.Max(far.X, MathF.Max(far.Y, far.Z));
        lo -= new Vector3(pad); hi += new Vector3(pad);
        _min[k] = lo;
        _max[k] = hi;
        e.lo = lo;
        e.hi = hi;
        e.boundsCurrent = true;
        _grid.Place(e, lo, hi);
        if (!e.oversized)
        {
            _worldMin = Vector3.Min(_worldMin, lo);
            _worldMax = Vector3.Max(_worldMax, hi);
        }
    }

    // ---- broad phase queries ----

    /// <summary>Most cells a query reads before it is cheaper to look at every shape.</summary>
    private int CellBudget => 64 + _count;

    /// <summary>The shapes whose bounds meet a box, by index, into a buffer; the terrains too when asked.</summary>
    private int Near(Vector3 lo, Vector3 hi, ref int[] into, bool terrains)
    {
        int n = 0;
        bool finite = float.IsFinite(lo.X) && float.IsFinite(lo.Z) && float.IsFinite(hi.X) && float.IsFinite(hi.Z);
        int cx0 = ShapeGrid.Cell(lo.X), cz0 = ShapeGrid.Cell(lo.Z), cx1 = ShapeGrid.Cell(hi.X), cz1 = ShapeGrid.Cell(hi.Z);
        if (!finite || (long)(cx1 - cx0 + 1) * (cz1 - cz0 + 1) > CellBudget)
        {
            for (int k = 0; k < _count; k++)
                if (terrains || _shapes[k].kind != ShapeKind.Terrain) Add(ref into, ref n, k);
            return n;
        }
        int stamp = ++_stamp;
        for (int cx = cx0; cx <= cx1; cx++)
            for (int cz = cz0; cz <= cz1; cz++)
                for (int node = _grid.Head(_grid.Bucket(cx, cz)); node >= 0; node = _grid.Next(node))
                {
                    var e = _byId[_grid.EntryOf(node)]!;
                    if (e.stamp == stamp) continue;
                    e.stamp = stamp;
                    int k = e.shape;
                    if (k < 0 || Apart(k, lo, hi)) continue;
                    Add(ref into, ref n, k);
                }
        AddOversized(ref into, ref n, stamp);
        if (terrains) for (int i = 0; i < _terrains.Count; i++) Add(ref into, ref n, _terrains[i]);
        Array.Sort(into, 0, n);
        return n;
    }

    private bool Apart(int k, Vector3 lo, Vector3 hi)
    {
        var a = _min[k];
        var b = _max[k];
        return b.X < lo.X || a.X > hi.X || b.Y < lo.Y || a.Y > hi.Y || b.Z < lo.Z || a.Z > hi.Z;
    }

    private void AddOversized(ref int[] into, ref int n, int stamp)
    {
        var big = _grid.oversized;
        for (int i = 0; i < big.Count; i++)
        {
            var e = big[i];
            if (e.stamp == stamp) continue;
            e.stamp = stamp;
            if (e.shape >= 0) Add(ref into, ref n, e.shape);
        }
    }

    private static void Add(ref int[] into, ref int n, int k)
    {
        if (n == into.Length) Array.Resize(ref into, n * 2);
        into[n++] = k;
    }

    /// <summary>Every shape a ray could meet within a distance, terrains included, by index.</summary>
    private int AlongRay(Vector3 o, Vector3 d, float maxDistance, ref int[] into)
    {
        int n = 0;
        if (!float.IsFinite(o.X) || !float.IsFinite(o.Y) || !float.IsFinite(o.Z) || !float.IsFinite(d.X) || !float.IsFinite(d.Y)
            || !float.IsFinite(d.Z) || float.IsNaN(maxDistance))
            return Everything(ref into);
        int stamp = ++_stamp;
        // The part of the ray over the ground the filed shapes cover, a metre wider.
        float lo = 0, hi = maxDistance;
        if (_worldMin.X > _worldMax.X || !Clip(o.X, d.X, _worldMin.X - 1, _worldMax.X + 1, ref lo, ref hi) || !Clip(o.Z, d.Z, _worldMin.Z - 1, _worldMax.Z + 1, ref lo, ref hi))
            hi = -1;
        if (lo <= hi)
        {
            float ax = At(o.X, d.X, lo), az = At(o.Z, d.Z, lo), bx = At(o.X, d.X, hi), bz = At(o.Z, d.Z, hi);
            const float m = 1e-3f;
            bool alongX = MathF.Abs(bx - ax) >= MathF.Abs(bz - az);
            // Walk the strips across the ray's main direction; in each, the cells the ray crosses there.
            float u0 = alongX ? ax : az, u1 = alongX ? bx : bz, v0 = alongX ? az : ax, v1 = alongX ? bz : bx;
            if (u0 > u1) { (u0, u1) = (u1, u0); (v0, v1) = (v1, v0); }
            int s0 = ShapeGrid.Cell(u0 - m), s1 = ShapeGrid.Cell(u1 + m);
            if ((long)s1 - s0 + 1 > CellBudget) return Everything(ref into);
            float slope = u1 > u0 ? (v1 - v0) / (u1 - u0) : 0;
            int cells = 0;
            for (int strip = s0; strip <= s1; strip++)
            {
                float from = MathF.Max(u0, strip * ShapeGrid.CellSize), to = MathF.Min(u1, (strip + 1) * ShapeGrid.CellSize);
                if (from > to) { from = u0; to = u1; }
                float va = v0 + (from - u0) * slope, vb = v0 + (to - u0) * slope;
                int c0 = ShapeGrid.Cell(MathF.Min(va, vb) - m), c1 = ShapeGrid.Cell(MathF.Max(va, vb) + m);
                cells += c1 - c0 + 1;
                if (cells > CellBudget) return Everything(ref into);
                for (int c = c0; c <= c1; c++)
                {
                    int bucket = alongX ? _grid.Bucket(strip, c) : _grid.Bucket(c, strip);
                    for (int node = _grid.Head(bucket); node >= 0; node = _grid.Next(node))
                    {
                        var e = _byId[_grid.EntryOf(node)]!;
                        if (e.stamp == stamp) continue;
                        e.stamp = stamp;
                        int k = e.shape;
                        if (k < 0 || Misses(k, o, d, maxDistance)) continue;
                        Add(ref into, ref n, k);
                    }
                }
            }
        }
        AddOversized(ref into, ref n, stamp);
        for (int i = 0; i < _terrains.Count; i++) Add(ref into, ref n, _terrains[i]);
        Array.Sort(into, 0, n);
        return n;
    }

    // A ray that does not move over the ground stays where it starts however far it goes.
    private static float At(float o, float d, float t) => d == 0 ? o : o + d * t;

    private int Everything(ref int[] into)
    {
        int n = 0;
        for (int k = 0; k < _count; k++) Add(ref into, ref n, k);
        return n;
    }

    /// <summary>Narrows a ray's span to where one of its coordinates lies between two values; false if never.</summary>
    private static bool Clip(float o, float d, float min, float max, ref float lo, ref float hi)
    {
        if (d == 0) return o >= min && o <= max;
        float t1 = (min - o) / d, t2 = (max - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > lo) lo = t1;
        if (t2 < hi) hi = t2;
        return lo <= hi;
    }

    private bool Misses(int k, Vector3 o, Vector3 d, float maxDistance)
    {
        float lo = 0, hi = maxDistance;
        var a = _min[k];
        var b = _max[k];
        return !Clip(o.X, d.X, a.X, b.X, ref lo, ref hi) || !Clip(o.Y, d.Y, a.Y, b.Y, ref lo, ref hi) || !Clip(o.Z, d.Z, a.Z, b.Z, ref lo, ref hi);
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
        for (int i = body.firstShape; i >= 0; i = _nextOfBody[i])
        {
            var s = _shapes[i];
            if (s.collider.isTrigger || s.kind == ShapeKind.Terrain) continue;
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
        for (int k = body.firstShape; k >= 0; k = _nextOfBody[k])
        {
            ref var s = ref _shapes[k];
            s.a += move; s.b += move;
            if (s.kind == ShapeKind.Terrain) continue;
            var e = _shapeEntry[k];
            File(k, e);
            e.boundsCurrent = false;
        }
        _shifts++;
    }

    private static bool Dynamic(Rigidbody? b) => b != null && !b.isKinematic;

    private void Collide()
    {
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            if (_shapes[i].body == null || _shapes[i].kind == ShapeKind.Terrain) continue;
            // Only the shapes near this one can touch it; they come in index order, as a full scan meets them.
            int shifts = _shifts;
            int m = Near(_min[i], _max[i], ref _pairCand, terrains: false);
            for (int c = 0; c < m; c++)
            {
                int j = _pairCand[c];
                if (j == i) continue;
                var y = _shapes[j];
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
                if (_shifts != shifts)
                {
                    // The push moved shapes: find the neighbours again from where they are now, past this pair.
                    shifts = _shifts;
                    m = Near(_min[i], _max[i], ref _pairCand, terrains: false);
                    int next = 0;
                    while (next < m && _pairCand[next] <= j) next++;
                    c = next - 1;
                }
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
        int m = AlongRay(origin, d, maxDistance, ref _cand);
        for (int c = 0; c < m; c++)
        {
            var s = _shapes[_cand[c]];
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

    /// <summary>
    /// Where a ball of this radius moved from one point toward another stops: just short of the first
    /// thing it would touch (see <see cref="SphereCast"/>), or the far point when the way is clear.
    /// Cameras use it to stay on the near side of walls and ceilings.
    /// </summary>
    public Vector3 SweepTo(Vector3 from, Vector3 to, float radius, Transform? ignore = null)
    {
        var way = to - from;
        float length = way.Length();
        if (length < 1e-4f) return to;
        var dir = way / length;
        if (!SphereCast(from, radius, dir, out var hit, length, ignore)) return to;
        return from + dir * MathF.Max(0, hit.distance - 0.02f);
    }

    /// <summary>
    /// Sweeps a ball of <paramref name="radius"/> from <paramref name="origin"/> along a direction and
    /// reports the first solid, unmoving collider it would touch: static shapes and kinematic bodies;
    /// triggers and bodies that physics moves are passed through, and so is everything under
    /// <paramref name="ignore"/>. A shape the ball already overlaps where it starts is left out, so a
    /// sweep that starts against a wall can still leave it. The hit distance is how far the centre of
    /// the ball travels before touching; box corners are taken as square, which stops it a little early.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, Transform? ignore = null)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0) || !float.IsFinite(maxDistance)) return false;
        Gather(force: false);
        var d = Vector3.Normalize(direction);
        radius = MathF.Max(0, radius);
        var end = origin + d * maxDistance;
        var reach = new Vector3(radius + 1e-3f);
        int m = Near(Vector3.Min(origin, end) - reach, Vector3.Max(origin, end) + reach, ref _cand, terrains: true);
        float best = maxDistance;
        bool found = false;
        for (int c = 0; c < m; c++)
        {
            var s = _shapes[_cand[c]];
            if (s.collider.isTrigger || Dynamic(s.body)) continue;
            if (ignore != null && s.collider.transform.IsChildOf(ignore)) continue;
            float t; Vector3 n;
            switch (s.kind)
            {
                case ShapeKind.Capsule:
                {
                    var grown = s;
                    grown.radius += radius;
                    if (Vector3.Distance(Contact.ClosestOnSegment(s.a, s.b, origin), origin) < grown.radius) continue;
                    if (!Raycasts.Capsule(origin, d, grown, out t) || t > best) continue;
                    var p = origin + d * t;
                    n = p - Contact.ClosestOnSegment(s.a, s.b, p);
                    n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -d;
                    break;
                }
                case ShapeKind.Box:
                {
                    var grown = s;
                    grown.half += new Vector3(radius);
                    var local = Vector3.Abs(Vector3.Transform(origin - s.a, Quaternion.Inverse(s.rotation)));
                    if (local.X < grown.half.X && local.Y < grown.half.Y && local.Z < grown.half.Z) continue;
                    if (!Raycasts.Box(origin, d, grown, out t, out n) || t > best) continue;
                    break;
                }
                default:
                {
                    // The ball's lowest point against the ground.
                    var foot = origin - new Vector3(0, radius, 0);
                    if (Covers(s.terrain!, foot) && foot.Y <= s.terrain!.HeightAt(foot)) continue;
                    if (!Raycasts.Terrain(foot, d, s.terrain!, best, out t) || t > best) continue;
                    n = Vector3.UnitY;
                    break;
                }
            }
            best = t;
            found = true;
            hit = new RaycastHit { collider = s.collider, distance = t, point = origin + d * t - n * radius, normal = n };
        }
        return found;
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        Gather(force: false);
        var probe = new WorldShape { kind = ShapeKind.Capsule, a = center, b = center, radius = radius };
        var far = Vector3.Abs(center);
        var reach = new Vector3(MathF.Abs(radius) + 1e-3f + 1e-5f * MathF.Max(far.X, MathF.Max(far.Y, far.Z)));
        int m = Near(center - reach, center + reach, ref _cand, terrains: true);
        for (int c = 0; c < m; c++)
        {
            var s = _shapes[_cand[c]];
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
