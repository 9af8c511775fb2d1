using System.Numerics;
using Castaway.Platform.Render;

namespace Castaway.Platform.Navigation;

/// <summary>
/// A walkability grid over the active terrain at half its sample spacing, with A* between cells and
/// straight lines where the ground between two points is clear. The ground (terrain, water, blocked
/// circles, decks) is worked out again when the terrain or a deck changes; an obstacle shown, hidden,
/// moved or destroyed changes only the cells it covers.
/// </summary>
internal sealed class NavGrid
{
    private readonly Runtime _runtime;
    private Terrain? _terrain;
    private bool _dirty = true;
    private bool[] _walkable = Array.Empty<bool>();
    // The ground alone, and how many obstacles cover each cell: a cell is walkable when its ground is and none does.
    private bool[] _ground = Array.Empty<bool>();
    private int[] _covers = Array.Empty<int>();
    private int _size;
    private float _cell, _originX, _originZ;
    // Search scratch, reused by every query.
    private float[] _g = Array.Empty<float>();
    private int[] _from = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int _stamp;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _cells = new();

    /// <summary>Where an obstacle was marked on the grid, so it can be taken off again wherever it is now.</summary>
    private readonly record struct Footprint(float x, float z, float radius);

    private readonly Dictionary<NavObstacle, Footprint> _marked = new();
    private readonly List<NavObstacle> _markedList = new();
    private readonly HashSet<NavObstacle> _changed = new();
    private List<NavSurface> _surfaces = new();

    public NavGrid(Runtime runtime) { _runtime = runtime; }

    /// <summary>The ground itself changed (a deck, the terrain): everything is worked out again when next asked.</summary>
    public void Invalidate() => _dirty = true;

    /// <summary>An obstacle was shown, hidden or destroyed: its cells are marked again when next asked.</summary>
    public void ObstacleChanged(NavObstacle obstacle) => _changed.Add(obstacle);

    public void EnsureCurrent()
    {
        var terrain = FindTerrain();
        if (terrain != _terrain) { _terrain = terrain; _dirty = true; }
        if (_dirty) { Build(); return; }
        if (_size == 0) { _changed.Clear(); return; }
        // Hiding an object does not always reach its behaviours' OnDisable, so look for gone obstacles here;
        // and as a whole rebuild would, take every marked obstacle where it stands now once anything changed.
        bool any = _changed.Count > 0;
        for (int i = 0; i < _markedList.Count; i++)
            if (_markedList[i].IsDestroyed || !_markedList[i].isActiveAndEnabled) { any = true; break; }
        if (!any) return;
        for (int i = 0; i < _markedList.Count; i++) _changed.Add(_markedList[i]);
        foreach (var ob in _changed)
        {
            bool wanted = !ob.IsDestroyed && ob.isActiveAndEnabled;
            bool marked = _marked.TryGetValue(ob, out var was);
            var now = wanted ? FootprintOf(ob) : default;
            if (marked && wanted && was == now) continue;
            if (marked) { Mark(was, -1); _marked.Remove(ob); }
            if (wanted) { Mark(now, +1); _marked[ob] = now; }
        }
        _changed.Clear();
        _markedList.Clear();
        foreach (var ob in _marked.Keys) _markedList.Add(ob);
    }

    private int _lookedFrame = -1;

    private Terrain? FindTerrain()
    {
        if (_terrain != null && !_terrain.IsDestroyed && _terrain.gameObject.activeInHierarchy) return _terrain;
        // Searching the scene is slow; once a frame is enough to notice a terrain shown or hidden.
        int frame = _runtime.Time.frameCount;
        if (frame == _lookedFrame) return null;
        _lookedFrame = frame;
        return _runtime.FindObjectOfType<Terrain>();
    }

    public bool HasTerrain => _terrain != null;

