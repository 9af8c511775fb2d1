/*
 * Animates one value on one target, from a start read late to an end fixed at creation. TweenSet
 * calls Advance with the frame's time; it uses up the delay, calls Begin once to read the start
 * value, then eases the elapsed fraction and has Apply write the result. Each loop lands on its
 * exact end before the step callback runs, and leftover time flows into the next loop. Once
 * isActive is false, Advance does nothing more and TweenSet drops the tween.
 */
using System.Numerics;
using Castaway.Platform.UI;

namespace Castaway.Platform.Tweens;

/// <summary>
/// Restart jumps back to the start value for each loop; Yoyo plays every second loop from end to
/// start.
/// </summary>
public enum LoopType { Restart, Yoyo }

/// <summary>
/// Selects the property that Begin reads and Apply writes, so a new animated kind needs a case in
/// both; a vector kind also belongs in Begin's axes check.
/// </summary>
internal enum TweenKind { Delay, Scale, Move, LocalMove, Rotate, LocalRotate, Fill, Fade, Tint, Float, AnchorPos, Volume }

/// <summary>
/// One running animation of a value. Made by <see cref="TweenSet"/>; configured with the fluent setters
/// before the next frame; the start value is taken when it starts.
/// </summary>
public sealed class Tween
{
    internal TweenKind kind;
    /// <summary>
    /// Cast according to kind, so the two must match. TweenSet.Kill and IsTweening compare it by
    /// reference.
    /// </summary>
    internal object? target;
    /// <summary>
    /// When this object is destroyed the tween ends without callbacks; null ties it to no object.
    /// </summary>
    internal GameObject? owner;
    /// <summary>
    /// In seconds; elapsed covers the current loop only and leaves out the delay.
    /// </summary>
    internal float duration, elapsed, delay;
    internal int loops = 1, loopsDone;
    internal LoopType loopType;
    internal Ease ease = Ease.OutQuad;
    internal bool started, independent;
    internal int createdFrame;
    internal Vector3 vFrom, vTo;
    internal Quaternion qFrom, qTo;
    internal float fFrom, fTo;
    internal Color cFrom, cTo;
    /// <summary>Which axes a move or scale touches: bit 0 X, bit 1 Y, bit 2 Z.</summary>
    internal int axes = 7;
    internal Func<float>? getter;
    internal Action<float>? setter;
    private Action? _onComplete, _onStepComplete, _onUpdate;

    public bool isActive { get; internal set; } = true;
    public bool isComplete { get; private set; }
    /// <summary>0..1 through the current loop.</summary>
    public float progress => duration <= 0 ? 1 : Math.Clamp(elapsed / duration, 0, 1);
    public int completedLoops => loopsDone;

    public Tween SetEase(Ease e) { ease = e; return this; }
    /// <summary>How many times to play (-1 for ever) and how each repeat goes.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count == 0 ? 1 : count; loopType = type; return this; }
    /// <summary>
    /// The start value is read after the delay, so changes made to the target while waiting are
    /// taken into account.
    /// </summary>
    public Tween SetDelay(float seconds) { delay = seconds; return this; }
    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public Tween SetUpdate(bool independentOfTimeScale) { independent = independentOfTimeScale; return this; }
    public Tween OnComplete(Action a) { _onComplete = a; return this; }
    /// <summary>
    /// Runs after every loop played through, the last included, where it comes just before
    /// OnComplete.
    /// </summary>
    public Tween OnStepComplete(Action a) { _onStepComplete = a; return this; }
    public Tween OnUpdate(Action a) { _onUpdate = a; return this; }

