namespace Castaway.Platform.Animation;

/// <summary>A named clip: tracks that move, turn or scale children, and events along the way.</summary>
public sealed class AnimationClipData
{
    public string name = "";
    /// <summary>Seconds; the last key's time when 0.</summary>
    public float length;
    public bool loop;
    public List<AnimationTrack> tracks = new();
    public List<AnimationEvent> events = new();

    internal float Length()
    {
        if (length > 0) return length;
        float l = 0;
        foreach (var t in tracks) foreach (var k in t.keys) l = MathF.Max(l, k.time);
        return l;
    }
}
