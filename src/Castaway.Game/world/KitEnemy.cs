using Castaway.Platform.Kits;

namespace Castaway.Game;

/// <summary>
/// An enemy the character kit drives, with the game's hooks: while it has the player as its target
/// the health bar drains, a dead one drops its target, and its death counts once it lies on the
/// ground, finishing the level at the kill quota.
/// </summary>
public sealed class KitEnemy : AIEnemy
{
    public bool chk;
    /// <summary>This enemy's death has been counted.</summary>
    public bool Healthchk;

    protected override void CheckGround()
    {
        base.CheckGround();
        if (lockMovement || isRolling || groundDistance >= 0.3f || currentHealth > 0f || Healthchk) return;
        var handler = GamePlayHandler.instance!;
        handler.AnimalDeadCount += 1;
        runtime.Log.Info("GamePlay Animal COunt=" + handler.AnimalDeadCount);
        if (handler.AnimalDeadCount == handler.CurrentLevel.totalAnimalDeadYOuWant) Invoke(nameof(oncmplt), 1f);
        runtime.Log.Info("////////// YOU ARE DEAD MAN //////////");
        Healthchk = true;
    }

    protected override void ChooseTarget()
    {
        base.ChooseTarget();
        if (isDead) runtime.Log.Info("///////////// currenthealth 000000 /////////");
    }

    protected override bool CheckTargetInView()
    {
        if (target == null) return false;
        var hud = UIManager.instance!;
        hud.CompletionBar(-0.01f, hud.HealthCompImg);
        runtime.Log.Info("/////////////////  playersrrrrrr  /////////////");
        if (hud.HealthCompImg != null && hud.HealthCompImg.fillAmount == 0f) hud.OnLevelFail();
        runtime.Log.Info(TargetLine(target.gameObject.name));
        return base.CheckTargetInView();
    }

    // Said every frame while the enemy has a target: the line is made again only when the target's name changes.
    private string? _targetName, _targetLine;

    private string TargetLine(string name)
    {
        if (!ReferenceEquals(name, _targetName)) { _targetName = name; _targetLine = "/////////////////  playersrrrrrr  /////////////" + name; }
        return _targetLine!;
    }

    public void oncmplt() => UIManager.instance!.LevelCompltn();
}
