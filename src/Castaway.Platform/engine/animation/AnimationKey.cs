using System.Numerics;

namespace Castaway.Platform.Animation;

/// <summary>A value at a time: a local position, Euler rotation in degrees, or scale.</summary>
public sealed class AnimationKey
{
    public float time;
    public Vector3 value;
}
