using Castaway.Platform;

namespace Castaway.Game;

/// <summary>
/// The helicopter's rotor: it runs up while its cue is shown (the way to the helicopter is open) and
/// winds down otherwise.
/// </summary>
public sealed class RotorSpin : Behaviour
{
    public GameObject? cue;
    /// <summary>Full speed, degrees a second.</summary>
    public float speed = 900f;
    /// <summary>Seconds from still to full speed.</summary>
    public float spinUp = 4f;

    private float _rate;

    protected override void Update()
    {
        float want = cue != null && cue.activeInHierarchy ? speed : 0f;
        float step = speed / Math.Max(0.01f, spinUp) * Time.deltaTime;
        _rate = want > _rate ? Math.Min(want, _rate + step) : Math.Max(want, _rate - step);
        if (_rate > 0f) transform.localRotation *= Mathf.Euler(0f, _rate * Time.deltaTime, 0f);
    }
}