    private void Build()
    {
        _dirty = false;
        _changed.Clear();
        _marked.Clear();
        _markedList.Clear();
        if (_terrain == null) { _size = 0; return; }
        _size = _terrain.resolution * 2 - 1;
        _cell = _terrain.CellSize / 2;
        var o = _terrain.transform.position;
        _originX = o.X - _terrain.extent / 2;
        _originZ = o.Z - _terrain.extent / 2;
        int n = _size * _size;
        if (_walkable.Length != n)
        {
            _walkable = new bool[n]; _ground = new bool[n]; _covers = new int[n];
            _g = new float[n]; _from = new int[n]; _seen = new int[n];
        }
        _surfaces = _runtime.FindObjectsOfType<NavSurface>();
        _surfaces.RemoveAll(d => !d.enabled);
        for (int z = 0; z < _size; z++)
            for (int x = 0; x < _size; x++)
            {
                int i = z * _size + x;
                _walkable[i] = _ground[i] = GroundWalkable(CellCentre(x, z));
                _covers[i] = 0;
            }
        foreach (var ob in _runtime.FindObjectsOfType<NavObstacle>())
        {
            if (!ob.enabled) continue;
            var f = FootprintOf(ob);
            Mark(f, +1);
            _marked[ob] = f;
            _markedList.Add(ob);
        }
    }

    private static Footprint FootprintOf(NavObstacle ob)
    {
        var c = ob.transform.position;
        return new Footprint(c.X, c.Z, ob.radius);
    }

