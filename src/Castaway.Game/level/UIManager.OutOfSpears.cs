namespace Castaway.Game;

// The gameplay HUD's end of a hunt whose spears are all gone; see UIManager.cs.
public sealed partial class UIManager
{
    public const string NoSpearsLeft = "No spears left. Restart and try again!";
    private bool _outOfSpears;

    /// <summary>
    /// The last spear has missed and the quota is not met: the level cannot be won any more, so it
    /// ends here, with the reason and the restart button, instead of running out its clock.
    /// </summary>
    public void OutOfSpears()
    {
        if (Decided || _outOfSpears) return;
        _outOfSpears = true;
        OnLevelFail();
    }
}
