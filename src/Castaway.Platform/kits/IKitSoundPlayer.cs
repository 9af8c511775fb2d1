namespace Castaway.Platform.Kits;

/// <summary>Where the kits' sounds go; the game registers its sound manager as a runtime service.</summary>
public interface IKitSoundPlayer
{
    void PlayEffect(AudioClip clip);
}
