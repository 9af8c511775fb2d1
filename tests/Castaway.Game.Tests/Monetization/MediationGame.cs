using Castaway.Platform.Services.Ads;
using CorvaneMonetization;
using MonetizationCorvane;

namespace Castaway.Game.Tests.Monetization;

/// <summary>
/// The game with its app-wide objects (the mediation manager among them, given the usual priorities
/// and units of its own here) and the stand-in networks set by a settings document. Tier i's units are named
/// "t{i}/int", "t{i}/rew", "t{i}/ban" and "t{i}/big"; the second network's placements "int" and "rew".
/// Every report of the networks lands in the frame it is due.
/// </summary>
internal sealed class MediationGame : IDisposable
{
    /// <param name="document">The remote configuration document applied; none by default (every value its fallback).</param>
    /// <param name="level">A level to start straight in, instead of the scene with only the app-wide objects.</param>
    public MediationGame(string settingsJson, Action<MonetizationData>? configure = null, string? document = null, int? level = null)
    {
        var dir = TestGame.NewDataDir();
        var path = Path.Combine(dir, "networks.json");
        File.WriteAllText(path, settingsJson);
        AdServices services = null!;
        void Install(Castaway.Platform.Runtime r)
        {
            services = AdServices.Install(r, AdNetworkSettings.Load(path, r.Log));
            services.SettleEachFrame = true;
        }
        Game = level is { } l ? TestGame.StartLevel(l, setup: Install) : TestGame.Start("Boot", setup: Install);
        Services = services;
        Manager = MonetizationManager.instance ?? throw new InvalidOperationException("no mediation manager among the app-wide objects");
        for (int i = 0; i < 6; i++)
        {
            Set($"Admob{MonetizationManager.TierNames[i]}Int", $"t{i}/int");
            Set($"Admob{MonetizationManager.TierNames[i]}Rew", $"t{i}/rew");
            Set($"Admob{MonetizationManager.TierNames[i]}B", $"t{i}/ban");
            Set($"Admob{MonetizationManager.TierNames[i]}BB", $"t{i}/big");
        }
        Manager.UnityInt = "int";
        Manager.UnityRew = "rew";
        Manager.AdmobAppOpen = "open";
        var record = document == null ? new ServerIntegrationManager.ServerDataAds()
            : ServerIntegrationManager.ReadDocument(document, out var problem) ?? throw new ArgumentException(problem);
        ServerIntegrationManager.Apply(record, Manager.MData);
        configure?.Invoke(Manager.MData);
        Manager.OnInitialization();
    }

    private void Set(string field, string value) => typeof(MonetizationManager).GetField(field)!.SetValue(Manager, value);

    public TestGame Game { get; }
    public AdServices Services { get; }
    public MonetizationManager Manager { get; }
    public AdScreen Screen => Services.Screen;

    /// <summary>The unit of the full-screen ad on show, or "" when none is.</summary>
    public string OnShow => Screen.FullScreen?.Unit ?? "";

    /// <summary>The units of the banners and big banners on screen, in order.</summary>
    public string BannersShown => string.Join(",", Screen.Banners.Select(b => b.Unit));

    public void Dispose()
    {
        Game.Dispose();
        Services.Dispose();
    }
}
