namespace Castaway.Platform.Animation;

/// <summary>
/// A small state machine of named, timed states with parameters (triggers, bools, floats) and events
/// that call methods by name on the object's behaviours. It drives no bones: the renderer draws
/// meshes, so states are timing and events, and any visible motion comes from an <see cref="Animation"/>.
/// </summary>
public sealed class Animator : Behaviour, ISceneChecked
{
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> transitions = new();
    /// <summary>Entered on start; the first state when empty.</summary>
    public string defaultState = "";
    /// <summary>Playback rate; 0 freezes the state and its events.</summary>
    public float speed = 1f;
    /// <summary>Plays a clip of the same name on an <see cref="Animation"/> of the object when a state starts.</summary>
    public bool playClips = true;

    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private AnimatorState? _state;
    private float _time;

    /// <summary>Name of the current state, or the empty string before any.</summary>
    public string currentState => _state?.name ?? "";
    /// <summary>Seconds into the current state.</summary>
    public float stateTime => _time;
    /// <summary>Progress through the current state, 1 at its end.</summary>
    public float normalizedTime => _state == null || _state.length <= 0 ? 1f : _time / _state.length;

    /// <summary>Raised with the new state's name whenever a state starts.</summary>
    public event Action<string>? stateStarted;

    public void CheckScene(SceneCheck check)
    {
        for (int i = 0; i < states.Count; i++)
        {
            MethodCaller.CheckEvents(check, gameObject, $"states[{i}]", states[i].events);
            if (states[i].next.Length > 0 && Find(states[i].next) == null)
                check.Fail($"states[{i}].next", $"there is no state \"{states[i].next}\"");
        }
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (Find(t.to) == null) check.Fail($"transitions[{i}].to", $"there is no state \"{t.to}\"");
            if (t.from.Length > 0 && t.from != "any" && Find(t.from) == null)
                check.Fail($"transitions[{i}].from", $"there is no state \"{t.from}\"");
        }
        if (defaultState.Length > 0 && Find(defaultState) == null) check.Fail("defaultState", $"there is no state \"{defaultState}\"");
    }

    protected internal override void Start()
    {
        if (_state != null) return;
        var first = defaultState.Length > 0 ? defaultState : states.Count > 0 ? states[0].name : "";
        if (first.Length > 0) Play(first);
    }

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public bool IsInState(string name) => _state != null && _state.name == name;

    /// <summary>Enters a state from its start; an unknown name is a setup error and is reported in the log.</summary>
    public void Play(string state)
    {
        var s = Find(state);
        if (s == null) { runtime.Log.Warning($"Animator on \"{gameObject.path}\" has no state \"{state}\""); return; }
        Enter(s);
    }

    private AnimatorState? Find(string name)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].name == name) return states[i];
        return null;
    }

    private void Enter(AnimatorState s)
    {
        _state = s;
        _time = 0;
        if (playClips) GetComponent<Animation>()?.PlayIfPresent(s.name);
        stateStarted?.Invoke(s.name);
        FireEvents(s, -1f, 0f);
    }

    protected internal override void Update()
    {
        if (_state == null) return;
        Transitions();
        float dt = Time.deltaTime * speed;
        if (dt <= 0 || _state == null) return;
        var s = _state;
        float before = _time;
        _time += dt;
        FireEvents(s, before, MathF.Min(_time, s.length));
        if (_state != s || _time < s.length) return;
        if (s.loop && s.length > 0)
        {
            // Each lap fires the events again.
            while (_time >= s.length && _state == s)
            {
                _time -= s.length;
                FireEvents(s, -1f, _time);
            }
        }
        else if (s.next.Length > 0) { var n = Find(s.next); if (n != null) Enter(n); }
        else _time = s.length;
    }

    private void Transitions()
    {
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.from.Length > 0 && t.from != "any" && t.from != _state!.name) continue;
            if (t.trigger.Length > 0 && !_triggers.Contains(t.trigger)) continue;
            if (t.boolName.Length > 0 && GetBool(t.boolName) != t.boolValue) continue;
            if (t.floatName.Length > 0 && (t.below ? GetFloat(t.floatName) >= t.threshold : GetFloat(t.floatName) <= t.threshold)) continue;
            if (t.trigger.Length > 0) _triggers.Remove(t.trigger);
            // Going to the state it is in does not restart it: triggers fired every frame are harmless.
            if (t.to == _state!.name) continue;
            var target = Find(t.to);
            if (target == null) continue;
            Enter(target);
            return;
        }
    }

    private void FireEvents(AnimatorState s, float after, float upTo)
    {
        var evs = s.events;
        for (int i = 0; i < evs.Count; i++)
        {
            var e = evs[i];
            if (e.time > after && e.time <= upTo) MethodCaller.Send(gameObject, e.function, e.argument);
            if (_state != s || IsDestroyed) return;
        }
    }
}
