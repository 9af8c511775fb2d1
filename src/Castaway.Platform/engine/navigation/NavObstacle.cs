namespace Castaway.Platform.Navigation;

/// <summary>A round patch of ground that agents walk around: a rock, a hut, a tree trunk.</summary>
public sealed class NavObstacle : Behaviour
{
    /// <summary>Blocked radius around the object, in metres on the ground.</summary>
    public float radius = 1f;

    protected internal override void OnEnable() => NavMesh.ObstacleChanged(runtime, this);
    protected internal override void OnDisable() => NavMesh.ObstacleChanged(runtime, this);
    protected internal override void OnDestroy() => NavMesh.ObstacleChanged(runtime, this);
}
