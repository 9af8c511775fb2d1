using Castaway.Platform.Kits;

namespace Castaway.Platform.Tests.Kits;

/// <summary>An enemy motor with the game's kind of hook on it: it counts the view tests that had a target.</summary>
public sealed class CheckCountingEnemy : AIEnemy
{
    public int checksWithTarget;

    protected override bool CheckTargetInView()
    {
        if (target == null) return false;
        checksWithTarget++;
        return base.CheckTargetInView();
    }
}
