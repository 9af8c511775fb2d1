namespace Castaway.Platform.Animation;

/// <summary>An object flown through points over time: the cut-scene camera, a boat, a bird.</summary>
public sealed class TimelinePath
{
    public Transform? target;
    public List<TimelinePoint> points = new();
}
