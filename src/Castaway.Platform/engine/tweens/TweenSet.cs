/*
 * Creates tweens for transforms, UI graphics, audio volume and plain floats, and drives them frame
 * by frame. Each factory method fills in a Tween and queues it in _added, leaving the caller free
 * to chain setters on it. Tick moves tweens queued in earlier frames to _running, advances those,
 * sweeps out the inactive ones and finally takes in the rest of the queue. Killing only marks a
 * tween inactive and leaves the lists alone, so callbacks may kill or create tweens in the middle
 * of a tick.
 */
using System.Numerics;
using Castaway.Platform.UI;

namespace Castaway.Platform.Tweens;

/// <summary>All running tweens of a runtime, advanced once a frame after routines.</summary>
public sealed class TweenSet
{
    private readonly List<Tween> _running = new();
    /// <summary>
    /// New tweens wait here, so a callback that creates one does not change _running while Tick
    /// walks it.
    /// </summary>
    private readonly List<Tween> _added = new();
    private readonly Runtime _runtime;

    internal TweenSet(Runtime runtime) { _runtime = runtime; }

    /// <summary>
    /// Killed tweens still count until a Tick sweeps them out.
    /// </summary>
    public int Count => _running.Count + _added.Count;

    private Tween Add(Tween t)
    {
        // Counted from the next frame, like delayed calls, so a 10 s tween ends 10 s of frames later.
        t.createdFrame = _runtime.Time.frameCount;
        _added.Add(t);
        return t;
    }

    /// <summary>
    /// A negative duration becomes 0, which makes each loop complete as soon as it is advanced.
    /// </summary>
    private static Tween Make(TweenKind kind, object target, GameObject? owner, float duration) =>
        new() { kind = kind, target = target, owner = owner, duration = MathF.Max(0, duration) };

    public Tween Scale(Transform t, Vector3 to, float duration)
    {
        var tw = Make(TweenKind.Scale, t, t.gameObject, duration);
        tw.vTo = to;
        return Add(tw);
    }

