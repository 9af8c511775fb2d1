using Castaway.Platform.Tweens;
using Castaway.Platform.UI;

namespace Castaway.Platform.Kits;

/// <summary>
/// Dissolves a UI image away when played: its dissolve value runs from 0 (whole) to 1 (gone) over the
/// duration, on scaled time; the renderer eats the picture up by that value.
/// </summary>
public sealed class UIDissolve : Behaviour
{
    /// <summary>The image to dissolve; the one on this object when none is given.</summary>
    public Image? image;
    public float duration = 1f;
    public Ease ease = Ease.Linear;

    private Tween? _tween;

    public Image? Target => image ?? GetComponent<Image>();
    public bool isPlaying => _tween is { isActive: true };

    /// <summary>Starts the dissolve from a whole picture.</summary>
    public void Play()
    {
        var target = Target;
        if (target == null)
        {
            runtime.Log.Warning($"{gameObject.path}: UIDissolve has no image to dissolve");
            return;
        }
        _tween?.Kill();
        target.dissolve = 0f;
        _tween = runtime.Tweens.Float(() => target.dissolve, v => target.dissolve = v, 1f, duration, gameObject).SetEase(ease);
    }

    /// <summary>Stops and makes the picture whole again.</summary>
    public void ResetEffect()
    {
        _tween?.Kill();
        _tween = null;
        if (Target is { } t) t.dissolve = 0f;
    }

    protected internal override void OnDisable() => _tween?.Kill();
}
