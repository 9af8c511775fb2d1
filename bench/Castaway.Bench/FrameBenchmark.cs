using BenchmarkDotNet.Attributes;

namespace Castaway.Bench;

/// <summary>One steady-state frame: a thousand updating behaviours and five hundred endless tweens.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private BenchWorld _world = null!;

    /// <summary>Behaviours that also have a repeating delayed call and a running routine.</summary>
    [Params(0, 200)]
    public int Timers;

    [GlobalSetup]
    public void Setup() => _world = new BenchWorld(behaviours: 1000, tweens: 500, timers: Timers);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Frame();
}
