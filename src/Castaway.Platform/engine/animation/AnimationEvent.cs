namespace Castaway.Platform.Animation;

/// <summary>A call made when playback passes a time: a method by name on the object's behaviours.</summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds into the state or clip.</summary>
    public float time;
    /// <summary>The method called on every behaviour of the object that has it.</summary>
    public string function = "";
    /// <summary>Passed when the method takes one string, number or whole-number argument.</summary>
    public string? argument;
}
