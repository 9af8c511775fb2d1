using System.Numerics;
using Castaway.Platform;

namespace Castaway.Game;

/// <summary>
/// Flips the marker's picture every 0.3 s. The flip is a mirror of the object's width. The routine
/// clears the flip and sets it again in the same step, so the marker stays mirrored.
/// </summary>
public sealed class AnimateMarker : Behaviour
{
    protected override void Start()
    {
        SetFlip(true);
        // A repeating call rather than a routine started anew each time: the same blink, no garbage.
        InvokeRepeating(nameof(Blink), 0.3f, 0.3f);
    }

    /// <summary>Whether the picture is mirrored now.</summary>
    public bool flipped => transform.localScale.X < 0;

    public void Blink()
    {
        SetFlip(false);
        SetFlip(true);
    }

    private void SetFlip(bool on)
    {
        var s = transform.localScale;
        transform.localScale = new Vector3(on ? -MathF.Abs(s.X) : MathF.Abs(s.X), s.Y, s.Z);
    }
}
