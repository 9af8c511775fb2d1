namespace Castaway.Game;

/// <summary>Which per-frame step an animal runs.</summary>
public enum State
{
    FishPatrol = 0,
    StagPatrol = 1,
    Idle = 2,
    Chasing = 3,
    Sleeping = 4,
    /// <summary>Walks its loop, grazing a while at each node, and bolts from a player who comes close.</summary>
    Grazing = 5,
}
