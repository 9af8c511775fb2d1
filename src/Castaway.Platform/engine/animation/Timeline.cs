using System.Numerics;
using Castaway.Platform.Physics;
using Castaway.Platform.UI;

namespace Castaway.Platform.Animation;

/// <summary>
/// A scripted sequence of a fixed length: flies objects (the cut-scene camera) along paths with look
/// targets, shows objects for spans of time and fires signals. Plays when its object is shown unless
/// told otherwise; at the end it stops, holding the last pose, and says so.
/// </summary>
public sealed class Timeline : Behaviour
{
    /// <summary>Seconds from start to end.</summary>
    public float length = 5f;
    public bool playOnEnable = true;
    public List<TimelinePath> paths = new();
    public List<TimelineSignal> signals = new();
    public List<TimelineActivation> activations = new();
    /// <summary>Calls made when it stops, by reaching the end or by <see cref="Stop"/>.</summary>
    public UIEvent onStopped = new();

    private double _time;

    /// <summary>Raised when it stops, by reaching the end or by <see cref="Stop"/>.</summary>
    public event Action<Timeline>? stopped;

    /// <summary>The length, as a duration in seconds.</summary>
    public double duration => length;
    /// <summary>Seconds into the sequence; setting it poses the paths for that time.</summary>
    public double time { get => _time; set { _time = Math.Clamp(value, 0, length); Evaluate(); } }
    public PlayState state { get; private set; } = PlayState.Paused;

    protected internal override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        if (state == PlayState.Playing) state = PlayState.Paused;
    }

    /// <summary>Plays from the start.</summary>
    public void Play()
    {
        _time = 0;
        state = PlayState.Playing;
        foreach (var p in paths) p.Anchor();
        Evaluate();
        FireSignals(-1, 0);
    }

    /// <summary>Holds where it is.</summary>
    public void Pause() => state = PlayState.Paused;

    /// <summary>Carries on from where it was paused.</summary>
    public void Resume() => state = PlayState.Playing;

    /// <summary>Stops and rewinds, telling the listeners.</summary>
    public void Stop()
    {
        bool was = state == PlayState.Playing || _time > 0 && _time < length;
        state = PlayState.Paused;
        _time = 0;
        if (was) Stopped();
    }

    private void Stopped()
    {
        stopped?.Invoke(this);
        onStopped.Invoke(runtime);
    }

    protected internal override void Update()
    {
        if (state != PlayState.Playing) return;
        double before = _time;
        _time = Math.Min(length, _time + Time.deltaTime);
        Evaluate();
        FireSignals(before, _time);
        if (_time >= length && state == PlayState.Playing)
        {
            state = PlayState.Paused;
            Stopped();
        }
    }

    private void FireSignals(double after, double upTo)
    {
        foreach (var s in signals)
            if (s.time > after && s.time <= upTo) s.calls.Invoke(runtime);
    }

    private void Evaluate()
    {
        float t = (float)_time;
        foreach (var a in activations)
            a.target?.SetActive(t >= a.start && t < a.end);
        foreach (var p in paths)
        {
            if (p.target == null || p.points.Count == 0) continue;
            Pose(p, t, p.keepClear ? runtime.GetService<PhysicsWorld>() : null);
        }
    }

    private static void Pose(TimelinePath path, float t, PhysicsWorld? physics)
    {
        var pts = path.points;
        int i = 0;
        while (i < pts.Count - 1 && pts[i + 1].time <= t) i++;
        var a = pts[i];
        var b = i + 1 < pts.Count ? pts[i + 1] : a;
        float span = b.time - a.time;
        float u = span <= 0 ? 0 : Math.Clamp((t - a.time) / span, 0, 1);
        // Catmull-Rom through the points, so the camera glides instead of turning corners.
        var p0 = path.Place(pts[Math.Max(0, i - 1)].position);
        var p3 = path.Place(pts[Math.Min(pts.Count - 1, i + 2)].position);
        Vector3 pa = path.Place(a.position), pb = path.Place(b.position);
        var pos = CatmullRom(p0, pa, pb, p3, u);
        var target = path.target!;
        var ahead = CatmullRom(p0, pa, pb, p3, Math.Min(1, u + 0.01f));
        var look = LookPoint(path, a, pos, ahead);
        var lookB = LookPoint(path, b, pos, ahead);
        Vector3? focus = look.HasValue && lookB.HasValue ? Vector3.Lerp(look.Value, lookB.Value, u) : look;
        if (physics != null && focus.HasValue) pos = physics.SweepTo(focus.Value, pos, ClearRadius, path.around);
        target.position = pos;
        if (focus.HasValue) target.LookAt(focus.Value);
    }

    private static Vector3? LookPoint(TimelinePath path, TimelinePoint p, Vector3 pos, Vector3 ahead)
    {
        if (p.lookAtTarget != null) return p.lookAtTarget.position;
        if (p.lookAt.HasValue) return path.Place(p.lookAt.Value);
        return (ahead - pos).LengthSquared() > 1e-8f ? ahead : null;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    private const float ClearRadius = 0.3f;
}
