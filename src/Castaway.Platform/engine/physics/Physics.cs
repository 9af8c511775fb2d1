using System.Numerics;

namespace Castaway.Platform.Physics;

/// <summary>The physics world of a runtime, made on first use, and short-hands for its queries.</summary>
public static class Physics
{
    /// <summary>The runtime's world; created and registered as a fixed stepper the first time it is asked for.</summary>
    public static PhysicsWorld For(Runtime runtime)
    {
        var world = runtime.GetService<PhysicsWorld>();
        if (world != null) return world;
        world = new PhysicsWorld(runtime);
        runtime.SetService(world);
        runtime.physics = world;
        runtime.SetService<IPhysics>(world);
        runtime.AddFixedStepper(world);
        return world;
    }

    /// <summary>The nearest solid collider along a ray in the current runtime's world.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        For(Current()).Raycast(origin, direction, out hit, maxDistance);

    /// <summary>Every collider touching the sphere, triggers included; allocates, for one-off checks.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius)
    {
        var list = new List<Collider>();
        For(Current()).OverlapSphere(center, radius, list);
        return list.ToArray();
    }

    private static Runtime Current() => Runtime.Current ?? throw new InvalidOperationException("no runtime on this thread");
}
