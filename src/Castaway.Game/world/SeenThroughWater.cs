using Castaway.Platform;
using Castaway.Platform.Render;

namespace Castaway.Game;

/// <summary>Something that swims just under the surface and must stay in sight: its shapes are drawn through the water.</summary>
public sealed class SeenThroughWater : Behaviour
{
    protected override void Awake()
    {
        foreach (var r in gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.seenThroughWater = true;
    }
}
