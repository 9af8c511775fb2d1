using Castaway.Platform;

namespace Castaway.Game;

/// <summary>The clip catalogue: every sound of the game, picked by field name.</summary>
public class AudioClipsSource : Behaviour
{
    public static AudioClipsSource? Instance;

    public AudioClip? MainMenuClip;
    public AudioClip? GamePlayClip;
    public AudioClip? GenericButtonClip;
    public AudioClip? LevelFailedClip;
    public AudioClip? LevelSuccessClip;
    public AudioClip? CoinClip;
    public AudioClip? BGMainMenu;
    public AudioClip? BGGameplayIsland;
    public AudioClip? BGGameplaySubmarine;
    public AudioClip? SFXUIClick;
    public AudioClip? SFXGameplayClick;
    public AudioClip? SFXDiveInWater;
    public AudioClip? SFXSwimming;
    public AudioClip? SFXObjectInteract;
    public AudioClip? SFXLevelPanel;
    public AudioClip? SFXHit;
    public AudioClip? SFXThrowSpear;
    public AudioClip? SFXSpearHit;
    public AudioClip? SFXDeerDeath;
    public AudioClip? SFXPlayerHurt;
    public AudioClip? SFXLionDeath;
    public AudioClip? SFXDoorOpen;

    protected override void Awake()
    {
        // One catalogue serves the whole run: the first registers and goes along with every scene.
        if (Instance == null || Instance.IsDestroyed)
        {
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
