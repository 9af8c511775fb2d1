using Castaway.Platform;

namespace Castaway.Game;

// The gameplay HUD's aiming cross and the short "Move closer" line of a blow that fell short; see UIManager.cs.
public sealed partial class UIManager
{
    /// <summary>Seconds "Move closer" stays up; a swing while it shows does not start it again.</summary>
    public float moveCloserTime = 1.5f;
    private float _moveCloserUntil = float.NegativeInfinity;

    /// <summary>
    /// The cross marks where a throw or a cast goes, so it is up exactly while one can be made: the
    /// spear in hand or the rod free, in the first person, with the fly-over done and the level still on.
    /// </summary>
    public bool CanAim()
    {
        var gph = Gph;
        if (gph == null || gph.GameLevels.Count <= Level || Decided || !FirstPerson) return false;
        if (FlyingOver) return false;
        switch (Level)
        {
            case 4:
            case 8:
                return SpearThrowButton is { activeInHierarchy: true } && gph.CurrentLevel.Spears > 0;
            case 5:
                return FishingRod is { activeInHierarchy: true } rod
                    && rod.GetComponentInChildren<FishingRod>() is { CHK: false };
            default:
                return false;
        }
    }

    private void ShowCrossAirWhileAiming()
    {
        if (CrossAir == null) return;
        bool on = CanAim();
        if (CrossAir.activeSelf != on) CrossAir.SetActive(on);
    }

    /// <summary>A blow fell short of what the player swung at: a short line says so.</summary>
    public void ShowMoveCloser()
    {
        if (instructionText == null || Decided) return;
        if (Time.time < _moveCloserUntil) return;
        _moveCloserUntil = Time.time + moveCloserTime;
        // Another line may take the place meanwhile; that one hides itself.
        StartCoroutine(ShowInstruction("Move closer", moveCloserTime, unlessReplaced: true));
    }
}
