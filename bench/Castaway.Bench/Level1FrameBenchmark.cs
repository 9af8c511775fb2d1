using BenchmarkDotNet.Attributes;
using Castaway.Game;
using Castaway.Platform;

namespace Castaway.Bench;

/// <summary>
/// One headless frame of the real game: "Gameplay1" with level 1 started, past its opening fly-over,
/// the player walking to and fro across the island while the HUD, bars, countdown and props run.
/// </summary>
[MemoryDiagnoser]
public class Level1FrameBenchmark
{
    private const float FrameTime = 1f / 60f;
    /// <summary>Frames of walking one way before turning back, so the walk stays on the island.</summary>
    private const int Leg = 150;

    private readonly ManualClock _clock = new();
    private Runtime _runtime = null!;
    private string _dataDir = "";
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "castaway-bench-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(_dataDir);
        _runtime = GameBoot.Create(GameBoot.FindContentDir(FindGameRoot()), _dataDir, _clock, logToStdErr: false);
        GameBoot.StartLevel(_runtime, level: 1, mode: 0, character: 0);
        Tick();
        Tick();
        var handler = GamePlayHandler.instance ?? throw new InvalidOperationException("Gameplay1 has no gameplay handler");
        // Through the fly-over and the delayed start steps, then a few seconds of walking to settle.
        int frames = (int)((handler.CamLength + 5) / FrameTime);
        for (int i = 0; i < frames; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        var input = _runtime.Input;
        bool forward = _frame / Leg % 2 == 0;
        input.SetKey(Key.W, forward);
        input.SetKey(Key.S, !forward);
        // The level would end by its countdown or by hunger long before the measuring ends: keep it running.
        if (_frame % 600 == 0) KeepLevelRunning();
        _frame++;
        Tick();
    }

    private void Tick()
    {
        _clock.Advance(FrameTime);
        _runtime.Tick();
    }

    private static void KeepLevelRunning()
    {
        if (TimerScript.instance != null) TimerScript.instance.timeLeft = 200;
        var ui = UIManager.instance;
        if (ui == null) return;
        if (ui.HealthCompImg != null) ui.HealthCompImg.fillAmount = 1;
        if (ui.FoodCompImg != null) ui.FoodCompImg.fillAmount = 1;
        if (ui.WaterCompImg != null) ui.WaterCompImg.fillAmount = 1;
    }

    /// <summary>The repository folder, found upward from where BenchmarkDotNet runs its copy of this program.</summary>
    internal static string FindGameRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "content", "scenes", "Gameplay1.json"))) return d.FullName;
        throw new DirectoryNotFoundException("the game's content (content/scenes/Gameplay1.json) was not found");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }
}
