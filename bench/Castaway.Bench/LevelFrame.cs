using Castaway.Game;
using Castaway.Platform;

namespace Castaway.Bench;

/// <summary>
/// The real game started straight in a level on a manual clock, for the level-frame benchmarks:
/// past the fly-over, kept running (countdown and bars topped up) however long it is measured.
/// </summary>
public abstract class LevelFrame
{
    private const float FrameTime = 1f / 60f;
    private readonly ManualClock _clock = new();
    private string _dataDir = "";

    protected Runtime Runtime { get; private set; } = null!;

    /// <summary>Starts the level and plays through its fly-over and start steps, plus the given seconds.</summary>
    protected GamePlayHandler StartLevel(int level, double settleSeconds)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "castaway-bench-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(_dataDir);
        Runtime = GameBoot.Create(GameBoot.FindContentDir(FindGameRoot()), _dataDir, _clock, logToStdErr: false);
        GameBoot.StartLevel(Runtime, level, mode: 0, character: 0);
        Tick();
        Tick();
        var handler = GamePlayHandler.instance ?? throw new InvalidOperationException("Gameplay1 has no gameplay handler");
        int frames = (int)((handler.CamLength + settleSeconds) / FrameTime);
        for (int i = 0; i < frames; i++) Tick();
        return handler;
    }

    /// <summary>Frames of walking one way before turning back, so the walk stays on the island.</summary>
    private const int Leg = 150;
    private int _walked;

    /// <summary>One frame of the player walking to and fro: forward for a leg, then back.</summary>
    protected void WalkFrame()
    {
        var input = Runtime.Input;
        bool forward = _walked / Leg % 2 == 0;
        input.SetKey(Key.W, forward);
        input.SetKey(Key.S, !forward);
        _walked++;
        Tick();
    }

    /// <summary>
    /// One frame; the level would end by its countdown, by hunger or by an animal's bites long before the
    /// measuring ends, so whatever runs low is topped up (a failed level is not the frame being measured).
    /// </summary>
    protected void Tick()
    {
        KeepLevelRunning();
        _clock.Advance(FrameTime);
        Runtime.Tick();
    }

    private static void KeepLevelRunning()
    {
        if (TimerScript.instance is { timeLeft: < 100 } timer) timer.timeLeft = 200;
        var ui = UIManager.instance;
        if (ui == null) return;
        TopUp(ui.HealthCompImg);
        TopUp(ui.FoodCompImg);
        TopUp(ui.WaterCompImg);
    }

    private static void TopUp(Castaway.Platform.UI.Image? bar)
    {
        if (bar != null && bar.fillAmount < 0.5f) bar.fillAmount = 1;
    }

    /// <summary>The repository folder, found upward from where BenchmarkDotNet runs its copy of this program.</summary>
    internal static string FindGameRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "content", "scenes", "Gameplay1.json"))) return d.FullName;
        throw new DirectoryNotFoundException("the game's content (content/scenes/Gameplay1.json) was not found");
    }

    [BenchmarkDotNet.Attributes.GlobalCleanup]
    public void Cleanup()
    {
        Runtime.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }
}
