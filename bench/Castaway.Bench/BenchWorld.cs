/*
 * Starts a runtime on the "Bench" scene and fills it with clones of the scene's "Spinner" object,
 * plus as many endless tweens and repeating timers as asked. The constructor does all the set-up
 * and runs 120 warm-up frames, so a caller's first Frame() is already a settled one. Each frame
 * moves the manual clock on and then ticks the runtime. Dispose ends the runtime and deletes its
 * temporary data folder.
 */
using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Tweens;

namespace Castaway.Bench;

/// <summary>A runtime on the bench scene: a thousand spinners made from its template, half of them tweening for ever.</summary>
public sealed class BenchWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly string _dataDir;

    /// <summary>
    /// Tweens and timers are dealt out by index modulo the spinner count, so they may outnumber the
    /// spinners, but both must be 0 when behaviours is 0.
    /// </summary>
    public BenchWorld(int behaviours, int tweens, int timers = 0)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "castaway-bench-" + Guid.NewGuid().ToString("N")[..10]);
        Runtime = new Runtime(new RuntimeOptions
        {
            ContentDir = FindContent(),
            DataDir = _dataDir,
            Clock = Clock,
            LogToStandardError = false,
            ComponentAssemblies = new[] { typeof(BenchWorld).Assembly },
        });
        Runtime.Start("Bench");
        var template = Runtime.activeScene!.rootObjects.First(o => o.name == "Spinner");
        var spinners = new List<GameObject>(behaviours);
        for (int i = 0; i < behaviours; i++)
        {
            var go = Runtime.Instantiate(template);
            // Rows of forty: spinner 85 stands at x 5, z 2.
            go.transform.localPosition = new Vector3(i % 40, 0, i / 40);
            go.SetActive(true);
            spinners.Add(go);
        }
        // Durations cycle through seven values, 0.5 to 1.1 s, so the loops don't all turn over in
        // the same frame.
        for (int i = 0; i < tweens; i++)
            Runtime.Tweens.LocalMoveY(spinners[i % spinners.Count].transform, 2f, 0.5f + i % 7 * 0.1f)
                .SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart);
        for (int i = 0; i < timers; i++)
        {
            var s = spinners[i % spinners.Count].GetComponent<Spinner>()!;
            s.InvokeRepeating(nameof(Spinner.Tick), 0.1f, 0.1f + i % 5 * 0.05f);
            s.StartCoroutine(s.Count());
        }
        // Past the Starts and the first list growth: what follows is the steady state.
        for (int i = 0; i < 120; i++) Frame();
    }

    public ManualClock Clock { get; } = new();
    public Runtime Runtime { get; }

    public void Frame()
    {
        // The clock moves only here, so it must advance before the tick for the frame to see time
        // pass.
        Clock.Advance(FrameTime);
        Runtime.Tick();
    }

    private static string FindContent()
    {
        // BenchmarkDotNet runs a copy of this program from deep under bin/; walk up to the project folder.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                foreach (var c in new[] { Path.Combine(d.FullName, "content"), Path.Combine(d.FullName, "bench", "Castaway.Bench", "content") })
                    if (File.Exists(Path.Combine(c, "scenes", "Bench.json"))) return c;
            }
        throw new DirectoryNotFoundException("the bench content (content/scenes/Bench.json) was not found");
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }
}
