using System.Collections;
using System.Numerics;
using Castaway.Platform;

namespace Castaway.Game;

/// <summary>
/// Flips the marker's picture every 0.3 s. The flip is a mirror of the object's width. The routine
/// clears the flip and sets it again in the same step, so the marker stays mirrored.
/// </summary>
public sealed class AnimateMarker : Behaviour
{
    protected override void Start() => StartCoroutine(Blink());

    /// <summary>Whether the picture is mirrored now.</summary>
    public bool flipped => transform.localScale.X < 0;

    private IEnumerator Blink()
    {
        SetFlip(true);
        yield return new WaitForSeconds(0.3f);
        SetFlip(false);
        StartCoroutine(Blink());
    }

    private void SetFlip(bool on)
    {
        var s = transform.localScale;
        transform.localScale = new Vector3(on ? -MathF.Abs(s.X) : MathF.Abs(s.X), s.Y, s.Z);
    }
}
