using BenchmarkDotNet.Attributes;

namespace Castaway.Bench;

/// <summary>One headless frame of each of the fourteen levels, the player walking to and fro past the fly-over.</summary>
[MemoryDiagnoser]
public class EveryLevelFrameBenchmark : LevelFrame
{
    [Params(0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13)]
    public int Level;

    [GlobalSetup]
    public void Setup() => StartLevel(Level, settleSeconds: 5);

    [Benchmark]
    public void Frame() => WalkFrame();
}
