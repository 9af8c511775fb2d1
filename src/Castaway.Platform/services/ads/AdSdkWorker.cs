namespace Castaway.Platform.Services.Ads;

/// <summary>
/// The thread the stand-in SDKs report from, as real SDKs report from threads of their own.
///
/// Time is the runtime's clock, never a sleep: a report is scheduled from the main thread with the
/// clock time it falls due at. The main thread tells the worker the clock's time once a frame
/// (<see cref="Tell"/>; the worker never reads the clock itself). The worker then hands every report
/// due by that time, earliest first and in scheduling order among equals, to
/// <see cref="Runtime.RunOnMainThread"/>; the reports run at the start of the next frame. So a report
/// scheduled 0.5 s ahead runs in the first frame after the one at whose end the clock had passed that
/// mark (a report due at once: in the frame after the next), however slowly the worker is scheduled by
/// the system, provided that the main thread waits for the worker to catch up
/// (<see cref="WaitCaughtUp"/>, bounded) before that frame. Tests do exactly that after every frame,
/// which makes every run with the manual clock the same.
/// </summary>
public sealed class AdSdkWorker : IDisposable
{
    private readonly record struct Job(double Due, long Order, Action Report);

    private readonly Action<Action> _post;
    private readonly object _gate = new();
    private readonly List<Job> _jobs = new();
    private readonly Thread _thread;
    private double _now;
    private long _order;
    /// <summary>Bumped whenever the worker has something new to look at; it has caught up when _handled equals it.</summary>
    private long _told, _handled;
    private bool _stopping;
    /// <summary>A due time summed from frame lengths may land a hair past the time it was meant to equal.</summary>
    private const double Slack = 1e-9;

    /// <param name="post">Where due reports go: the runtime's main-thread queue.</param>
    /// <param name="now">The clock's time when the worker starts.</param>
    public AdSdkWorker(Action<Action> post, double now)
    {
        _post = post;
        _now = now;
        _thread = new Thread(Run) { IsBackground = true, Name = "ad SDK reports" };
        _thread.Start();
    }

    /// <summary>The worker thread's managed id, so a test can see that reports come from elsewhere.</summary>
    public int ThreadId => _thread.ManagedThreadId;

    /// <summary>Reports scheduled and not yet handed to the main thread.</summary>
    public int Pending { get { lock (_gate) return _jobs.Count; } }

    /// <summary>Schedules a report to reach the main thread once the clock has reached <paramref name="due"/>.</summary>
    public void Schedule(double due, Action report)
    {
        lock (_gate)
        {
            var job = new Job(due, _order++, report);
            int i = _jobs.Count;
            while (i > 0 && _jobs[i - 1].Due > due) i--;
            // The worker looks at it at the next tell, not now: a report asked for between two frames then
            // always arrives in the same frame, however quickly the worker would have been scheduled.
            _jobs.Insert(i, job);
        }
    }

    /// <summary>Tells the worker the clock's time; called from the main thread.</summary>
    public void Tell(double now)
    {
        lock (_gate)
        {
            if (now > _now) _now = now;
            _told++;
            // Caught up and nothing due by now: waking the worker would only find that out, so it counts as
            // handled here, and a frame with no report due costs no hand-over between threads.
            if (_handled == _told - 1 && (_jobs.Count == 0 || _jobs[0].Due > _now + Slack))
            {
                _handled = _told;
                return;
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Waits until the worker has handed over every report due by the last time it was told, at most
    /// <paramref name="timeout"/>; false if it did not catch up in that time.
    /// </summary>
    public bool WaitCaughtUp(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            long target = _told;
            while (_handled < target && !_stopping)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return _handled >= target;
        }
    }

    private void Run()
    {
        var due = new List<Action>();
        while (true)
        {
            long seen;
            lock (_gate)
            {
                while (_handled == _told && !_stopping) Monitor.Wait(_gate);
                if (_stopping) return;
                seen = _told;
                int n = 0;
                while (n < _jobs.Count && _jobs[n].Due <= _now + Slack) due.Add(_jobs[n++].Report);
                _jobs.RemoveRange(0, n);
            }
            foreach (var report in due) _post(report);
            due.Clear();
            lock (_gate)
            {
                _handled = seen;
                Monitor.PulseAll(_gate);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            _jobs.Clear();
            Monitor.PulseAll(_gate);
        }
        if (Thread.CurrentThread != _thread) _thread.Join(TimeSpan.FromSeconds(2));
    }
}