    public Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);

    public Tween Move(Transform t, Vector3 to, float duration) => AddMove(TweenKind.Move, t, to, 7, duration);
    public Tween LocalMove(Transform t, Vector3 to, float duration) => AddMove(TweenKind.LocalMove, t, to, 7, duration);
    /// <summary>
    /// The mask 1, 2 or 4 selects X, Y or Z. The zeros on the other axes are placeholders that
    /// Begin replaces with the start position.
    /// </summary>
    public Tween MoveX(Transform t, float x, float duration) => AddMove(TweenKind.Move, t, new Vector3(x, 0, 0), 1, duration);
    public Tween MoveY(Transform t, float y, float duration) => AddMove(TweenKind.Move, t, new Vector3(0, y, 0), 2, duration);
    public Tween MoveZ(Transform t, float z, float duration) => AddMove(TweenKind.Move, t, new Vector3(0, 0, z), 4, duration);
    public Tween LocalMoveX(Transform t, float x, float duration) => AddMove(TweenKind.LocalMove, t, new Vector3(x, 0, 0), 1, duration);
    public Tween LocalMoveY(Transform t, float y, float duration) => AddMove(TweenKind.LocalMove, t, new Vector3(0, y, 0), 2, duration);
    public Tween LocalMoveZ(Transform t, float z, float duration) => AddMove(TweenKind.LocalMove, t, new Vector3(0, 0, z), 4, duration);

    /// <summary>Moves a UI rectangle's anchored position.</summary>
    public Tween AnchorPos(UIRect r, Vector2 to, float duration) =>
        AddMove(TweenKind.AnchorPos, r.transform, new Vector3(to, 0), 3, duration);

    private Tween AddMove(TweenKind kind, Transform t, Vector3 to, int axes, float duration)
    {
        var tw = Make(kind, t, t.gameObject, duration);
        tw.vTo = to;
        tw.axes = axes;
        return Add(tw);
    }

    /// <summary>Turns to the given Euler angles (degrees) along the shortest way.</summary>
    public Tween Rotate(Transform t, Vector3 euler, float duration)
    {
        var tw = Make(TweenKind.Rotate, t, t.gameObject, duration);
        tw.qTo = Mathf.Euler(euler);
        return Add(tw);
    }

    public Tween LocalRotate(Transform t, Vector3 euler, float duration)
    {
        var tw = Make(TweenKind.LocalRotate, t, t.gameObject, duration);
        tw.qTo = Mathf.Euler(euler);
        return Add(tw);
    }

    public Tween Fill(Image image, float to, float duration)
    {
        var tw = Make(TweenKind.Fill, image, image.gameObject, duration);
        tw.fTo = to;
        return Add(tw);
    }

    public Tween Fade(Graphic g, float alpha, float duration)
    {
        var tw = Make(TweenKind.Fade, g, g.gameObject, duration);
        tw.fTo = alpha;
        return Add(tw);
    }

    public Tween Tint(Graphic g, Color to, float duration)
    {
        var tw = Make(TweenKind.Tint, g, g.gameObject, duration);
        tw.cTo = to;
        return Add(tw);
    }

    public Tween Volume(AudioSource source, float to, float duration)
    {
        var tw = Make(TweenKind.Volume, source, source.gameObject, duration);
        tw.fTo = to;
        return Add(tw);
    }

    /// <summary>Any float, through a getter and a setter.</summary>
    public Tween Float(Func<float> get, Action<float> set, float to, float duration, GameObject? owner = null)
    {
        // The getter delegate serves as the target, so Kill and IsTweening find this tween only
        // when given that same delegate instance.
        var tw = Make(TweenKind.Float, get, owner, duration);
        tw.getter = get;
        tw.setter = set;
        tw.fTo = to;
        return Add(tw);
    }

    /// <summary>A call after a delay, as a tween (killable, loopable).</summary>
    public Tween Delay(float seconds, Action then, GameObject? owner = null)
    {
        // The wait is the duration, so loops repeat it, while the callback runs once, after the
        // last loop. Calling OnComplete on the returned tween replaces the callback.
        var tw = Make(TweenKind.Delay, this, owner, seconds);
        tw.ease = Ease.Linear;
        tw.OnComplete(then);
        return Add(tw);
    }

    /// <summary>Kills every tween on a target (a transform, an image, a source); with complete, they finish first.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        // The inner loop goes by index because a completion callback may add to _added, which
        // would make a foreach over it throw.
        foreach (var list in new[] { _running, _added })
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (t.isActive && ReferenceEquals(t.target, target)) { t.Kill(complete); n++; }
            }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _running) if (t.isActive && ReferenceEquals(t.target, target)) return true;
        foreach (var t in _added) if (t.isActive && ReferenceEquals(t.target, target)) return true;
        return false;
    }

    /// <summary>
    /// Matches by owner rather than target, and ends the tweens where they are, without completion
    /// callbacks.
    /// </summary>
    internal void KillTargetsOf(GameObject go)
    {
        foreach (var t in _running) if (t.owner == go) t.isActive = false;
        foreach (var t in _added) if (t.owner == go) t.isActive = false;
    }

    internal void Tick(float dt, float unscaledDt)
    {
        // Tweens made after the last tick but in an earlier frame run from this frame on.
        int frame = _runtime.Time.frameCount, keep = 0;
        for (int i = 0; i < _added.Count; i++)
        {
            var t = _added[i];
            // Both paths first advance in the frame after creation: a tween made after frame 5's
            // tick moves over here in frame 6, and one made before that tick joined at the end of
            // it.
            if (t.createdFrame < frame) _running.Add(t);
            else _added[keep++] = t;
        }
        _added.RemoveRange(keep, _added.Count - keep);
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            // Checked again here because a callback of an earlier tween in this pass may have
            // killed this one.
            if (t.isActive) t.Advance(t.independent ? unscaledDt : dt);
        }
        // Closes the gaps in place and keeps the order, so when two tweens write the same
        // property, the one added later has the last word.
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].isActive) _running[w++] = _running[i];
        _running.RemoveRange(w, _running.Count - w);
        // What is left was made this frame, before the tick or in a callback; it joins without
        // being advanced and gets its first time step next tick.
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
    }
}
