using System.Numerics;

namespace Castaway.Platform.Physics;

/// <summary>
/// The broad phase: colliders filed by the square cells (over X and Z) their bounds cover, in a hashed
/// table of cells, so a query looks only at the colliders near it. A collider whose bounds cover too
/// many cells (a sea-wide trigger) or are not finite goes on a short list every query reads. Filing
/// reuses its nodes, so a steady world files and refiles without allocating.
/// </summary>
internal sealed class ShapeGrid
{
    public const float CellSize = 4f;
    /// <summary>Most cells a collider is filed in; bigger ones go on the oversized list.</summary>
    private const int MaxCells = 64;

    private int[] _heads = NewHeads(1024);
    private int _mask = 1023;
    private int[] _nodeEntry = new int[1024], _nodeNext = new int[1024];
    private int _nodes, _free = -1, _filed;
    public readonly List<ColliderEntry> oversized = new();
    private readonly List<ColliderEntry?> _byId;

    public ShapeGrid(List<ColliderEntry?> byId) { _byId = byId; }

    private static int[] NewHeads(int n)
    {
        var h = new int[n];
        Array.Fill(h, -1);
        return h;
    }

    /// <summary>The cell holding a coordinate; far-off and NaN coordinates land on a border cell.</summary>
    public static int Cell(float v)
    {
        float c = v / CellSize;
        if (!(c > -1e6f)) c = -1e6f;
        if (!(c < 1e6f)) c = 1e6f;
        return (int)MathF.Floor(c);
    }

    public int Bucket(int cx, int cz) => (int)((uint)(cx * 73856093 ^ cz * 19349663) & (uint)_mask);
    public int Head(int bucket) => _heads[bucket];
    public int Next(int node) => _nodeNext[node];
    public int EntryOf(int node) => _nodeEntry[node];

    /// <summary>Files an entry under the cells of its bounds, moving it only when they changed.</summary>
    public void Place(ColliderEntry e, Vector3 min, Vector3 max)
    {
        bool finite = float.IsFinite(min.X) && float.IsFinite(min.Z) && float.IsFinite(max.X) && float.IsFinite(max.Z)
            && float.IsFinite(min.Y) && float.IsFinite(max.Y);
        int cx0 = Cell(min.X), cz0 = Cell(min.Z), cx1 = Cell(max.X), cz1 = Cell(max.Z);
        bool big = !finite || (long)(cx1 - cx0 + 1) * (cz1 - cz0 + 1) > MaxCells;
        if (e.filed)
        {
            if (big && e.oversized) return;
            if (!big && !e.oversized && e.cx0 == cx0 && e.cz0 == cz0 && e.cx1 == cx1 && e.cz1 == cz1) return;
            Remove(e);
        }
        if (big) { e.filed = true; e.oversized = true; oversized.Add(e); return; }
        if ((_filed + 1) * 2 > _heads.Length) Grow();
        e.filed = true;
        e.oversized = false;
        e.cx0 = cx0; e.cz0 = cz0; e.cx1 = cx1; e.cz1 = cz1;
        _filed++;
        for (int cx = cx0; cx <= cx1; cx++)
            for (int cz = cz0; cz <= cz1; cz++)
                Link(Bucket(cx, cz), e.id);
    }

    public void Remove(ColliderEntry e)
    {
        if (!e.filed) return;
        e.filed = false;
        if (e.oversized) { oversized.Remove(e); return; }
        _filed--;
        for (int cx = e.cx0; cx <= e.cx1; cx++)
            for (int cz = e.cz0; cz <= e.cz1; cz++)
                Unlink(Bucket(cx, cz), e.id);
    }

    private void Link(int bucket, int id)
    {
        int n;
        if (_free >= 0) { n = _free; _free = _nodeNext[n]; }
        else
        {
            if (_nodes == _nodeEntry.Length)
            {
                Array.Resize(ref _nodeEntry, _nodes * 2);
                Array.Resize(ref _nodeNext, _nodes * 2);
            }
            n = _nodes++;
        }
        _nodeEntry[n] = id;
        _nodeNext[n] = _heads[bucket];
        _heads[bucket] = n;
    }

    private void Unlink(int bucket, int id)
    {
        int prev = -1;
        for (int n = _heads[bucket]; n >= 0; prev = n, n = _nodeNext[n])
        {
            if (_nodeEntry[n] != id) continue;
            if (prev < 0) _heads[bucket] = _nodeNext[n]; else _nodeNext[prev] = _nodeNext[n];
            _nodeNext[n] = _free;
            _free = n;
            return;
        }
    }

    /// <summary>Doubles the table as colliders come, so buckets stay short, and files every entry in it again.</summary>
    private void Grow()
    {
        _heads = NewHeads(_heads.Length * 2);
        _mask = _heads.Length - 1;
        _nodes = 0;
        _free = -1;
        foreach (var e in _byId)
        {
            if (e == null || !e.filed || e.oversized) continue;
            for (int cx = e.cx0; cx <= e.cx1; cx++)
                for (int cz = e.cz0; cz <= e.cz1; cz++)
                    Link(Bucket(cx, cz), e.id);
        }
    }
}
