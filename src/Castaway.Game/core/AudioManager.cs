/*
 * Plays one background track and one effect at a time through two audio sources, which are created
 * on first use as children of this object. The play methods store the clip and its settings on the
 * source even when the matching switch is off, and only the start of playback depends on the
 * switch. Both switches are static, so they belong to the run and not to an instance. The first
 * instance survives scene changes, and a later one destroys its own object.
 */
using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>A self-contained sound player with its own two switches and button pictures; kept for screens that want one.</summary>
public sealed class AudioManager : AudioClipsSource
{
    public static new AudioManager? Instance;

    public Sprite? SoundBtnEnabledImage;
    public Sprite? SoundBtnDisabledImage;
    public Sprite? MusicBtnEnabledImage;
    public Sprite? MusicBtnDisabledImage;
    public AudioSource? SfxSource;
    public AudioSource? SoundSource;
    public static bool IsSoundOn = true;
    public static bool IsMusicOn = true;

    static AudioManager()
    {
        // Static fields outlive a run inside one process, so the end of a run turns both switches
        // back on for the next.
        Runtime.Ended += () => { IsSoundOn = true; IsMusicOn = true; };
    }

    /// <summary>
    /// The base Awake is not called, so this object registers in its own Instance, which hides the
    /// base field, and not in AudioClipsSource.Instance.
    /// </summary>
    protected override void Awake()
    {
        if (Instance == null || Instance.IsDestroyed)
        {
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed by Awake also ends up here; the comparison stops it from clearing
        // the registered instance.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// PlaySingleBg and PlaySingleSfx store the returned source in their field, so the null branch
    /// creates a child only on their first call.
    /// </summary>
    public AudioSource CheckNullAudioSource(AudioSource? audio, bool is3D)
    {
        if (audio != null) return audio;
        var holder = runtime.CreateObject("AudioSource", transform);
        var source = holder.AddComponent<AudioSource>();
        if (is3D) source.spatialBlend = 1f;
        return source;
    }

    public void setAudioPref(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        source.gameObject.name = clip.name;
        source.playOnAwake = true;
        source.loop = loop;
        source.volume = volume;
        source.clip = clip;
    }

    public void PlaySingleBg(AudioClip clip, float v, bool loop)
    {
        SoundSource = CheckNullAudioSource(SoundSource, false);
        if (IsMusicOn)
        {
            setAudioPref(SoundSource, clip, loop, v);
            // StopSingle pauses and so keeps the position: a non-zero time resumes from there,
            // while zero starts playback.
            if (SoundSource.time == 0) SoundSource.Play(); else SoundSource.UnPause();
        }
        else setAudioPref(SoundSource, clip, true, v);
    }

    public void PlaySingleSfx(AudioClip clip, float v)
    {
        SfxSource = CheckNullAudioSource(SfxSource, false);
        if (IsSoundOn)
        {
            setAudioPref(SfxSource, clip, false, v);
            if (!SfxSource.isPlaying) SfxSource.Play();
        }
        else setAudioPref(SfxSource, clip, true, v);
    }

    public void PlayOnShot(AudioClip clip, float v, AudioSource? source)
    {
        if (!IsSoundOn) return;
        var s = CheckNullAudioSource(source, false);
        if (!s.isPlaying) s.Play();
    }

    public void StopSingle()
    {
        if (SoundSource != null && SoundSource.isPlaying) SoundSource.Pause();
    }

    public void StopSFx() => SfxSource?.Stop();

    public void StopExtraSFx(AudioSource? source) => source?.Stop();

    public void ResumeBgSound()
    {
        if (IsMusicOn && SoundSource != null && !SoundSource.isPlaying) SoundSource.Play();
    }

    public void SoundToggling(Button button)
    {
        if (IsSoundOn) { IsSoundOn = false; SetPicture(button, SoundBtnDisabledImage); }
        else { IsSoundOn = true; SetPicture(button, SoundBtnEnabledImage); }
    }

    public void MusicToggling(Button button)
    {
        if (IsMusicOn)
        {
            IsMusicOn = false;
            StopSingle();
            SetPicture(button, MusicBtnDisabledImage);
        }
        else
        {
            IsMusicOn = true;
            // This can start a clip that PlaySingleBg stored while music was off.
            if (SoundSource != null && !SoundSource.isPlaying) SoundSource.Play();
            SetPicture(button, MusicBtnEnabledImage);
        }
    }

    private static void SetPicture(Button button, Sprite? sprite)
    {
        if (button.image is { } img) img.overrideSprite = sprite;
    }
}
