using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Render;

namespace Castaway.Game;

/// <summary>
/// The see-through column of light over a marker fades as the camera comes up to it and is not drawn
/// while the camera is in it or against it: from outside it shows where to go; from inside it would
/// only wash the whole view in its colour.
/// </summary>
public sealed class MarkerBeamView : Behaviour
{
    /// <summary>Metres from the column's surface at which it starts to fade.</summary>
    public float fadeStart = 3f;
    /// <summary>Metres from its surface within which it is not drawn at all.</summary>
    public float fadeEnd = 0.6f;

    private MeshRenderer? _beam;
    private float _alpha = -1f;

    /// <summary>Distance from a point to an upright column (0 inside it).</summary>
    public static float DistanceToColumn(Vector3 point, Vector3 bottom, float radius, float height)
    {
        float across = new Vector2(point.X - bottom.X, point.Z - bottom.Z).Length() - radius;
        float up = MathF.Max(bottom.Y - point.Y, point.Y - (bottom.Y + height));
        across = MathF.Max(0, across);
        up = MathF.Max(0, up);
        return MathF.Sqrt(across * across + up * up);
    }

    /// <summary>The opacity factor given now, 0 to 1.</summary>
    public float alpha => _alpha < 0 ? 1f : _alpha;

    private float _baseAlpha;

    protected override void Awake() => Bind();

    protected override void OnCloned(Component original)
    {
        _alpha = -1f;
        Bind();
    }

    private void Bind()
    {
        _beam = GetComponent<MeshRenderer>();
        if (_beam != null) _baseAlpha = _beam.color.a;
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (_beam == null) return;
        var eye = GuideMarkerView.ViewCamera.Find(runtime);
        if (eye == null) return;
        var scale = transform.lossyScale;
        float radius = _beam.size.X * 0.5f * MathF.Abs(scale.X);
        float height = _beam.size.Y * MathF.Abs(scale.Y);
        var centre = transform.position + Vector3.Transform(_beam.offset * scale, transform.rotation);
        var bottom = centre - new Vector3(0, height / 2, 0);
        float fade = GuideMarkerView.Fade(DistanceToColumn(eye.transform.position, bottom, radius, height), fadeStart, fadeEnd);
        if (fade == _alpha) return;
        _alpha = fade;
        GuideMarkerView.Dim(_beam, _baseAlpha, fade);
    }
}
