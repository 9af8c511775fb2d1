using System.Diagnostics;
using System.Diagnostics.Tracing;

namespace Castaway.Bench;

/// <summary>
/// A quick look without BenchmarkDotNet: each level started and walked as the level benchmarks do, then the
/// bytes allocated and the time taken per frame over a few thousand frames. <c>--probe [LEVEL...]</c>.
/// </summary>
public sealed class FrameProbe : LevelFrame
{
    public static void Run(IEnumerable<int> levels, int frames, bool types = false)
    {
        using var listener = types ? new AllocationTypes() : null;
        Console.WriteLine("level  µs a frame  bytes a frame");
        foreach (int level in levels)
        {
            var probe = new FrameProbe();
            probe.StartLevel(level, settleSeconds: 5);
            var (micros, bytes) = probe.Measure(frames, warmedUp: () => listener?.Clear());
            Console.WriteLine($"{level,5}  {micros,10:0.0}  {bytes,13:0.0}");
            probe.Cleanup();
            if (listener != null) listener.Report();
        }
    }

    /// <summary>
    /// The headless level with the playthrough driver, as <c>--autoplay</c> plays it: played to its end twice in one
    /// process (the second time with the code compiled and warm), each frame timed; prints the mean and median
    /// frame, the bytes allocated a frame and the collections. <c>--autoplay-probe LEVEL [MODE]</c>.
    /// </summary>
    public static void Autoplay(int level, int mode)
    {
        Console.WriteLine("run  frames  mean µs  median µs  bytes a frame  gen0  outcome");
        for (int run = 1; run <= 2; run++)
        {
            var dataDir = Path.Combine(Path.GetTempPath(), "castaway-probe-" + Guid.NewGuid().ToString("N")[..10]);
            Directory.CreateDirectory(dataDir);
            var clock = new Castaway.Platform.ManualClock();
            var contentDir = Castaway.Game.GameBoot.FindContentDir(FindGameRoot());
            var runtime = Castaway.Game.GameBoot.Create(contentDir, dataDir, clock, logToStdErr: false);
            using var ads = Castaway.Platform.Services.Ads.AdServices.Install(runtime, Castaway.Platform.Services.Ads.AdNetworkSettings.LoadBundled(contentDir, runtime.Log));
            ads.SettleEachFrame = Environment.GetEnvironmentVariable("NOSETTLE") == null;
            Castaway.Game.GameBoot.StartLevel(runtime, level, mode, character: 0);
            var driver = Castaway.Game.Playthrough.Attach(runtime, level, mode);
            var times = new List<double>(20_000);
            int gen0 = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = new Stopwatch();
            while (!driver.Finished && times.Count < 60 * 600)
            {
                clock.Advance(1 / 60.0);
                watch.Restart();
                runtime.Tick();
                times.Add(watch.Elapsed.TotalMilliseconds * 1000);
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            gen0 = GC.CollectionCount(0) - gen0;
            var sorted = times.OrderBy(t => t).ToList();
            Console.WriteLine($"{run,3}  {times.Count,6}  {times.Average(),7:0.0}  {sorted[sorted.Count / 2],9:0.0}  {(double)bytes / times.Count,13:0.0}  {gen0,4}  {driver.Report}");
            runtime.Dispose();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Which behaviours make the garbage: the level's frames measured with each behaviour type switched off in
    /// turn (a new start each time), the types whose absence saves the most listed first. <c>--blame LEVEL</c>.
    /// </summary>
    public static void Blame(int level, int frames)
    {
        var probe = new FrameProbe();
        probe.StartLevel(level, settleSeconds: 5);
        var types = probe.Runtime.FindObjectsOfType<Castaway.Platform.Behaviour>(includeInactive: true).Select(b => b.GetType()).Distinct().ToList();
        double all = probe.Measure(frames).bytes;
        probe.Cleanup();
        Console.WriteLine($"level {level}: {all:0.0} bytes a frame with everything");
        var saved = new List<(double bytes, string type)>();
        foreach (var type in types)
        {
            var p = new FrameProbe();
            p.StartLevel(level, settleSeconds: 5);
            foreach (var b in p.Runtime.FindObjectsOfType<Castaway.Platform.Behaviour>(includeInactive: true))
                if (b.GetType() == type) b.enabled = false;
            saved.Add((all - p.Measure(frames).bytes, type.Name));
            p.Cleanup();
        }
        foreach (var (bytes, type) in saved.OrderByDescending(x => x.bytes).Take(8)) Console.WriteLine($"  without {type}: {bytes:0.0} fewer");
    }

    /// <summary>A quarter of the frames to warm up, then the frames measured: microseconds and bytes allocated a frame.</summary>
    private (double micros, double bytes) Measure(int frames, Action? warmedUp = null)
    {
        for (int i = 0; i < frames / 4; i++) WalkFrame();
        warmedUp?.Invoke();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) WalkFrame();
        watch.Stop();
        return (watch.Elapsed.TotalMilliseconds * 1000 / frames, (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames);
    }

    /// <summary>The runtime's sampled allocation events (one about every 100 KB), counted by the type allocated.</summary>
    private sealed class AllocationTypes : EventListener
    {
        private readonly Dictionary<string, int> _seen = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            lock (_seen) _seen[name] = _seen.GetValueOrDefault(name) + 1;
        }

        public void Clear() { lock (_seen) _seen.Clear(); }

        public void Report()
        {
            lock (_seen)
            {
                foreach (var (name, n) in _seen.OrderByDescending(p => p.Value).Take(12)) Console.WriteLine($"        {n,5}  {name}");
                _seen.Clear();
            }
        }
    }
}
