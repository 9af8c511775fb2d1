/*
 * Each button handler flips its own status field, shows the matching picture and passes the new
 * value to SoundManager. The fields here decide the next state, since nothing is read back from
 * SoundManager.
 */
using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>The effects and music switch buttons of a settings panel.</summary>
public sealed class OnOFF : Behaviour
{
    public bool musicStatus = true;
    public bool effectStatus = true;
    public Button? EffectsButton;
    public Button? MusicButton;
    public Sprite? EffectButtonEnable;
    public Sprite? EffectButtonDisable;
    public Sprite? MusicButtonEnable;
    public Sprite? MusicButtonDisable;

    public void EffectsEnable()
    {
        effectStatus = !effectStatus;
        // The picture is skipped when the button or its image is missing, but the status still
        // changes and is still passed on.
        if (EffectsButton?.image is { } img) img.overrideSprite = effectStatus ? EffectButtonEnable : EffectButtonDisable;
        var sound = SoundManager.Instance;
        if (sound != null) sound.EffectsEnabled = effectStatus;
        Debug.Log("Effects Status" + (effectStatus ? "True" : "False"));
    }

    public void MusicEnable()
    {
        musicStatus = !musicStatus;
        if (MusicButton?.image is { } img) img.overrideSprite = musicStatus ? MusicButtonEnable : MusicButtonDisable;
        var sound = SoundManager.Instance;
        // Without a SoundManager, only the local status and the picture change.
        if (sound != null) sound.MusicEnabled = musicStatus;
        Debug.Log("Music Status" + (musicStatus ? "True" : "False"));
    }
}
