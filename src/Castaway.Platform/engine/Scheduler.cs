using System.Collections;
using System.Reflection;

namespace Castaway.Platform;

/// <summary>A running timed routine: an iterator resumed by the scheduler.</summary>
public sealed class Routine : IYieldInstruction
{
    /// <summary>The iterator being run; the ones it was nested in wait in <see cref="outer"/>.</summary>
    internal IEnumerator? current;
    /// <summary>Made only when a routine yields a nested iterator, so a plain routine costs no stack.</summary>
    internal Stack<IEnumerator>? outer;
    internal IYieldInstruction? waitingOn;

    internal int frame;

    internal Routine(Behaviour owner, IEnumerator body) { this.owner = owner; current = body; }

    public Behaviour owner { get; }
    public bool isDone { get; internal set; }

    bool IYieldInstruction.KeepWaiting(float d, float u) => !isDone;
}

/// <summary>Delayed calls by name and timed routines, all on scaled game time.</summary>
public sealed class Scheduler
{
    private struct Call
    {
        public Behaviour owner;
        public string method;
        public MethodInfo info;
        public float remaining;
        public float repeat;
        public long order;
        public int frame;
        public bool cancelled;
        /// <summary>Fired this tick and still due: a repeat faster than the frame waits for the next one.</summary>
        public bool spent;
    }

    private static readonly Dictionary<(Type, string), MethodInfo> MethodCache = new();

    private readonly List<Call> _calls = new();
    private readonly List<Call> _newCalls = new();
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _newRoutines = new();
    private readonly Runtime _runtime;
    private long _order;
    internal const float Epsilon = 1e-4f;

    internal Scheduler(Runtime runtime) { _runtime = runtime; }

    public int PendingCalls => _calls.Count + _newCalls.Count;
    public int RunningRoutines => _routines.Count + _newRoutines.Count;

    public void Invoke(Behaviour owner, string method, float seconds, float repeat)
    {
        var call = new Call
        {
            owner = owner, method = method, info = FindMethod(owner.GetType(), method),
            remaining = seconds, repeat = repeat, order = _order++, frame = _runtime.Time.frameCount,
        };
        // Counted from the next frame on, so a delay of one second fires one second of frames later.
        _newCalls.Add(call);
    }

    private static MethodInfo FindMethod(Type type, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out var m)) return m;
            for (var t = type; t != null; t = t.BaseType)
            {
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    Type.EmptyTypes);
                if (m != null) break;
            }
            if (m == null) throw new MissingMethodException($"{type.Name} has no method '{name}' without parameters to invoke");
            MethodCache[(type, name)] = m;
            return m;
        }
    }

    public void CancelInvokes(Behaviour owner, string? method)
    {
        Cancel(_calls, owner, method);
        Cancel(_newCalls, owner, method);
    }

    private static void Cancel(List<Call> list, Behaviour owner, string? method)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.owner == owner && (method == null || c.method == method)) { c.cancelled = true; list[i] = c; }
        }
    }

    public bool IsInvoking(Behaviour owner, string method)
    {
        foreach (var c in _calls) if (!c.cancelled && c.owner == owner && c.method == method) return true;
        foreach (var c in _newCalls) if (!c.cancelled && c.owner == owner && c.method == method) return true;
        return false;
    }

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body) { frame = _runtime.Time.frameCount };
        // A routine runs up to its first yield at once, as the caller expects.
        Resume(r, 0, 0, first: true);
        if (!r.isDone) _newRoutines.Add(r);
        return r;
    }

    public void Stop(Routine r) => r.isDone = true;

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _routines) if (r.owner == owner) r.isDone = true;
        foreach (var r in _newRoutines) if (r.owner == owner) r.isDone = true;
    }

    internal void OwnerGone(Behaviour owner)
    {
        StopAll(owner);
        CancelInvokes(owner, null);
    }

    /// <summary>Advances delayed calls and routines by one frame.</summary>
    internal void Tick(float dt, float unscaledDt)
    {
        // Work asked for after the last tick but in an earlier frame (its UI pass, between frames)
        // counts from this frame, like work asked for before the tick of its own frame.
        PromoteEarlier(_runtime.Time.frameCount);
        TickCalls(dt);
        TickRoutines(dt, unscaledDt);
        // Work started during this frame waits for the next one.
        if (_newCalls.Count > 0) { _calls.AddRange(_newCalls); _newCalls.Clear(); }
        if (_newRoutines.Count > 0) { _routines.AddRange(_newRoutines); _newRoutines.Clear(); }
    }

    private void PromoteEarlier(int frame)
    {
        int w = 0;
        for (int i = 0; i < _newCalls.Count; i++)
        {
            var c = _newCalls[i];
            if (c.frame < frame) _calls.Add(c);
            else _newCalls[w++] = c;
        }
        _newCalls.RemoveRange(w, _newCalls.Count - w);
        w = 0;
        for (int i = 0; i < _newRoutines.Count; i++)
        {
            var r = _newRoutines[i];
            if (r.frame < frame) _routines.Add(r);
            else _newRoutines[w++] = r;
        }
        _newRoutines.RemoveRange(w, _newRoutines.Count - w);
    }

    private void TickCalls(float dt)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            c.remaining -= dt;
            c.spent = false;
            _calls[i] = c;
        }
        // Fire due calls in the order they were asked for, which is also the order of their due times
        // for equal delays.
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _calls.Count; i++)
            {
                var c = _calls[i];
                if (c.cancelled || c.spent || c.remaining > Epsilon) continue;
                if (best < 0 || c.remaining < _calls[best].remaining - 1e-6f ||
                    (MathF.Abs(c.remaining - _calls[best].remaining) <= 1e-6f && c.order < _calls[best].order))
                    best = i;
            }
            if (best < 0) break;
            var due = _calls[best];
            if (due.repeat > 0)
            {
                due.remaining += due.repeat;
                // A repeat faster than the frame fires once a frame, without running up a debt,
                // and lets the other due calls have their turn.
                if (due.remaining <= Epsilon) { due.remaining = 0; due.spent = true; }
                _calls[best] = due;
            }
            else
            {
                due.cancelled = true;
                _calls[best] = due;
            }
            if (!due.owner.IsDestroyed) due.info.Invoke(due.owner, null);
        }
        _calls.RemoveAll(static c => c.cancelled);
    }

    private void TickRoutines(float dt, float unscaledDt)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.isDone) continue;
            if (r.owner.IsDestroyed || !r.owner.gameObject.activeInHierarchy) { r.isDone = true; continue; }
            Resume(r, dt, unscaledDt, first: false);
        }
        _routines.RemoveAll(static r => r.isDone);
    }

    private void Resume(Routine r, float dt, float unscaledDt, bool first)
    {
        if (!first && r.waitingOn != null)
        {
            if (r.waitingOn.KeepWaiting(dt, unscaledDt)) return;
            r.waitingOn = null;
        }
        while (r.current != null)
        {
            var top = r.current;
            if (!top.MoveNext())
            {
                r.current = r.outer is { Count: > 0 } outer ? outer.Pop() : null;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return; // one frame
                case IEnumerator nested:
                    (r.outer ??= new()).Push(top);
                    r.current = nested;
                    continue;
                case IYieldInstruction wait:
                    // The wait's own first check happens now; a zero wait passes at once.
                    if (wait.KeepWaiting(dt, unscaledDt)) { r.waitingOn = wait; return; }
                    continue;
                default:
                    return;
            }
        }
        r.isDone = true;
    }
}
