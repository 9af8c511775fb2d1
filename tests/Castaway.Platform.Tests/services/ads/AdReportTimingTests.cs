/*
 * Follows a report from the ad worker to the game: a request falls due by the manual clock, the
 * worker hands the report over, and the next Runtime.Tick runs the callback on the main thread.
 * Clock.Advance moves time without running a frame, Settle waits for the worker and Tick drains
 * the queue, so the tests call them separately to see where a report is held. Callbacks leave
 * notes in AdWorld.Heard with their thread id, and the assertions read order and thread from
 * there. SecondNetworkEar does the same for the second network's listener interfaces.
 */
using Castaway.Platform.Services.Ads;
using Xunit;

namespace Castaway.Platform.Tests.Services.Ads;

/// <summary>When and on which thread the stand-in SDKs' reports reach the game.</summary>
public sealed class AdReportTimingTests
{
    /// <summary>
    /// Only the load latency varies; the network starts with no delay, so the start adds no waiting
    /// of its own to what is measured.
    /// </summary>
    private static AdNetworkSettings Latency(double seconds) => new()
    {
        First = new AdNetworkStandIn { InitLatencySeconds = 0, Default = new AdUnitSettings { LatencySeconds = seconds } },
    };

    [Fact]
    public void A_load_report_waits_for_the_clock_to_pass_its_latency_then_runs_in_the_next_frame_on_the_main_thread()
    {
        using var w = AdWorld.Start(Latency(0.5));
        w.StartFirst();
        w.First.LoadInterstitial("unit-a", new AdRequest(), (ad, e) => w.Note(ad != null ? "loaded" : "failed"));

        // However long the worker is given, nothing comes before the clock says so.
        w.Advance(0.45);
        // Settle returning true means the worker has caught up with the clock, so the missing
        // report is really not due and not merely late.
        Assert.True(w.Ads.Settle());
        Assert.DoesNotContain("loaded", w.HeardNames);

        // Once the clock is past the mark the worker hands the report over, and it waits in the main-thread
        // queue until the next frame drains it: it never runs on the worker.
        w.Clock.Advance(0.1);
        // The clock now stands 0.55 s past the request, beyond the 0.5 s latency, but no frame has
        // run since it moved.
        Assert.True(w.Ads.Settle());
        // Nothing is pending at the worker and nothing has been heard, so the report can only be
        // in the main-thread queue.
        Assert.Equal(0, w.Ads.Worker.Pending);
        Assert.DoesNotContain("loaded", w.HeardNames);
        w.Runtime.Tick();
        Assert.Equal(("loaded", w.MainThread), w.Heard.Last());
    }

    [Fact]
    public void A_runtime_that_waits_for_the_worker_each_frame_gets_every_report_in_the_same_frame()
    {
        using var w = AdWorld.Start(Latency(0.5));
        // The loop below calls Runtime.Tick directly and so goes round AdWorld's AfterFrame wait.
        // This setting has to do the waiting instead; without it the arrival frame would depend on
        // thread timing.
        w.Ads.SettleEachFrame = true;
        w.StartFirst();
        var arrived = new List<int>();
        for (int round = 0; round < 20; round++)
        {
            // Declared inside the round so that each callback captures its own counter. It is read
            // when the report arrives, and the loop raises it before Tick, so it holds the number
            // of the frame being run.
            int frame = 0;
            w.First.LoadInterstitial("u", new AdRequest(), (_, _) => arrived.Add(frame));
            // Plain frames, as the headless run steps them, with no wait of the test's own.
            while (frame < 40) { frame++; w.Clock.Advance(AdWorld.FrameTime); w.Runtime.Tick(); }
        }
        // Due after 30 frames: the worker hears of it at the end of frame 30, the game at the start of 31.
        Assert.Equal(Enumerable.Repeat(31, 20), arrived);
    }

