using Castaway.Platform.UI;

namespace Castaway.Platform.Animation;

/// <summary>Calls made when the timeline passes a time ("Controller.Method" as on buttons).</summary>
public sealed class TimelineSignal
{
    public float time;
    public UIEvent calls = new();
}
