using System.Numerics;

namespace Castaway.Platform.Animation;

/// <summary>
/// Plays named clips that move, turn and scale the object and its children: doors opening, a chest
/// lid, a button's wobble. One clip plays at a time; a negative speed plays it backwards.
/// </summary>
public sealed class Animation : Behaviour, ISceneChecked
{
    public List<AnimationClipData> clips = new();
    /// <summary>Clip started when the object wakes; empty for none.</summary>
    public string playAutomatically = "";
    /// <summary>Playback rate of the current clip; negative runs it back toward its start.</summary>
    public float speed = 1f;

    private AnimationClipData? _clip;
    private float _time, _length;
    private readonly List<Transform?> _targets = new();

    /// <summary>Whether a clip is running.</summary>
    public bool isPlaying => _clip != null;
    /// <summary>Name of the running clip, or the empty string.</summary>
    public string currentClip => _clip?.name ?? "";
    /// <summary>Seconds into the running clip.</summary>
    public float time => _time;

    public void CheckScene(SceneCheck check)
    {
        for (int i = 0; i < clips.Count; i++) MethodCaller.CheckEvents(check, gameObject, $"clips[{i}]", clips[i].events);
        if (playAutomatically.Length > 0 && Find(playAutomatically) == null)
            check.Fail("playAutomatically", $"there is no clip \"{playAutomatically}\"");
    }

    protected internal override void Start()
    {
        if (playAutomatically.Length > 0 && _clip == null) Play(playAutomatically);
    }

    public bool IsPlaying(string name) => _clip != null && _clip.name == name;

    /// <summary>Starts a clip from its start (its end when the speed is negative); false when there is no such clip.</summary>
    public bool Play(string name)
    {
        var c = Find(name);
        if (c == null) { runtime.Log.Warning($"Animation on \"{gameObject.path}\" has no clip \"{name}\""); return false; }
        Begin(c);
        return true;
    }

    internal void PlayIfPresent(string name)
    {
        var c = Find(name);
        if (c != null) Begin(c);
    }

    private AnimationClipData? Find(string name)
    {
        foreach (var c in clips) if (c.name == name) return c;
        return null;
    }

    private void Begin(AnimationClipData c)
    {
        _clip = c;
        _length = c.Length();
        _time = speed >= 0 ? 0 : _length;
        _targets.Clear();
        foreach (var t in c.tracks) _targets.Add(t.path.Length == 0 ? transform : transform.Find(t.path));
        Apply();
    }

    /// <summary>Turns the running clip around where it is.</summary>
    public void Reverse() => speed = -speed;

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop() => _clip = null;

    /// <summary>Jumps the clip to a time and poses the objects for it.</summary>
    public void Sample(string name, float atTime)
    {
        var c = Find(name);
        if (c == null) return;
        Begin(c);
        _time = Math.Clamp(atTime, 0, _length);
        Apply();
        _clip = null;
    }

    protected internal override void Update()
    {
        if (_clip == null) return;
        var c = _clip;
        float before = _time;
        _time += Time.deltaTime * speed;
        bool ended = false;
        if (c.loop && _length > 0) { if (_time > _length) _time %= _length; else if (_time < 0) _time = _length + _time % _length; }
        else if (_time >= _length) { _time = _length; ended = speed >= 0; }
        else if (_time <= 0) { _time = 0; ended = speed < 0; }
        Apply();
        float lo = MathF.Min(before, _time), hi = MathF.Max(before, _time);
        foreach (var e in c.events)
            if (e.time > lo && e.time <= hi) MethodCaller.Send(gameObject, e.function, e.argument);
        if (ended && _clip == c) _clip = null;
    }

    private void Apply()
    {
        var c = _clip!;
        for (int i = 0; i < c.tracks.Count; i++)
        {
            var target = _targets[i];
            var track = c.tracks[i];
            if (target == null || track.keys.Count == 0) continue;
            var v = Evaluate(track.keys, _time);
            switch (track.property)
            {
                case AnimatedProperty.Position: target.localPosition = v; break;
                case AnimatedProperty.Rotation: target.localRotation = Mathf.Euler(v); break;
                case AnimatedProperty.Scale: target.localScale = v; break;
            }
        }
    }

    internal static Vector3 Evaluate(List<AnimationKey> keys, float t)
    {
        if (t <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].time) continue;
            var a = keys[i - 1]; var b = keys[i];
            float span = b.time - a.time;
            float u = span <= 0 ? 1 : (t - a.time) / span;
            u = u * u * (3 - 2 * u); // ease in and out between keys
            return Vector3.Lerp(a.value, b.value, u);
        }
        return keys[^1].value;
    }
}
