namespace Castaway.Platform.Kits;

/// <summary>Plays a kit sound through the game's player, or on the object's own channel without one.</summary>
public static class KitAudio
{
    public static void Play(Component from, AudioClip? clip)
    {
        if (clip == null) return;
        var player = from.runtime.GetService<IKitSoundPlayer>();
        if (player != null) { player.PlayEffect(clip); return; }
        from.GetComponent<AudioSource>()?.PlayOneShot(clip);
    }
}
