using System.Numerics;
using BenchmarkDotNet.Attributes;
using Castaway.Platform;
using Castaway.Platform.Physics;
using Castaway.Platform.Render;

namespace Castaway.Bench;

/// <summary>
/// One physics step, with its raycasts, over a field of colliders that grows with <see cref="Colliders"/>:
/// on a flat ground, one collider every 3 m in rows, each tenth of them (by turns) four static boxes
/// turned at angles, three static balls, a trigger zone, a kinematic walker circling through its
/// neighbours' zones and boxes, and a dynamic ball resting on the ground. Each step also casts sixteen
/// rays: short ones out from walkers (as the camera does), rays straight down onto the field (as the
/// ground checks do) and two long ones across it.
/// </summary>
[MemoryDiagnoser]
public class PhysicsScalingBenchmark
{
    private const float Spacing = 3f;

    [Params(100, 1_000, 10_000)]
    public int Colliders;

    private BenchWorld _world = null!;
    private PhysicsWorld _physics = null!;
    private readonly List<Transform> _walkers = new();
    private readonly List<Vector3> _homes = new();
    private int _side, _step;

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld(behaviours: 0, tweens: 0);
        var rt = _world.Runtime;
        _side = (int)MathF.Ceiling(MathF.Sqrt(Colliders));
        float extent = _side * Spacing + 40;

        var ground = rt.CreateObject("Ground");
        ground.SetActive(false);
        var terrain = ground.AddComponent<Terrain>();
        terrain.extent = extent;
        terrain.resolution = 65;
        terrain.islandRadius = extent;
        terrain.hillHeight = 0;
        ground.AddComponent<TerrainCollider>();
        ground.transform.position = new Vector3(_side * Spacing / 2, 0, _side * Spacing / 2);
        ground.SetActive(true);
        const float level = 0.4f;

        for (int i = 0; i < Colliders; i++)
        {
            var at = new Vector3(i % _side * Spacing, level, i / _side * Spacing);
            var go = rt.CreateObject("C" + i);
            switch (i % 10)
            {
                case 0: case 1: case 2: case 3:
                    go.transform.position = at + new Vector3(0, 0.75f, 0);
                    go.transform.rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, 0, 0);
                    go.AddComponent<BoxCollider>().size = new Vector3(1.5f);
                    break;
                case 4: case 5: case 6:
                    go.transform.position = at + new Vector3(0, 0.6f, 0);
                    go.AddComponent<SphereCollider>().radius = 0.6f;
                    break;
                case 7:
                    go.transform.position = at + new Vector3(0, 1, 0);
                    var zone = go.AddComponent<BoxCollider>();
                    zone.size = new Vector3(2);
                    zone.isTrigger = true;
                    break;
                case 8:
                    go.transform.position = at;
                    go.AddComponent<Rigidbody>().isKinematic = true;
                    var body = go.AddComponent<CapsuleCollider>();
                    body.center = new Vector3(0, 0.9f, 0);
                    body.radius = 0.4f;
                    body.height = 1.8f;
                    _walkers.Add(go.transform);
                    _homes.Add(at);
                    break;
                default:
                    go.transform.position = at + new Vector3(0, 0.5f, 0);
                    go.AddComponent<Rigidbody>();
                    go.AddComponent<SphereCollider>().radius = 0.5f;
                    break;
            }
        }
        _physics = Physics.For(rt);
        // Two full turns of the walkers: every pair and list has met its largest size.
        for (int i = 0; i < 240; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int Step()
    {
        // The walkers go round a 2 m circle once every 120 steps, each a little ahead of the last.
        for (int i = 0; i < _walkers.Count; i++)
        {
            float a = (_step + i * 7) % 120 / 120f * MathF.Tau;
            _walkers[i].position = _homes[i] + new Vector3(MathF.Cos(a) * 2, 0, MathF.Sin(a) * 2);
        }
        _step++;
        _physics.FixedStep(0.02f);
        int hits = 0;
        float width = _side * Spacing;
        for (int r = 0; r < 16; r++)
        {
            bool hit;
            if (r < 8 && _walkers.Count > 0)
            {
                var from = _walkers[(r * 31 + _step) % _walkers.Count].position + new Vector3(0, 1.6f, 0);
                float a = r * 0.8f;
                hit = _physics.Raycast(from, new Vector3(MathF.Cos(a), -0.2f, MathF.Sin(a)), out _, 4.5f);
            }
            else if (r < 14)
            {
                var from = new Vector3((r * 37 + _step) % 100 / 100f * width, 10, (r * 53 + _step * 3) % 100 / 100f * width);
                hit = _physics.Raycast(from, -Vector3.UnitY, out _);
            }
            else
            {
                var from = new Vector3(-5, 1, (r - 13) * width / 3);
                hit = _physics.Raycast(from, Vector3.UnitX, out _, 30f);
            }
            if (hit) hits++;
        }
        return hits;
    }
}
