using System.Numerics;
using Castaway.Platform;

namespace Castaway.Game;

/// <summary>
/// Puts its object on the island's ground (plus a height) when it is first shown, so a prop placed
/// by its x and z sits on the grass however the hills lie.
/// </summary>
public sealed class StandOnGround : Behaviour
{
    public float height;

    protected override void Awake()
    {
        var terrain = runtime.FindObjectOfType<Terrain>();
        if (terrain == null) return;
        var p = transform.position;
        transform.position = new Vector3(p.X, terrain.HeightAt(p) + height, p.Z);
    }
}
