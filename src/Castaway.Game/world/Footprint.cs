using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Render;

namespace Castaway.Game;

/// <summary>
/// One step of a trail of footprints: pressed into the ground it stands on, flat along the slope and a
/// shade darker than that ground, and fainter the older it is, so a trail reads as someone's walk
/// toward the task, clearest at its end. The print's shapes are its children.
/// </summary>
public sealed class Footprint : Behaviour
{
    /// <summary>How much darker than the ground the pressed sand is.</summary>
    public float shade = 0.72f;
    /// <summary>Opacity of the newest print of a trail.</summary>
    public float opacity = 0.8f;
    /// <summary>Opacity of the oldest, as a share of the newest.</summary>
    public float oldest = 0.45f;
    /// <summary>Just off the ground, so the print does not flicker with it.</summary>
    public float lift = 0.03f;

    protected override void Awake()
    {
        var terrain = StandOnGround.Ground.Find(runtime);
        if (terrain == null) return;
        var p = transform.position;
        float h = terrain.HeightAt(p);
        transform.position = new Vector3(p.X, h + lift, p.Z);
        // Each foot on its own patch of ground: a print half a metre long bridges a dip otherwise.
        for (int i = 0; i < transform.childCount; i++) LieOn(terrain, transform.GetChild(i));
        var ground = terrain.ColorAt(h - terrain.transform.position.Y);
        float a = opacity * Math.Clamp(Age(), 0f, 1f);
        var print = new Color(ground.r * shade, ground.g * shade, ground.b * shade, a);
        foreach (var r in gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.color = print;
    }

    /// <summary>Sets a foot on the ground under it, flat along the slope there, keeping its heading.</summary>
    private void LieOn(Terrain terrain, Transform foot)
    {
        const float d = 0.3f;
        var p = foot.position;
        foot.position = new Vector3(p.X, terrain.HeightAt(p) + lift, p.Z);
        float dx = terrain.HeightAt(p + new Vector3(d, 0, 0)) - terrain.HeightAt(p - new Vector3(d, 0, 0));
        float dz = terrain.HeightAt(p + new Vector3(0, 0, d)) - terrain.HeightAt(p - new Vector3(0, 0, d));
        var normal = Vector3.Normalize(new Vector3(-dx, 2 * d, -dz));
        var axis = Vector3.Cross(Vector3.UnitY, normal);
        if (axis.LengthSquared() < 1e-8f) return;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(normal.Y, -1f, 1f)));
        foot.rotation = tilt * foot.rotation;
    }

    /// <summary>The share of the newest print's opacity: the trail's first step is its oldest.</summary>
    private float Age()
    {
        var parent = transform.parent;
        if (parent == null) return 1f;
        int index = 0, count = 0;
        for (int i = 0; i < parent.childCount; i++)
        {
            var sibling = parent.GetChild(i);
            if (sibling.gameObject.GetComponent<Footprint>() == null) continue;
            if (sibling == transform) index = count;
            count++;
        }
        return count <= 1 ? 1f : oldest + (1f - oldest) * index / (count - 1);
    }
}
