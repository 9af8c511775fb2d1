/*
 * Plays clips through raylib on channels keyed by AudioSource. Play and PlayOneShot fetch a clip's
 * sound or stream by name, synthesising it on a miss, and note in the channel's state what they
 * started, so that Stop, Pause, Resume and SetVolume can reach it later. The sounds and streams
 * belong to the caches and are shared between channels; a channel state only refers to them.
 * Update has to run every frame, because music is fed and looping effects are restarted there.
 * Open creates the instance and Dispose closes the device.
 */
using System.Runtime.InteropServices;
using Castaway.Platform;
using Raylib_cs;

namespace Castaway.Desktop;

/// <summary>
/// Sound through Raylib. Clips are synthesised the first time they play and kept: music as a looping
/// stream fed every frame, effects as sounds with a few aliases so one-shots can overlap.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    /// <summary>
    /// Aliases made per clip, so up to four one-shots of the same clip can sound at once.
    /// </summary>
    private const int Voices = 4;

    private sealed class Effect
    {
        public Sound Sound;
        public Sound[] Aliases = Array.Empty<Sound>();
        /// <summary>
        /// Index of the alias the next one-shot takes; stays within 0 to Aliases.Length - 1.
        /// </summary>
        public int Next;
    }

    private sealed class Stream
    {
        public Music Music;
        /// <summary>
        /// Native copy of the WAV bytes that Music reads from, owned here and freed in Dispose.
        /// </summary>
        public byte* Data;
    }

    /// <summary>What one channel is doing now.</summary>
    private sealed class ChannelState
    {
        /// <summary>
        /// Play sets either Music or Sound, after StopCurrent has cleared both, so at most one is
        /// non-null.
        /// </summary>
        public Stream? Music;
        public Sound? Sound;
        public bool Loop, Paused;
        public float Volume = 1;
        public readonly List<Sound> OneShots = new();
    }

    /// <summary>Where problems are reported; the runtime's log once it exists.</summary>
    public LogSink? Log { get; set; }
    private readonly Dictionary<string, Effect> _effects = new();
    private readonly Dictionary<string, Stream> _streams = new();
    private readonly Dictionary<AudioSource, ChannelState> _channels = new();
    /// <summary>
    /// Names of clips whose synthesis failed, so each is tried and warned about once.
    /// </summary>
    private readonly HashSet<string> _broken = new();

    private RaylibAudio() { }

    /// <summary>Opens the sound device; null when there is none.</summary>
    public static RaylibAudio? Open()
    {
        // Without a device raylib and ALSA each complain at length while it is looked for; the game
        // says it once, in its log. Their messages come back as soon as the search is over.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        bool quiet = QuietAlsa(true);
        Raylib.InitAudioDevice();
        // The handler is put back only if it was replaced; without ALSA there is nothing to
        // restore.
        if (quiet) QuietAlsa(false);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return Raylib.IsAudioDeviceReady() ? new RaylibAudio() : null;
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    [UnmanagedCallersOnly]
    private static void IgnoreAlsa(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }

    /// <summary>Routes ALSA's error lines to nowhere (true) or back to standard error (false); false if there is no ALSA.</summary>
    private static bool QuietAlsa(bool quiet)
    {
        try
        {
            // A null handler makes ALSA return to its default one.
            snd_lib_error_set_handler(quiet ? &IgnoreAlsa : null);
            return true;
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    private void Warn(string message)
    {
        if (Log != null) Log.Warning(message);
        else LogSink.Say(message);
    }

    private ChannelState State(AudioSource channel)
    {
        if (!_channels.TryGetValue(channel, out var s)) _channels[channel] = s = new ChannelState();
        return s;
    }

    public void Play(AudioSource channel, AudioClip clip, bool loop, float volume)
    {
        var s = State(channel);
        // Runs before the clip is looked up, so a clip that cannot be made leaves the channel
        // silent instead of playing the old one. One-shots carry on.
        StopCurrent(s);
        s.Loop = loop;
        s.Volume = volume;
        s.Paused = false;
        if (clip.music)
        {
            var stream = StreamFor(clip);
            if (stream == null) return;
            // Music is a struct passed to raylib by value, so the flag is set on the stored copy,
            // the one Update hands over each frame.
            stream.Music.Looping = loop;
            Raylib.SeekMusicStream(stream.Music, 0);
            Raylib.SetMusicVolume(stream.Music, volume);
            Raylib.PlayMusicStream(stream.Music);
            s.Music = stream;
        }
        else
        {
            var e = EffectFor(clip);
            if (e == null) return;
            Raylib.SetSoundVolume(e.Sound, volume);
            Raylib.PlaySound(e.Sound);
            s.Sound = e.Sound;
        }
    }

    public void PlayOneShot(AudioSource channel, AudioClip clip, float volume)
    {
        var e = EffectFor(clip);
        if (e == null) return;
        var voice = e.Aliases[e.Next];
        // Takes the aliases in turn: 0, 1, 2, 3, then 0 again. A fifth one-shot started while four
        // still sound restarts the oldest.
        e.Next = (e.Next + 1) % e.Aliases.Length;
        Raylib.SetSoundVolume(voice, volume);
        Raylib.PlaySound(voice);
        var s = State(channel);
        // Drops finished voices, so the list does not grow with every one-shot.
        s.OneShots.RemoveAll(v => !Raylib.IsSoundPlaying(v));
        s.OneShots.Add(voice);
    }

    public void Stop(AudioSource channel)
    {
        if (!_channels.TryGetValue(channel, out var s)) return;
        StopCurrent(s);
        foreach (var v in s.OneShots) Raylib.StopSound(v);
        s.OneShots.Clear();
    }

    private static void StopCurrent(ChannelState s)
    {
        if (s.Music != null) Raylib.StopMusicStream(s.Music.Music);
        if (s.Sound is { } snd) Raylib.StopSound(snd);
        s.Music = null;
        s.Sound = null;
        s.Paused = false;
    }

    public void Pause(AudioSource channel)
    {
        if (!_channels.TryGetValue(channel, out var s)) return;
        // Update skips a paused channel. One-shots are not paused.
        s.Paused = true;
        if (s.Music != null) Raylib.PauseMusicStream(s.Music.Music);
        if (s.Sound is { } snd) Raylib.PauseSound(snd);
    }

    public void Resume(AudioSource channel)
    {
        if (!_channels.TryGetValue(channel, out var s)) return;
        s.Paused = false;
        if (s.Music != null) Raylib.ResumeMusicStream(s.Music.Music);
        if (s.Sound is { } snd) Raylib.ResumeSound(snd);
    }

    public void SetVolume(AudioSource channel, float volume)
    {
        var s = State(channel);
        s.Volume = volume;
        if (s.Music != null) Raylib.SetMusicVolume(s.Music.Music, volume);
        if (s.Sound is { } snd) Raylib.SetSoundVolume(snd, volume);
        // One-shots lose the volume they were started with and take the channel's.
        foreach (var v in s.OneShots) Raylib.SetSoundVolume(v, volume);
    }

    public void Update()
    {
        List<AudioSource>? gone = null;
        foreach (var (channel, s) in _channels)
        {
            if (channel.IsDestroyed) { (gone ??= new()).Add(channel); continue; }
            // raylib reports a paused sound as not playing, so without this skip the loop check
            // below would start it again.
            if (s.Paused) continue;
            if (s.Music != null) Raylib.UpdateMusicStream(s.Music.Music);
            // A looping effect starts over when it ends.
            if (s.Sound is { } snd && s.Loop && !Raylib.IsSoundPlaying(snd)) Raylib.PlaySound(snd);
        }
        // Removed after the walk, so the dictionary does not change under it. Stop finds the state
        // through _channels and so must come before Remove.
        if (gone != null)
            foreach (var c in gone) { Stop(c); _channels.Remove(c); }
    }

    private Effect? EffectFor(AudioClip clip)
    {
        // The name alone is the key: clips with equal names share the first one's sound.
        if (_effects.TryGetValue(clip.name, out var e)) return e;
        var wav = Synthesise(clip);
        if (wav == null) return null;
        Wave wave;
        fixed (byte* p = wav)
        {
            // Zero-terminated file extension, by which raylib picks the decoder.
            sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
            wave = Raylib.LoadWaveFromMemory(type, p, wav.Length);
        }
        e = new Effect { Sound = Raylib.LoadSoundFromWave(wave) };
        // The sound holds its own copy of the samples, so the wave can go.
        Raylib.UnloadWave(wave);
        e.Aliases = new Sound[Voices];
        // An alias shares the samples of e.Sound but has its own playback position and volume.
        for (int i = 0; i < Voices; i++) e.Aliases[i] = Raylib.LoadSoundAlias(e.Sound);
        _effects[clip.name] = e;
        return e;
    }

    private Stream? StreamFor(AudioClip clip)
    {
        if (_streams.TryGetValue(clip.name, out var s)) return s;
        var wav = Synthesise(clip);
        if (wav == null) return null;
        // The stream reads its samples from this memory for as long as it plays: it must not move.
        var data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        Marshal.Copy(wav, 0, (IntPtr)data, wav.Length);
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = Raylib.LoadMusicStreamFromMemory(type, data, wav.Length);
        s = new Stream { Music = music, Data = data };
        _streams[clip.name] = s;
        return s;
    }

    private byte[]? Synthesise(AudioClip clip)
    {
        if (_broken.Contains(clip.name)) return null;
        try
        {
            var wav = ClipSynth.ToWav(ClipSynth.Synthesise(clip));
            Log?.Info($"sound ready: {clip.name} ({clip.length:0.##} s{(clip.music ? ", music" : "")})");
            return wav;
        }
        catch (FormatException e)
        {
            // Only a FormatException marks the clip as broken; other exceptions reach the caller.
            _broken.Add(clip.name);
            Warn($"sound {clip.name} cannot be made and stays silent: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var s in _channels.Values) StopCurrent(s);
        _channels.Clear();
        foreach (var e in _effects.Values)
        {
            // Aliases go before the sound whose samples they share.
            foreach (var a in e.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(e.Sound);
        }
        _effects.Clear();
        foreach (var s in _streams.Values)
        {
            // The stream is unloaded before the memory it reads from is freed, and the device
            // closes last.
            Raylib.UnloadMusicStream(s.Music);
            NativeMemory.Free(s.Data);
        }
        _streams.Clear();
        Raylib.CloseAudioDevice();
    }
}
