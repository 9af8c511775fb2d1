using System.Numerics;

namespace Castaway.Platform.Render;

public enum Primitive { Box, Sphere, Cylinder, Cone, Plane, Capsule, Torus }

/// <summary>
/// Draws a primitive shape at the object's transform. Size is the shape's full extent before the
/// transform's scale: a box of [2, 1, 2], a sphere of diameter size.X, a cylinder of diameter size.X
/// and height size.Y, a plane of size.X by size.Z.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public Primitive mesh = Primitive.Box;
    public Vector3 size = Vector3.One;
    /// <summary>Offset of the shape's centre from the object's origin, in local units.</summary>
    public Vector3 offset = Vector3.Zero;
    public Color color = Color.white;
    /// <summary>Light the shape gives off itself (fires, lamps, the glow of a marker), 0 to 1.</summary>
    public float emission;
    /// <summary>A named surface pattern the renderer draws on top of the colour ("water", "sand", "bark").</summary>
    public string? pattern;
    /// <summary>Scroll of the pattern, as a material's texture offset.</summary>
    public Vector2 textureOffset;
    /// <summary>Skipped by the lighting shader (sky domes, UI-like markers).</summary>
    public bool unlit;
    /// <summary>
    /// Drawn over the water's surface with a little of its tint, so what swims just under it (the
    /// pond's fish) stays in plain sight instead of fading behind the surface's colour.
    /// </summary>
    public bool seenThroughWater;
}

/// <summary>The camera the 3D view is drawn from. The enabled camera with the highest depth wins.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClip = 0.1f;
    public float farClip = 600f;
    public float depth;
    public Color clearColor = new(0.53f, 0.78f, 0.94f);
    /// <summary>
    /// A jolt of the view in the camera's own axes (right, up, forward), in metres, added when the view is
    /// drawn: a shake moves the picture without moving the transform its rig placed.
    /// </summary>
    public Vector3 viewOffset;

    /// <summary>Where the view is drawn from: the transform's position moved by <see cref="viewOffset"/>.</summary>
    public Vector3 viewPosition
    {
        get
        {
            var t = transform;
            if (viewOffset == Vector3.Zero) return t.position;
            return t.position + t.right * viewOffset.X + t.up * viewOffset.Y + t.forward * viewOffset.Z;
        }
    }

    protected internal override void OnEnable() => Census.Changed(runtime, typeof(Camera));
    protected internal override void OnDisable() => Census.Changed(runtime, typeof(Camera));
}

public enum LightType { Directional, Point }

/// <summary>A light: the sun or moon (directional), or a lamp or fire (point).</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    /// <summary>The same as <see cref="type"/>, for scene files, where "type" names the component.</summary>
    public LightType lightType { get => type; set => type = value; }
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
}

/// <summary>The look of the world: ambient light, fog and sky colours. One per scene.</summary>
public sealed class SkySettings : Behaviour
{
    public Color ambient = new(0.45f, 0.47f, 0.52f);
    public Color skyTop = new(0.36f, 0.62f, 0.92f);
    public Color skyHorizon = new(0.78f, 0.9f, 0.98f);
    public Color fogColor = new(0.78f, 0.88f, 0.95f);
    public float fogDensity = 0.004f;
    public bool stars;

    protected internal override void OnEnable() => Census.Changed(runtime, typeof(SkySettings));
    protected internal override void OnDisable() => Census.Changed(runtime, typeof(SkySettings));
}
