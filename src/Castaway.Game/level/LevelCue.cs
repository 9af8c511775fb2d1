using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// A level's own start-up touches, carried by its content group: objects to show and hide and calls
/// to make when the level hands over to the player (the hint arrow of the tool buttons, the counter
/// of a fight).
/// </summary>
public sealed class LevelCue : Behaviour
{
    public List<GameObject> show = new();
    public List<GameObject> hide = new();
    public UIEvent calls = new();
    /// <summary>A sound to set the scene (the lion's roar).</summary>
    public AudioClip? sound;

    // On the first frame of play, once the level's start has laid out the whole HUD.
    protected override void Start()
    {
        foreach (var go in show) go.SetActive(true);
        foreach (var go in hide) go.SetActive(false);
        calls.Invoke(runtime);
        if (sound != null) SoundManager.Instance?.PlayEffect(sound);
    }
}
