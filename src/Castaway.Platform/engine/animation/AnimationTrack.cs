namespace Castaway.Platform.Animation;

public enum AnimatedProperty { Position, Rotation, Scale }

/// <summary>One property of one object over time, keys in time order, eased smoothly between them.</summary>
public sealed class AnimationTrack
{
    /// <summary>Child path from the animated object ("Lid", "Door/Hinge"); empty for the object itself.</summary>
    public string path = "";
    public AnimatedProperty property = AnimatedProperty.Position;
    public List<AnimationKey> keys = new();
}
