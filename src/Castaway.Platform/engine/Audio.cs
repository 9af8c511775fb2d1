namespace Castaway.Platform;

/// <summary>What the host does with sound. The platform keeps all state; a backend only makes noise.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts a clip on a channel from the start, replacing what the channel played.</summary>
    void Play(AudioSource channel, AudioClip clip, bool loop, float volume);
    /// <summary>Plays a clip once on top of everything else.</summary>
    void PlayOneShot(AudioSource channel, AudioClip clip, float volume);
    void Stop(AudioSource channel);
    void Pause(AudioSource channel);
    void Resume(AudioSource channel);
    void SetVolume(AudioSource channel, float volume);
    /// <summary>Called once a frame so streams can be fed.</summary>
    void Update();
}

/// <summary>No sound at all: the headless run and machines without a sound device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Play(AudioSource channel, AudioClip clip, bool loop, float volume) { }
    public void PlayOneShot(AudioSource channel, AudioClip clip, float volume) { }
    public void Stop(AudioSource channel) { }
    public void Pause(AudioSource channel) { }
    public void Resume(AudioSource channel) { }
    public void SetVolume(AudioSource channel, float volume) { }
    public void Update() { }
    public void Dispose() { }
}

/// <summary>
/// An audio channel: one current clip, a loop flag, a volume and an enabled flag; plays its clip, stops,
/// pauses, resumes, and plays any clip once on top. A disabled channel is silent and ignores play requests.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _position;
    private bool _playing, _paused;
    private float _oneShotLeft;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    /// <summary>0 for a flat (2D) channel, 1 for a fully positional one.</summary>
    public float spatialBlend;
    /// <summary>What the last one-shot played; tests and the log read it.</summary>
    public AudioClip? lastOneShot { get; private set; }
    public int oneShotCount { get; private set; }

    public float volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); runtime.Audio.SetVolume(this, _volume); }
    }

    public bool isPlaying => enabled && (_playing && !_paused || _oneShotLeft > 0);
    /// <summary>Seconds into the current clip.</summary>
    public float time => _position;

    protected internal override void Awake()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        if (_playing || _oneShotLeft > 0) runtime.Audio.Stop(this);
        _playing = false;
        _oneShotLeft = 0;
    }

    public void Play()
    {
        if (!enabled || clip == null || !gameObject.activeInHierarchy) return;
        _playing = true;
        _paused = false;
        _position = 0;
        runtime.Audio.Play(this, clip, loop, _volume);
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _position = 0;
        _oneShotLeft = 0;
        runtime.Audio.Stop(this);
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        runtime.Audio.Pause(this);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        runtime.Audio.Resume(this);
    }

    public void PlayOneShot(AudioClip oneShot)
    {
        if (!enabled || !gameObject.activeInHierarchy) return;
        lastOneShot = oneShot;
        oneShotCount++;
        _oneShotLeft = MathF.Max(_oneShotLeft, oneShot.length);
        runtime.Audio.PlayOneShot(this, oneShot, _volume);
    }

    protected internal override void Update()
    {
        // Sound runs on real time: a paused game does not stretch the music.
        float dt = Time.unscaledDeltaTime;
        if (_oneShotLeft > 0) _oneShotLeft = MathF.Max(0, _oneShotLeft - dt);
        if (!_playing || _paused || clip == null) return;
        _position += dt;
        if (_position < clip.length) return;
        if (loop) _position %= clip.length;
        else { _playing = false; _position = 0; }
    }
}
