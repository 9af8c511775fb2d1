using System.Numerics;
using BenchmarkDotNet.Attributes;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Physics;

namespace Castaway.Bench;

/// <summary>
/// One headless frame of the busiest hunting level: level 4 past its fly-over with the spear out,
/// three deer and two wolves patrolling, and four spears always in the air (each one that lands is
/// thrown up again from above the meadow, so no frame makes a new one).
/// </summary>
[MemoryDiagnoser]
public class HuntFrameBenchmark : LevelFrame
{
    private readonly List<Rigidbody> _spears = new();

    [GlobalSetup]
    public void Setup()
    {
        var handler = StartLevel(level: 4, settleSeconds: 5);
        UIManager.instance!.OnWoodBtnClick();
        var thrower = handler.CurrentLevel.Player!.GetComponent<throwg>()!;
        for (int i = 0; i < 4; i++) thrower.throwGrenadeBTN();
        Tick();
        foreach (var go in Runtime.AllObjects())
            if (go.name == "ThrownSpear" && go.activeSelf && go.GetComponent<Rigidbody>() is { } body) _spears.Add(body);
        // Settle: paths planned, effects pooled, the first landings made.
        for (int i = 0; i < 600; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        for (int i = 0; i < _spears.Count; i++)
        {
            var s = _spears[i];
            if (!s.grounded && s.velocity.LengthSquared() > 0.01f) continue;
            // Up again from over the meadow's edge, away from the animals.
            s.transform.position = new Vector3(6 + i, 12, -36);
            s.velocity = new Vector3(0.5f, 6, 0.5f);
        }
        Tick();
    }
}
