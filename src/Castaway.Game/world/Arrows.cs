using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Tweens;

namespace Castaway.Game;

/// <summary>Makes a trail arrow, the raft or a log bob or sway for ever, so the eye finds it.</summary>
public sealed class Arrows : Behaviour
{
    protected override void Start()
    {
        var tweens = runtime.Tweens;
        if (name == "L0-arrow")
            tweens.LocalMoveY(transform, -3.44f, 1f).SetLoops(-1, LoopType.Yoyo);
        if (name == "L1-arrow")
        {
            tweens.LocalMoveY(transform, -11.1f, 1f).SetLoops(-1, LoopType.Yoyo);
            tweens.LocalRotate(transform, new Vector3(90f, 0f, 360f), 2.5f).SetLoops(-1, LoopType.Yoyo);
        }
        if (name == "L0-r aft")
            tweens.LocalRotate(transform, new Vector3(0f, 0f, -2.788f), 2.5f).SetLoops(-1, LoopType.Yoyo);
        if (CompareTag("Wood"))
            tweens.LocalRotate(transform, new Vector3(1.203f, -62.481f, 4f), 2.5f).SetLoops(-1, LoopType.Yoyo);
    }
}
