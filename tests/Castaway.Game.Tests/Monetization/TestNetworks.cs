using Castaway.Platform;
using Castaway.Platform.Services.Ads;
using CorvaneMonetization;
using MonetizationCorvane;

namespace Castaway.Game.Tests.Monetization;

/// <summary>
/// Stand-in networks set by a settings document, for a test game that starts at a screen or a level:
/// pass <see cref="Install"/> as the game's setup. Every report lands in the frame it is due.
/// </summary>
internal sealed class TestNetworks : IDisposable
{
    private readonly string _path;
    private AdServices? _services;

    public TestNetworks(string settingsJson)
    {
        _path = Path.Combine(TestGame.NewDataDir("castaway-networks-"), "networks.json");
        File.WriteAllText(_path, settingsJson);
    }

    /// <summary>Both networks with one behaviour for every unit: fill "always" or "never", videos of the given length.</summary>
    public static TestNetworks Filling(string fill, double video = 3) => Every($"\"fill\": \"{fill}\", \"video\": {video}");

    /// <summary>Both networks with the given members for every unit (each load answered after 0.3 s).</summary>
    public static TestNetworks Every(string unit) => new($$"""
        { "seed": 3,
          "first": { "initLatency": 0.1, "default": { "latency": 0.3, {{unit}} } },
          "second": { "initLatency": 0.1, "default": { "latency": 0.3, {{unit}} } },
          "consent": { "required": false } }
        """);

    public void Install(Runtime runtime)
    {
        _services = AdServices.Install(runtime, AdNetworkSettings.Load(_path, runtime.Log));
        _services.SettleEachFrame = true;
    }

    /// <summary>
    /// Starts the mediation manager with the fallback configuration, as the answer of the configuration
    /// fetch does (a game started past the splash screen never fetches it).
    /// </summary>
    public static MonetizationManager StartAds()
    {
        var manager = MonetizationManager.instance ?? throw new InvalidOperationException("no mediation manager among the app-wide objects");
        ServerIntegrationManager.Apply(new ServerIntegrationManager.ServerDataAds(), manager.MData);
        manager.OnInitialization();
        return manager;
    }

    public AdScreen Screen => (_services ?? throw new InvalidOperationException("the networks are not installed yet")).Screen;

    public void Dispose() => _services?.Dispose();
}
