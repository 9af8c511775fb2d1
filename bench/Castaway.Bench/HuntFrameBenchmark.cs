using System.Numerics;
using BenchmarkDotNet.Attributes;
using Castaway.Game;
using Castaway.Platform;

namespace Castaway.Bench;

/// <summary>
/// One headless frame of the busiest hunting level: level 4 past its fly-over with the spear out,
/// three deer and two wolves patrolling, and four spears always in the air (each one that lands is
/// thrown up again from above the meadow, so no frame makes a new one).
/// </summary>
[MemoryDiagnoser]
public class HuntFrameBenchmark
{
    private const float FrameTime = 1f / 60f;
    private readonly ManualClock _clock = new();
    private readonly List<Rigidbody> _spears = new();
    private Runtime _runtime = null!;
    private string _dataDir = "";
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "castaway-bench-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(_dataDir);
        _runtime = GameBoot.Create(GameBoot.FindContentDir(Level1FrameBenchmark.FindGameRoot()), _dataDir, _clock, logToStdErr: false);
        GameBoot.StartLevel(_runtime, level: 4, mode: 0, character: 0);
        Tick();
        Tick();
        var handler = GamePlayHandler.instance ?? throw new InvalidOperationException("Gameplay1 has no gameplay handler");
        int frames = (int)((handler.CamLength + 5) / FrameTime);
        for (int i = 0; i < frames; i++) Tick();
        UIManager.instance!.OnWoodBtnClick();
        var thrower = handler.CurrentLevel.Player!.GetComponent<throwg>()!;
        for (int i = 0; i < 4; i++) thrower.throwGrenadeBTN();
        Tick();
        foreach (var go in _runtime.AllObjects())
            if (go.name == "ThrownSpear" && go.activeSelf && go.GetComponent<Rigidbody>() is { } body) _spears.Add(body);
        // Settle: paths planned, effects pooled, the first landings made.
        for (int i = 0; i < 600; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        if (_frame % 600 == 0) KeepLevelRunning();
        for (int i = 0; i < _spears.Count; i++)
        {
            var s = _spears[i];
            if (!s.grounded && s.velocity.LengthSquared() > 0.01f) continue;
            // Up again from over the meadow's edge, away from the animals.
            s.transform.position = new Vector3(6 + i, 12, -36);
            s.velocity = new Vector3(0.5f, 6, 0.5f);
        }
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

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }
}
