using System.Numerics;
using BenchmarkDotNet.Attributes;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Services.Ads;
using MonetizationCorvane;

namespace Castaway.Bench;

/// <summary>
/// A main-menu frame with the ads running as a player meets them: the game started at its first scene
/// with the bundled networks and ad configuration, every tier's interstitial, rewarded video and big
/// banner loaded, the banner on screen and drawn by the overlay, the networks' worker told the time and
/// waited for every frame, the mouse moving over the menu and the interface laid out as the window draws it.
/// </summary>
[MemoryDiagnoser]
public class AdsFrameBenchmark
{
    private const float FrameTime = 1f / 60f;
    private readonly ManualClock _clock = new();
    private string _dataDir = "";
    private Runtime _runtime = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "castaway-bench-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(_dataDir);
        // A player who answered the consent form on an earlier day.
        File.WriteAllText(Path.Combine(_dataDir, ConsentService.FileName), "{\"answer\":\"consent\"}");
        _runtime = GameBoot.Create(GameBoot.FindContentDir(LevelFrame.FindGameRoot()), _dataDir, _clock, logToStdErr: false);
        GameBoot.Start(_runtime, GameBoot.FirstScene);
        for (int i = 0; i < 14 * 60; i++) Frame();
        if (_runtime.ActiveSceneName != "MainMenu") throw new InvalidOperationException($"the start-up did not reach the main menu ({_runtime.ActiveSceneName})");
        if (_runtime.GetService<AdScreen>()?.Banners.Count != 1) throw new InvalidOperationException("the banner is not on screen");
        var manager = MonetizationManager.instance ?? throw new InvalidOperationException("no mediation manager among the app-wide objects");
        foreach (var tier in manager.Tiers)
            if (tier == null || !tier.IsInterstitialLoaded() || !tier.IsRewardedLoaded())
                throw new InvalidOperationException("not every tier has loaded");
    }

    [Benchmark]
    public void Frame()
    {
        _runtime.Input.mousePosition = new Vector2(100 + _frame % 1080, 300 + _frame % 200);
        _frame++;
        _clock.Advance(FrameTime);
        _runtime.Tick();
        _runtime.UI.Layout();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }
}
