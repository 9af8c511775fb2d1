using System.Numerics;

namespace Castaway.Platform.Navigation;

/// <summary>
/// The walkable ground of the running scene: the active terrain above the waterline, outside its
/// blocked circles and the obstacles. Without a terrain the whole world is walkable and flat.
/// </summary>
public static class NavMesh
{
    /// <summary>Ground at or below this height is water, never walkable.</summary>
    public const float WaterLevel = 0.05f;

    /// <summary>Whether the point stands over walkable ground.</summary>
    public static bool OnWalkable(Runtime runtime, Vector3 position) => Grid(runtime).Walkable(position);

    /// <summary>The nearest walkable point within the distance, at ground height.</summary>
    public static bool SamplePosition(Runtime runtime, Vector3 position, out Vector3 hit, float maxDistance) =>
        Grid(runtime).Nearest(position, maxDistance, out hit);

    /// <summary>Fills the list with corners from start to end over walkable ground; false when no way exists.</summary>
    public static bool CalculatePath(Runtime runtime, Vector3 start, Vector3 end, List<Vector3> corners) =>
        Grid(runtime).FindPath(start, end, corners);

    /// <summary>Tells the map that the ground changed (terrain, decks); it is rebuilt when next asked.</summary>
    public static void Changed(Runtime runtime) => runtime.GetService<NavGrid>()?.Invalidate();

    /// <summary>Tells the map that an obstacle came, went or moved; only its cells change when next asked.</summary>
    public static void ObstacleChanged(Runtime runtime, NavObstacle obstacle) => runtime.GetService<NavGrid>()?.ObstacleChanged(obstacle);

    internal static NavGrid Grid(Runtime runtime)
    {
        var grid = runtime.GetService<NavGrid>();
        if (grid == null) { grid = new NavGrid(runtime); runtime.SetService(grid); }
        grid.EnsureCurrent();
        return grid;
    }
}
