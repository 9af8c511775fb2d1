using Castaway.Platform;

namespace Castaway.Game;

/// <summary>All sound of the game: a music channel that loops one clip and an effects channel that overlaps.</summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public const string SettingsKey = "sounds_settings_key";

    private AudioClip? _defaultBGClip;
    private bool _soundEnabled = true;
    private bool _effectEnabled = true;
    private bool _musicEnabled = true;
    private AudioSource _BGAudioSource = null!;
    private AudioSource _FGAudioSource = null!;
    /// <summary>
    /// Floored at 0 but not capped: setting 1.5 stores 1.5 while the channel gets 1. It reads 0
    /// until the setter has run.
    /// </summary>
    private float _effectsVolume;
    private float _musicVolume;
    /// <summary>The music the game asked for last, kept while the music is switched off so switching it back on resumes it.</summary>
    private AudioClip? _wantedMusic;

    protected override void Awake()
    {
        _FGAudioSource = gameObject.AddComponent<AudioSource>();
        _BGAudioSource = gameObject.AddComponent<AudioSource>();
        // With nothing stored the fallback is "True", which parses like a stored value.
        var stored = runtime.Prefs.GetString(SettingsKey, _soundEnabled.ToString());
        if (bool.TryParse(stored, out var on)) _soundEnabled = on;
        else Debug.LogWarning($"\"{SettingsKey}\" holds \"{stored}\", which is neither True nor False; sound stays on");
        _BGAudioSource.enabled = _FGAudioSource.enabled = _soundEnabled;
    }

    public bool EnableSounds
    {
        get => _soundEnabled;
        set
        {
            _soundEnabled = value;
            // Coming back on keeps each channel's own switch: music switched off stays off after an ad.
            _BGAudioSource.enabled = value && _musicEnabled;
            _FGAudioSource.enabled = value && _effectEnabled;
            if (value) ResumeMusic();
        }
    }

    public bool MusicEnabled
    {
        get => _musicEnabled;
        set
        {
            _musicEnabled = value;
            // With sound off, switching music on leaves the channel disabled; the music then
            // starts when EnableSounds becomes true.
            _BGAudioSource.enabled = value && _soundEnabled;
            if (value) ResumeMusic();
        }
    }

    public bool EffectsEnabled
    {
        get => _effectEnabled;
        set { _effectEnabled = value; _FGAudioSource.enabled = value && _soundEnabled; }
    }

    public float EffectsVolume
    {
        set { _effectsVolume = MathF.Max(value, 0); _FGAudioSource.volume = MathF.Min(_effectsVolume, 1); }
    }

    public float MusicVolume
    {
        set { _musicVolume = MathF.Max(value, 0); _BGAudioSource.volume = MathF.Min(_musicVolume, 1); }
    }

    /// <summary>The last volumes set, for the settings panel to show.</summary>
    public float StoredEffectsVolume => _effectsVolume;
    public float StoredMusicVolume => _musicVolume;
    public AudioSource MusicChannel => _BGAudioSource;
    public AudioSource EffectsChannel => _FGAudioSource;

    public AudioClip? DefaultBGClip { get => _defaultBGClip; set => _defaultBGClip = value; }

    public bool IsEffectsPlaying() => _FGAudioSource.isPlaying;

    public void Play()
    {
        if (_defaultBGClip == null) Debug.LogWarning("Default Audio Clip is required for SoundManager ");
        else PlayBackgroundMusic(_defaultBGClip);
    }

    /// <summary>The click every menu button makes, where there is sound.</summary>
    public static void ButtonClick() => Instance?.PlayEffect(AudioClipsSource.Instance?.GenericButtonClip);

    public void PlayEffect(AudioClip? _clip)
    {
        if (_soundEnabled && _clip != null) _FGAudioSource.PlayOneShot(_clip);
    }

    /// <summary>
    /// Uses the channel's own clip rather than a one-shot, so it replaces the clip set before; with
    /// status true it loops until stopped or replaced.
    /// </summary>
    public void PlayEffect(AudioClip _clip, bool status)
    {
        _FGAudioSource.clip = _clip;
        _FGAudioSource.loop = status;
        _FGAudioSource.Play();
    }

    public void PlayVocal(AudioClip? _clip)
    {
        if (!_soundEnabled || _clip == null) return;
        _FGAudioSource.Stop();
        _FGAudioSource.clip = _clip;
        _FGAudioSource.Play();
    }

    public void StopEffect(AudioClip? _clip) => _FGAudioSource.Stop();

    public void PlayBackgroundMusic(AudioClip? _clip)
    {
        if (_clip == null) return;
        // Recorded before the switch check, so music requested while sound is off starts when
        // sound returns.
        _wantedMusic = _clip;
        if (!_soundEnabled) return;
        _BGAudioSource.clip = _clip;
        _BGAudioSource.loop = true;
        _BGAudioSource.Play();
    }

    public void StopBackgroundMusic(AudioClip? _clip)
    {
        if (_clip == null) return;
        // Also done before the switch check, so music stopped while sound is off does not come
        // back later. A different wanted clip stays remembered.
        if (_wantedMusic == _clip) _wantedMusic = null;
        if (!_soundEnabled) return;
        _BGAudioSource.clip = _clip;
        _BGAudioSource.loop = true;
        _BGAudioSource.Stop();
    }

    /// <summary>Starts the wanted music again when its channel has just come back on and is silent.</summary>
    private void ResumeMusic()
    {
        // The isPlaying test keeps music that is already running from starting over.
        if (_wantedMusic == null || !_BGAudioSource.enabled || _BGAudioSource.isPlaying) return;
        _BGAudioSource.clip = _wantedMusic;
        _BGAudioSource.loop = true;
        _BGAudioSource.Play();
    }

    public void Pause() => EnableSounds = false;
    public void Resume() => EnableSounds = true;

    /// <summary>
    /// Writes the text that Awake parses. The setters do not call it, so a changed switch lasts
    /// beyond this run only if the caller does.
    /// </summary>
    public void PersistSetting() => runtime.Prefs.SetString(SettingsKey, _soundEnabled ? "True" : "False");
}
