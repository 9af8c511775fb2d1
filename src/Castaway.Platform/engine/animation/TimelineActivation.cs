namespace Castaway.Platform.Animation;

/// <summary>An object shown from one time to another while the timeline plays, hidden outside it.</summary>
public sealed class TimelineActivation
{
    public GameObject? target;
    public float start;
    public float end;
}