    /// <summary>Adds or takes away one obstacle's cover over the cells whose centres lie inside its circle.</summary>
    private void Mark(Footprint f, int delta)
    {
        int x0 = Math.Max(0, (int)MathF.Floor((f.x - f.radius - _originX) / _cell)), x1 = Math.Min(_size - 1, (int)MathF.Ceiling((f.x + f.radius - _originX) / _cell));
        int z0 = Math.Max(0, (int)MathF.Floor((f.z - f.radius - _originZ) / _cell)), z1 = Math.Min(_size - 1, (int)MathF.Ceiling((f.z + f.radius - _originZ) / _cell));
        float r2 = f.radius * f.radius;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = _originX + x * _cell - f.x, dz = _originZ + z * _cell - f.z;
                if (dx * dx + dz * dz > r2) continue;
                int i = z * _size + x;
                _covers[i] += delta;
                _walkable[i] = _ground[i] && _covers[i] == 0;
            }
    }

    private bool GroundWalkable(Vector3 p)
    {
        var t = _terrain!;
        if (!OnDeck(p, out _) && t.HeightAt(p) <= NavMesh.WaterLevel + t.transform.position.Y) return false;
        var o = t.transform.position;
        foreach (var b in t.blocked)
        {
            float dx = p.X - (o.X + b.X), dz = p.Z - (o.Z + b.Y);
            if (dx * dx + dz * dz <= b.Z * b.Z) return false;
        }
        return true;
    }

    private Vector3 CellCentre(int x, int z)
    {
        var p = new Vector3(_originX + x * _cell, 0, _originZ + z * _cell);
        p.Y = GroundY(p);
        return p;
    }

    private bool CellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Round((p.X - _originX) / _cell);
        z = (int)MathF.Round((p.Z - _originZ) / _cell);
        return x >= 0 && z >= 0 && x < _size && z < _size;
    }

    private bool WalkableCell(int x, int z) => x >= 0 && z >= 0 && x < _size && z < _size && _walkable[z * _size + x];

    public bool Walkable(Vector3 p)
    {
        if (_terrain == null) return true;
        return CellOf(p, out int x, out int z) && _walkable[z * _size + x];
    }

    /// <summary>Ground height under a point (a deck over it counts); without a terrain the point's own height.</summary>
    public float GroundY(Vector3 p)
    {
        if (_terrain == null) return p.Y;
        float h = _terrain.HeightAt(p);
        return OnDeck(p, out float top) ? MathF.Max(h, top) : h;
    }

    private bool OnDeck(Vector3 p, out float top)
    {
        top = float.MinValue;
        bool over = false;
        foreach (var d in _surfaces)
            if (!d.IsDestroyed && d.Over(p, out float t) && t > top) { top = t; over = true; }
        return over;
    }

    public bool Nearest(Vector3 p, float maxDistance, out Vector3 hit)
    {
        if (_terrain == null) { hit = p; return true; }
        CellOf(p, out int cx, out int cz);
        int reach = (int)MathF.Ceiling(maxDistance / _cell);
        float best = float.MaxValue;
        hit = p;
        bool found = false;
        // Rings outward; the first ring with a hit holds the nearest cell to within a cell.
        for (int r = 0; r <= reach && !found; r++)
            for (int z = cz - r; z <= cz + r; z++)
                for (int x = cx - r; x <= cx + r; x++)
                {
                    if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != r || !WalkableCell(x, z)) continue;
                    var c = CellCentre(x, z);
                    float d = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z);
                    if (d < best && d <= maxDistance * maxDistance + _cell * _cell) { best = d; hit = c; found = true; }
                }
        if (found && Walkable(p)) hit = new Vector3(p.X, GroundY(p), p.Z);
        return found;
    }

    /// <summary>Whether every cell under the straight line between two points is walkable.</summary>
    public bool Clear(Vector3 a, Vector3 b)
    {
        if (_terrain == null) return true;
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (_cell * 0.5f)));
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps;
            if (!Walkable(new Vector3(a.X + dx * t, 0, a.Z + dz * t))) return false;
        }
        return true;
    }

    public bool FindPath(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        if (_terrain == null)
        {
            corners.Add(start); corners.Add(end);
            return true;
        }
        if (!Nearest(start, 6f, out var s) || !Nearest(end, 12f, out var e)) return false;
        corners.Add(s);
        if (Clear(s, e)) { corners.Add(e); return true; }
        if (!AStar(s, e)) { corners.Clear(); return false; }
        // Keep only the cells where the straight way is blocked, so agents walk lines, not stairs.
        var anchor = s;
        for (int i = 1; i < _cells.Count; i++)
        {
            var next = CellCentre(_cells[i] % _size, _cells[i] / _size);
            if (!Clear(anchor, next))
            {
                var prev = CellCentre(_cells[i - 1] % _size, _cells[i - 1] / _size);
                corners.Add(prev);
                anchor = prev;
            }
        }
        corners.Add(e);
        return true;
    }

    private bool AStar(Vector3 s, Vector3 e)
    {
        _cells.Clear();
        CellOf(s, out int sx, out int sz);
        CellOf(e, out int ex, out int ez);
        int start = sz * _size + sx, goal = ez * _size + ex;
        _stamp++;
        _open.Clear();
        _g[start] = 0; _from[start] = -1; _seen[start] = _stamp;
        _open.Enqueue(start, Heuristic(sx, sz, ex, ez));
        while (_open.TryDequeue(out int cur, out float f))
        {
            if (cur == goal)
            {
                for (int c = goal; c != -1; c = _from[c]) _cells.Add(c);
                _cells.Reverse();
                return true;
            }
            int cx = cur % _size, cz = cur / _size;
            float gCur = _g[cur];
            if (f - Heuristic(cx, cz, ex, ez) > gCur + 1e-3f) continue; // a stale entry
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!WalkableCell(nx, nz)) continue;
                    // No cutting corners past a blocked cell.
                    if (dx != 0 && dz != 0 && (!WalkableCell(cx + dx, cz) || !WalkableCell(cx, cz + dz))) continue;
                    int n = nz * _size + nx;
                    float g = gCur + (dx != 0 && dz != 0 ? 1.4142f : 1f);
                    if (_seen[n] == _stamp && _g[n] <= g) continue;
                    _seen[n] = _stamp; _g[n] = g; _from[n] = cur;
                    _open.Enqueue(n, g + Heuristic(nx, nz, ex, ez));
                }
        }
        return false;
    }

    private static float Heuristic(int x, int z, int ex, int ez)
    {
        int dx = Math.Abs(x - ex), dz = Math.Abs(z - ez);
        return Math.Max(dx, dz) + 0.4142f * Math.Min(dx, dz);
    }
}