    /// <summary>Stops the tween where it is; with complete, jumps to the end and runs the completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete)
        {
            // A tween killed before it started has no start value yet, and Apply needs one for
            // untouched axes and Yoyo ends.
            if (!started) Begin();
            // Finds where the tween would have come to rest: Yoyo with 2 loops has last loop 1,
            // which runs backwards, so it ends at the start value. An endless tween takes the end
            // of its current loop.
            int lastLoop = loops < 0 ? loopsDone : loops - 1;
            bool backwards = loopType == LoopType.Yoyo && lastLoop % 2 == 1;
            Apply(backwards ? 0 : 1);
            // Cleared before the callback, so a Kill made from inside it returns at once.
            isActive = false;
            isComplete = true;
            _onComplete?.Invoke();
            return;
        }
        isActive = false;
    }

    internal void Begin()
    {
        started = true;
        switch (kind)
        {
            case TweenKind.Scale: vFrom = ((Transform)target!).localScale; break;
            case TweenKind.Move: vFrom = ((Transform)target!).position; break;
            case TweenKind.LocalMove: vFrom = ((Transform)target!).localPosition; break;
            case TweenKind.AnchorPos: vFrom = ((Transform)target!).localPosition; break;
            case TweenKind.Rotate: qFrom = ((Transform)target!).rotation; break;
            case TweenKind.LocalRotate: qFrom = ((Transform)target!).localRotation; break;
            case TweenKind.Fill: fFrom = ((Image)target!).fillAmount; break;
            case TweenKind.Fade: fFrom = ((Graphic)target!).color.a; break;
            case TweenKind.Tint: cFrom = ((Graphic)target!).color; break;
            case TweenKind.Volume: fFrom = ((AudioSource)target!).volume; break;
            case TweenKind.Float: fFrom = getter!(); break;
        }
        // Axes the tween leaves alone keep their start values.
        if (kind is TweenKind.Scale or TweenKind.Move or TweenKind.LocalMove or TweenKind.AnchorPos)
            vTo = new Vector3((axes & 1) != 0 ? vTo.X : vFrom.X, (axes & 2) != 0 ? vTo.Y : vFrom.Y, (axes & 4) != 0 ? vTo.Z : vFrom.Z);
    }

    /// <summary>Advances by dt; false once finished.</summary>
    internal bool Advance(float dt)
    {
        if (!isActive) return false;
        if (owner != null && owner.IsDestroyed) { isActive = false; return false; }
        if (delay > 0)
        {
            // Time beyond the delay counts towards the first loop: delay 0.1 with dt 0.25 leaves
            // -0.15, so dt becomes 0.15.
            delay -= dt;
            if (delay > Scheduler.Epsilon) return true;
            dt = -delay;
            delay = 0;
        }
        if (!started) Begin();
        elapsed += dt;
        while (true)
        {
            bool backwards = loopType == LoopType.Yoyo && loopsDone % 2 == 1;
            // The tolerance ends a loop whose summed frame times fall a rounding error short,
            // instead of spending another frame on it.
            if (elapsed < duration - Scheduler.Epsilon)
            {
                float t = Easing.Evaluate(ease, elapsed / duration);
                // A backward loop runs the curve on mirrored time and so retraces the forward one:
                // a quarter of the way in, it evaluates 0.75.
                Apply(backwards ? Easing.Evaluate(ease, 1 - elapsed / duration) : t);
                _onUpdate?.Invoke();
                return true;
            }
            Apply(backwards ? 0 : 1);
            _onUpdate?.Invoke();
            loopsDone++;
            if (loops > 0 && loopsDone >= loops)
            {
                isActive = false;
                isComplete = true;
                _onStepComplete?.Invoke();
                _onComplete?.Invoke();
                return false;
            }
            _onStepComplete?.Invoke();
            // The step callback may have killed the tween.
            if (!isActive) return false;
            // Several loops can pass in one call: elapsed 2.5 with duration 1 finishes two and
            // continues at 0.5. The floor of 0 covers a loop ended early by the tolerance.
            elapsed = duration <= 0 ? 0 : MathF.Max(0, elapsed - duration);
            if (duration <= 0) return true; // an endless zero-length loop steps once a frame
        }
    }

    /// <summary>
    /// The fraction k is already eased and may lie outside 0..1 for back and elastic curves.
    /// </summary>
    private void Apply(float k)
    {
        switch (kind)
        {
            case TweenKind.Delay: break;
            case TweenKind.Scale: ((Transform)target!).localScale = Vector3.Lerp(vFrom, vTo, k); break;
            case TweenKind.Move: ((Transform)target!).position = Vector3.Lerp(vFrom, vTo, k); break;
            case TweenKind.LocalMove:
            case TweenKind.AnchorPos: ((Transform)target!).localPosition = Vector3.Lerp(vFrom, vTo, k); break;
            case TweenKind.Rotate: ((Transform)target!).rotation = SlerpUnclamped(qFrom, qTo, k); break;
            case TweenKind.LocalRotate: ((Transform)target!).localRotation = SlerpUnclamped(qFrom, qTo, k); break;
            case TweenKind.Fill: ((Image)target!).fillAmount = Mathf.Lerp(fFrom, fTo, k); break;
            case TweenKind.Fade:
            {
                var g = (Graphic)target!;
                // Starts from the current colour and replaces only alpha, so colour changes made
                // elsewhere during the fade are kept.
                g.color = g.color.WithAlpha(Mathf.Lerp(fFrom, fTo, k));
                break;
            }
            case TweenKind.Tint: ((Graphic)target!).color = Color.Lerp(cFrom, cTo, k); break;
            case TweenKind.Volume: ((AudioSource)target!).volume = Mathf.Lerp(fFrom, fTo, k); break;
            case TweenKind.Float: setter!(Mathf.Lerp(fFrom, fTo, k)); break;
        }
    }

    /// <summary>Slerp along the shorter arc; overshooting curves (back, elastic) go past the end a little.</summary>
    private static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        // A quaternion and its negative are the same rotation; a negative dot product means the
        // negated one is nearer.
        if (Quaternion.Dot(a, b) < 0) b = Quaternion.Negate(b);
        if (t >= 0 && t <= 1) return Quaternion.Normalize(Quaternion.Slerp(a, b, t));
        // Lerp does not clamp t, so 1.1 carries on past the end; normalising makes the result a
        // unit rotation again.
        return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
    }
}
