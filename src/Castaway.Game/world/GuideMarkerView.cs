using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Render;

namespace Castaway.Game;

/// <summary>
/// Keeps a guide arrow readable as the player closes in: past <see cref="capDistance"/> from the
/// camera it is its own size; nearer, it shrinks with the distance, so on screen it never grows
/// beyond what it was there; and from <see cref="fadeStart"/> in it fades, gone by <see cref="fadeEnd"/>,
/// rather than filling the screen behind the HUD as the camera passes it.
/// </summary>
public sealed class GuideMarkerView : Behaviour
{
    public float capDistance = 10f;
    public float fadeStart = 6.5f;
    public float fadeEnd = 3.5f;

    /// <summary>The scale factor and opacity at this distance from the camera.</summary>
    public static (float scale, float alpha) Rule(float distance, float capDistance, float fadeStart, float fadeEnd)
    {
        float scale = distance >= capDistance ? 1f : MathF.Max(distance, 0.05f) / capDistance;
        return (scale, Fade(distance, fadeStart, fadeEnd));
    }

    /// <summary>Opacity factor at this distance: whole from <paramref name="fadeStart"/> out, none from <paramref name="fadeEnd"/> in, smooth between.</summary>
    internal static float Fade(float distance, float fadeStart, float fadeEnd)
    {
        float t = Math.Clamp((distance - fadeEnd) / MathF.Max(fadeStart - fadeEnd, 1e-3f), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>A shape faded to <paramref name="fade"/> of its own opacity, and not drawn at all when next to nothing is left.</summary>
    internal static void Dim(MeshRenderer shape, float ownAlpha, float fade)
    {
        shape.enabled = fade > 0.01f;
        shape.color = new Color(shape.color.r, shape.color.g, shape.color.b, ownAlpha * fade);
    }

    /// <summary>The opacity given now, 0 to 1.</summary>
    public float alpha { get; private set; } = 1f;

    private Vector3 _size;
    private readonly List<(MeshRenderer r, float a)> _parts = new();

    protected override void Awake()
    {
        _size = Vector3.Abs(transform.localScale);
        CollectParts();
    }

    // A copy keeps the original's own size and fades its own shapes, not the original's.
    protected override void OnCloned(Component original) => CollectParts();

    private void CollectParts()
    {
        _parts.Clear();
        foreach (var r in gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            _parts.Add((r, alpha > 0.01f ? r.color.a / alpha : 1f));
    }

    protected override void Update()
    {
        var eye = ViewCamera.Find(runtime);
        if (eye == null) return;
        var (scale, fade) = Rule(Vector3.Distance(eye.transform.position, transform.position), capDistance, fadeStart, fadeEnd);
        // Keep the sign of each axis: the blink mirrors the picture by its width.
        var s = transform.localScale;
        transform.localScale = new Vector3(MathF.CopySign(_size.X * scale, s.X), MathF.CopySign(_size.Y * scale, s.Y), MathF.CopySign(_size.Z * scale, s.Z));
        if (fade == alpha) return;
        alpha = fade;
        foreach (var (r, a) in _parts) Dim(r, a, fade);
    }

    /// <summary>
    /// The camera the world is seen from (the enabled one of highest depth, as the renderer picks it),
    /// looked up once a frame for every marker, with the list of cameras found again when one comes on or goes off.
    /// </summary>
    internal sealed class ViewCamera
    {
        private int _frame = -1;
        private readonly Census.Kept<Camera> _cameras = new();
        private Camera? _current;

        public static Camera? Find(Runtime runtime)
        {
            var v = runtime.GetService<ViewCamera>();
            if (v == null) { v = new ViewCamera(); runtime.SetService(v); }
            int frame = runtime.Time.frameCount;
            if (v._frame == frame) return v._current;
            v._frame = frame;
            v._current = null;
            foreach (var c in v._cameras.In(runtime))
                if (!c.IsDestroyed && c.isActiveAndEnabled && (v._current == null || c.depth > v._current.depth)) v._current = c;
            return v._current;
        }
    }
}
