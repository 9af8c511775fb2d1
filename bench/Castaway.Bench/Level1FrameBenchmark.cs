using BenchmarkDotNet.Attributes;

namespace Castaway.Bench;

/// <summary>
/// One headless frame of the real game: "Gameplay1" with level 1 started, past its opening fly-over,
/// the player walking to and fro across the island while the HUD, bars, countdown and props run.
/// </summary>
[MemoryDiagnoser]
public class Level1FrameBenchmark : LevelFrame
{
    // Through the fly-over and the delayed start steps, then a few seconds of walking to settle.
    [GlobalSetup]
    public void Setup() => StartLevel(level: 1, settleSeconds: 5);

    [Benchmark]
    public void Frame() => WalkFrame();
}
