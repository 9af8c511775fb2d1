using Castaway.Platform;

namespace Castaway.Game;

/// <summary>The character selection screen.</summary>
public sealed class CharacterSelectionHandler : Behaviour
{
    public static CharacterSelectionHandler? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A rewarded video was watched for the character on show.</summary>
    public void OnWatchVideoSuccess()
    {
    }
}
