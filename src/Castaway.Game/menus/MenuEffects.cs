using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Tweens;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>The small motions every menu shares: panels pop in, a refused press shakes its button.</summary>
public static class MenuEffects
{
    public const float PopTime = 0.28f;

    /// <summary>Grows a panel from a little under full size with a bounce, as the game's pop-ups do.</summary>
    public static void Pop(GameObject panel)
    {
        var t = panel.transform;
        panel.runtime.Tweens.Kill(t);
        t.localScale = new Vector3(0.82f);
        panel.runtime.Tweens.Scale(t, 1f, PopTime).SetEase(Ease.OutBack);
    }

    /// <summary>A quick side-to-side shake that ends where it began: "no, not like that".</summary>
    public static void Shake(GameObject target)
    {
        var rt = target.runtime;
        var t = target.transform;
        // A shake already running is reversed back to its rest point first, so shakes never drift.
        rt.Tweens.Kill(t, complete: true);
        float x = t.localPosition.X;
        rt.Tweens.LocalMoveX(t, x + 14f, 0.05f).SetEase(Ease.OutSine).SetLoops(4, LoopType.Yoyo)
            .OnComplete(() => t.localPosition = new Vector3(x, t.localPosition.Y, t.localPosition.Z));
    }

    /// <summary>
    /// Puts a message on a screen's notice line for a while; a new message restarts the wait.
    /// <paramref name="hide"/> names the owner's method that takes the line away again.
    /// </summary>
    public static void ShowFor(Behaviour owner, Text line, string message, float seconds, string hide)
    {
        line.text = message;
        line.gameObject.SetActive(true);
        owner.CancelInvoke(hide);
        owner.Invoke(hide, seconds);
    }

    /// <summary>A slow breathing pulse for whatever the player should press next.</summary>
    public static void Pulse(GameObject target, float amount = 0.08f, float period = 0.7f)
    {
        var rt = target.runtime;
        rt.Tweens.Kill(target.transform);
        target.transform.localScale = Vector3.One;
        rt.Tweens.Scale(target.transform, 1f + amount, period).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }
}
