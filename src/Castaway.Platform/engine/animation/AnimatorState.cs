namespace Castaway.Platform.Animation;

/// <summary>One named state of an <see cref="Animator"/>: how long it lasts and what happens at its end.</summary>
public sealed class AnimatorState
{
    public string name = "";
    /// <summary>Seconds the state's motion lasts.</summary>
    public float length = 1f;
    /// <summary>Starts over at the end instead of stopping or moving on.</summary>
    public bool loop;
    /// <summary>State entered when a non-looping state ends; empty to hold the last pose.</summary>
    public string next = "";
    public List<AnimationEvent> events = new();
}
