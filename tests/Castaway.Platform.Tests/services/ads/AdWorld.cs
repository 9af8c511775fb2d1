using Castaway.Platform;
using Castaway.Platform.Services.Ads;
using Xunit;

namespace Castaway.Platform.Tests.Services.Ads;

/// <summary>
/// A runtime on a manual clock with the stand-in ad SDKs installed. After every frame it waits (bounded)
/// for the SDKs' worker to hand over what is due, so each report lands in a known frame. Reports the
/// tests hear are noted with the thread they ran on.
/// </summary>
public sealed class AdWorld : SteppedRuntime, IDisposable
{
    private AdWorld(AdNetworkSettings? settings, string? dataDir)
    {
        DataDir = dataDir ?? NewDir("castaway-ads-");
        Runtime = new Runtime(new RuntimeOptions
        {
            ContentDir = Path.Combine(AppContext.BaseDirectory, "content"),
            DataDir = DataDir,
            Clock = Clock,
            LogToStandardError = false,
        });
        Ads = AdServices.Install(Runtime, settings ?? AdNetworkSettings.BuiltIn);
        MainThread = Environment.CurrentManagedThreadId;
    }

    public AdServices Ads { get; }
    public string DataDir { get; }
    public int MainThread { get; }
    public FirstAdNetworkSdk First => Ads.First;
    public SecondAdNetworkSdk Second => Ads.Second;
    public ConsentService Consent => Ads.Consent;
    public AdScreen Screen => Ads.Screen;

    /// <summary>What the tests heard, in order, each with the id of the thread it ran on.</summary>
    public List<(string what, int thread)> Heard { get; } = new();
    public IEnumerable<string> HeardNames => Heard.Select(h => h.what);

    public static AdWorld Start(AdNetworkSettings? settings = null, string? dataDir = null) => new(settings, dataDir);

    /// <summary>A world whose settings are read from this document text.</summary>
    public static AdWorld WithDocument(string json, string? dataDir = null)
    {
        var path = Path.Combine(NewDir("castaway-adsettings-"), "networks.json");
        File.WriteAllText(path, json);
        var log = new LogSink(Path.Combine(Path.GetDirectoryName(path)!, "read.log"), toStandardError: false);
        var settings = AdNetworkSettings.Load(path, log);
        log.Dispose();
        return new AdWorld(settings, dataDir);
    }

    public static string NewDir(string prefix) => TempData.NewDir(prefix);

    public void Note(string what) => Heard.Add((what, Environment.CurrentManagedThreadId));

    protected override void AfterFrame() => Assert.True(Ads.Settle(), "the ad worker did not catch up within its time-out");

    /// <summary>Starts the first network and waits for it.</summary>
    public void StartFirst()
    {
        First.Initialize(e => Note(e == null ? "first started" : "first start failed: " + e.Message));
        Assert.True(AdvanceUntil(() => HeardNames.Any(n => n.StartsWith("first start", StringComparison.Ordinal)), 5));
    }

    /// <summary>Loads a first-network full-screen ad and waits for its report; the ad, or null when the load failed.</summary>
    public FullScreenAd? LoadFirst(AdKind kind, string unit)
    {
        FullScreenAd? got = null;
        bool done = false;
        void OnLoaded(FullScreenAd? ad, AdError? e) { got = ad; done = true; Note(e == null ? $"loaded {unit}" : $"failed to load {unit}: {e.Kind}: {e.Message}"); }
        var request = new AdRequest().AddKeyword("castaway");
        switch (kind)
        {
            case AdKind.Interstitial: First.LoadInterstitial(unit, request, OnLoaded); break;
            case AdKind.Rewarded: First.LoadRewarded(unit, request, OnLoaded); break;
            default: First.LoadAppOpen(unit, AdOrientation.Landscape, request, OnLoaded); break;
        }
        Assert.True(AdvanceUntil(() => done, 700));
        return got;
    }

    /// <summary>Notes every event of a first-network full-screen ad.</summary>
    public void Watch(FullScreenAd ad)
    {
        ad.Shown += () => Note("shown");
        ad.Closed += () => Note("closed");
        ad.Clicked += () => Note("clicked");
        ad.FailedToShow += e => Note($"failed to show: {e.Kind}: {e.Message}");
    }

    public bool Logged(string fragment) => Runtime.Log.Contains(fragment);

    public void Dispose()
    {
        Ads.Dispose();
        Runtime.Dispose();
    }
}