    [Fact]
    public void A_long_stall_of_the_clock_delivers_every_due_report_in_the_order_it_fell_due()
    {
        using var w = AdWorld.Start(new AdNetworkSettings
        {
            First = new AdNetworkStandIn
            {
                InitLatencySeconds = 0,
                Units = new Dictionary<string, AdUnitSettings>
                {
                    ["slow"] = new() { LatencySeconds = 30 },
                    ["quick"] = new() { LatencySeconds = 2 },
                    ["mid"] = new() { LatencySeconds = 10 },
                },
            },
        });
        w.StartFirst();
        // Asked for in the order 30 s, 2 s, 10 s, so that delivery in order of request would give
        // a different list from delivery in order of due time.
        foreach (var unit in new[] { "slow", "quick", "mid" })
            w.First.LoadRewarded(unit, new AdRequest(), (_, _) => w.Note(unit));
        // One frame of a minute (the frame itself is clamped; the SDK's time is the clock's).
        w.Clock.Advance(60);
        // All three reports are due after the jump. Settling first puts them in the queue
        // together, so the single Tick below has to run them all, in order.
        Assert.True(w.Ads.Settle());
        w.Runtime.Tick();
        Assert.Equal(new[] { "first started", "quick", "mid", "slow" }, w.HeardNames);
    }

    [Fact]
    public void Every_kind_of_report_runs_on_the_main_thread_and_is_one_line_in_the_log()
    {
        var settings = new AdNetworkSettings
        {
            First = new AdNetworkStandIn
            {
                Default = new AdUnitSettings { LatencySeconds = 0.3, VideoSeconds = 1 },
                Units = new Dictionary<string, AdUnitSettings> { ["empty"] = new() { Fill = AdFill.Never } },
            },
            Second = new AdNetworkStandIn { Default = new AdUnitSettings { LatencySeconds = 0.3, VideoSeconds = 1 } },
        };
        using var w = AdWorld.Start(settings);
        w.StartFirst();

        var rewarded = w.LoadFirst(AdKind.Rewarded, "rew")!;
        w.Watch(rewarded);
        rewarded.Show(r => w.Note("reward earned"));
        // Refused while the first show is still running. Its failure is noted between "shown" and
        // "reward earned", and the second reward callback never runs.
        rewarded.Show(r => w.Note("second reward")); // fails to show: used up
        // Passes the end of the 1 s video, so the reward is earned before the ad is closed.
        w.Advance(1.1);
        Assert.True(w.Screen.CloseFullScreen());
        w.Frame();
        Assert.Null(w.LoadFirst(AdKind.Interstitial, "empty"));

        // The banner's load is not waited for here. It falls due after 0.3 s, during the wait for
        // the second network to start, which is why "banner loaded" comes before "second started"
        // in the list below.
        var banner = w.First.CreateBanner("ban", AdSize.Banner, AdScreenPosition.Bottom);
        banner.Loaded += () => w.Note("banner loaded");
        banner.Load(new AdRequest());
        w.First.ApplicationStateChanged += fg => w.Note(fg ? "foreground" : "background");
        w.First.ReportApplicationState(true);

        var second = new SecondNetworkEar(w);
        w.Second.Initialize("game", testMode: true, second);
        Assert.True(w.AdvanceUntil(() => w.Second.IsInitialized, 2));
        w.Second.Load("vid", false, second);
        Assert.True(w.AdvanceUntil(() => w.Second.IsLoaded("vid"), 2));
        w.Second.Show("vid", second);
        w.Advance(0.2);
        // Closed about 0.2 s into a 1 s video, so the show completes as Skipped.
        w.Screen.CloseFullScreen();

        w.Consent.RequestInfoUpdate(new ConsentRequestParameters(false), e => w.Note("consent updated"));
        Assert.True(w.AdvanceUntil(() => w.Consent.Status != ConsentStatus.Unknown, 2));
        // Shows the form from inside the load callback, so a report handler must be able to call
        // back into the service.
        w.Consent.LoadForm((form, e) => { w.Note("form loaded"); form!.Show(err => w.Note("form dismissed")); });
        Assert.True(w.AdvanceUntil(() => w.Screen.ConsentFormShown, 2));
        w.Screen.AnswerConsent(true);
        w.Advance(0.5);

        // The whole list is compared in order, so an extra, missing or repeated report fails the
        // test too.
        Assert.Equal(new[]
        {
            "first started", "loaded rew", "shown", "failed to show: NotReady: the ad was shown already", "reward earned", "closed",
            "failed to load empty: NoFill: no ad to show (no fill)", "foreground", "banner loaded",
            "second started", "second loaded vid", "second show started vid", "second show completed vid Skipped",
            "consent updated", "form loaded", "form dismissed",
        }, w.HeardNames);
        Assert.All(w.Heard, h => Assert.Equal(w.MainThread, h.thread));
        // Without this the thread check above would prove little: it shows that the worker really
        // has a thread other than the main one.
        Assert.NotEqual(w.MainThread, w.Ads.Worker.ThreadId);

        foreach (var line in new[]
                 {
                     "ads: first network: initialised", "ads: first network rewarded video \"rew\": loaded",
                     "ads: first network rewarded video \"rew\": shown", "ads: first network rewarded video \"rew\": failed to show: the ad was shown already",
                     "ads: first network rewarded video \"rew\": reward earned", "ads: first network rewarded video \"rew\": closed",
                     "ads: first network interstitial \"empty\": failed to load: no ad to show (no fill)",
                     "ads: first network banner \"ban\": loaded", "ads: second network placement \"vid\": show completed (Skipped)",
                     "ads: consent: updated, status Required", "ads: consent: form dismissed",
                 })
            Assert.True(w.Logged(line), "not in the log: " + line);
        Assert.All(w.Runtime.Log.Lines, l => Assert.DoesNotContain('\n', l));
    }

