using Castaway.Platform.Render;

namespace Castaway.Platform.Physics;

/// <summary>Makes the <see cref="Terrain"/> on the same object solid ground for bodies, rays and agents' ground checks.</summary>
public sealed class TerrainCollider : Collider
{
    internal Terrain? terrain => GetComponent<Terrain>();

    internal void ComputeShape(ref WorldShape s) => s.kind = ShapeKind.Terrain;
}
