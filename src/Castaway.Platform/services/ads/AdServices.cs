namespace Castaway.Platform.Services.Ads;

/// <summary>
/// The stand-in ad SDKs of one runtime: the two networks, the consent service, what they show on screen,
/// and the worker thread their reports come from.
///
/// Every request is answered on the runtime's clock: the SDK works out the outcome at once (fill is
/// drawn from the seeded random in request order, so a run is repeatable) and schedules its report on
/// the worker for the clock time the settings give. The worker hands due reports to
/// <see cref="Runtime.RunOnMainThread"/>, so game code only ever hears from an SDK on the main thread,
/// at the start of a frame. After every frame the worker is told the clock's time; <see cref="Settle"/>
/// also waits (bounded) for it to catch up, which a test calls after each frame so that every report
/// lands in a known frame. Every request and every report is one line in the runtime's log.
/// </summary>
public sealed class AdServices : IFrameListener, IDisposable
{
    public static readonly TimeSpan DefaultSettleTimeout = TimeSpan.FromSeconds(5);

    private readonly Runtime _runtime;

    private AdServices(Runtime runtime, AdNetworkSettings settings)
    {
        _runtime = runtime;
        Settings = settings;
        Worker = new AdSdkWorker(runtime.RunOnMainThread, Now);
        Screen = new AdScreen(this);
        Inspector = new AdInspector();
        First = new FirstAdNetworkSdk(this, new Random(settings.Seed));
        Second = new SecondAdNetworkSdk(this, new Random(unchecked(settings.Seed + 1)));
        Consent = new ConsentService(this, Path.Combine(runtime.DataDir, ConsentService.FileName));
    }

    /// <summary>
    /// Makes the stand-ins for a runtime and registers them as its services and a frame listener. The
    /// caller disposes them when the runtime ends (the worker is a background thread, so one forgotten
    /// does not keep the process alive).
    /// </summary>
    public static AdServices Install(Runtime runtime, AdNetworkSettings settings)
    {
        var ads = new AdServices(runtime, settings);
        runtime.AddFrameListener(ads);
        runtime.SetService(ads);
        runtime.SetService(ads.First);
        runtime.SetService(ads.Second);
        runtime.SetService(ads.Consent);
        runtime.SetService(ads.Screen);
        ads.Log($"stand-in ad networks ready, settings from {settings.Source}");
        return ads;
    }

    public AdNetworkSettings Settings { get; }
    public FirstAdNetworkSdk First { get; }
    public SecondAdNetworkSdk Second { get; }
    public ConsentService Consent { get; }
    public AdScreen Screen { get; }
    /// <summary>Where each unit and placement stands, for the game's debug overlay.</summary>
    public AdInspector Inspector { get; }
    public AdSdkWorker Worker { get; }

    internal double Now => _runtime.Options.Clock.Now;

    /// <summary>Schedules a report for the main thread, <paramref name="seconds"/> of clock time from now.</summary>
    internal void Report(double seconds, Action report) => Worker.Schedule(Now + seconds, report);

    internal void Log(string line) => _runtime.Log.Info("ads: " + line);
    internal void Warn(string line) => _runtime.Log.Warning("ads: " + line);
    /// <summary>The runtime's log, for a step that says what it did itself.</summary>
    internal LogSink Sink => _runtime.Log;

    /// <summary>A text from outside (an identifier, a message) fit for a log line.</summary>
    internal static string Clean(string text) => AdNetworkSettingsReader.Clean(text);

    /// <summary>Tells the worker the clock's time and waits, at most <paramref name="timeout"/>, until it has handed over what is due.</summary>
    public bool Settle(TimeSpan? timeout = null)
    {
        Worker.Tell(Now);
        return Worker.WaitCaughtUp(timeout ?? DefaultSettleTimeout);
    }

    /// <summary>
    /// Waits for the worker at the end of every frame, so that reports land in the same frame on every
    /// run: for runs on the manual clock (the headless run). A windowed game leaves it off and never waits.
    /// </summary>
    public bool SettleEachFrame { get; set; }

    void IFrameListener.AfterFrame(float unscaledDt)
    {
        if (!SettleEachFrame) Worker.Tell(Now);
        else if (!Settle()) Warn($"the ad SDK worker did not catch up within {DefaultSettleTimeout.TotalSeconds:0} s; its reports may come a frame late");
    }

    public void Dispose() => Worker.Dispose();
}
