using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Castaway.Bench;

/// <summary>
/// A steady-state frame as the window runs it while the player holds the mouse over the menu: the frame,
/// then the layout the renderer draws from, with the pointer moving across buttons; and the layout alone
/// of a screen that holds still, which is what the kept layout saves.
/// </summary>
[MemoryDiagnoser]
public class UIFrameBenchmark
{
    private BenchWorld _world = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld(behaviours: 1000, tweens: 500);
        _world.Runtime.Input.SetMouseButton(true);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void FrameWithPointerHeld()
    {
        var input = _world.Runtime.Input;
        _step = (_step + 1) % 600;
        input.mousePosition = new Vector2(40 + _step * 2, 75 + _step % 6 * 100);
        _world.Runtime.UI.PointerMoved(input.mousePosition);
        _world.Frame();
        _world.Runtime.UI.Layout();
    }

    [Benchmark]
    public int LayoutOfAStillScreen() => _world.Runtime.UI.Layout().Count;
}
