using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Render;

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
        var terrain = Ground.Find(runtime);
        if (terrain == null) return;
        var p = transform.position;
        transform.position = new Vector3(p.X, terrain.HeightAt(p) + height, p.Z);
    }

    /// <summary>
    /// The shown terrain, looked up once a frame: a level's whole content wakes in one frame, and
    /// searching the scene for every piece of it would stall that frame.
    /// </summary>
    internal sealed class Ground
    {
        private int _frame = -1;
        private Terrain? _terrain;

        public static Terrain? Find(Runtime runtime)
        {
            var g = runtime.GetService<Ground>();
            if (g == null) { g = new Ground(); runtime.SetService(g); }
            int frame = runtime.Time.frameCount;
            if (g._frame != frame || g._terrain is { IsDestroyed: true })
            {
                g._frame = frame;
                g._terrain = runtime.FindObjectOfType<Terrain>();
            }
            return g._terrain;
        }
    }
}