    [Fact]
    public void Fill_shares_are_drawn_from_the_seed_so_the_same_seed_gives_the_same_run()
    {
        // Gives one character for each of 40 loads in a world of its own, x for filled and a dot
        // for not, so that two runs can be compared as text.
        string Run(int seed)
        {
            using var w = AdWorld.Start(new AdNetworkSettings
            {
                Seed = seed,
                First = new AdNetworkStandIn { InitLatencySeconds = 0, Default = new AdUnitSettings { Fill = new AdFill(0.5), LatencySeconds = 0.1 } },
            });
            w.StartFirst();
            var outcome = new char[40];
            for (int i = 0; i < outcome.Length; i++)
            {
                // A for loop has one variable for all its passes, so the callbacks need a copy.
                // Capturing i itself would have them all write to index 40, past the end of the
                // array.
                int n = i;
                w.First.LoadInterstitial("u", new AdRequest(), (ad, _) => outcome[n] = ad != null ? 'x' : '.');
            }
            w.Advance(0.2);
            return new string(outcome);
        }

        var first = Run(7);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
        // A share of 0.5 gives about 20 of 40. The range is wide because it only has to rule out a
        // share that is ignored; with a fixed seed the count does not vary between runs.
        Assert.InRange(first.Count(c => c == 'x'), 8, 32);
        // The array starts out full of \0, so one left over would mean a load whose callback never
        // ran.
        Assert.DoesNotContain('\0', first);
    }
}

/// <summary>A listener of the second network that notes what it hears.</summary>
internal sealed class SecondNetworkEar : INetworkStartListener, IPlacementLoadListener, IPlacementShowListener
{
    /// <summary>
    /// Notes go through the world so that they join the same ordered list as the first network's
    /// and carry their thread id.
    /// </summary>
    private readonly AdWorld _w;
    public SecondNetworkEar(AdWorld w) { _w = w; }

    public void OnNetworkStarted() => _w.Note("second started");
    public void OnNetworkStartFailed(AdError error) => _w.Note($"second start failed: {error.Kind}: {error.Message}");
    public void OnPlacementLoaded(string placementId) => _w.Note($"second loaded {placementId}");
    public void OnPlacementLoadFailed(string placementId, AdError error) => _w.Note($"second failed to load {placementId}: {error.Kind}: {error.Message}");
    public void OnShowFailed(string placementId, AdError error) => _w.Note($"second failed to show {placementId}: {error.Kind}: {error.Message}");
    public void OnShowStarted(string placementId) => _w.Note($"second show started {placementId}");
    public void OnShowClicked(string placementId) => _w.Note($"second clicked {placementId}");
    public void OnShowCompleted(string placementId, ShowCompletion completion) => _w.Note($"second show completed {placementId} {completion}");
}
