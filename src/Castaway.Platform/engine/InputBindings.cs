namespace Castaway.Platform;

/// <summary>What a player can do with a key of their choosing; buttons on screen name the one they stand for.</summary>
public enum GameAction
{
    None, MoveForward, MoveBack, MoveLeft, MoveRight, Jump, Swing, Throw, MakeTool, PickOrBuild, Pause, Fullscreen, MouseLook,
}

/// <summary>
/// Which key does what. Every action has one key (the mouse's right and middle buttons count as keys);
/// the pad's buttons for the actions are fixed (see <see cref="PadButtonFor"/>). The arrow keys move
/// as well as the bound keys, and Escape always goes back, whatever pause is bound to.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Every action a player can bind, in the order a list of them shows.</summary>
    public static readonly GameAction[] Actions =
    {
        GameAction.MoveForward, GameAction.MoveBack, GameAction.MoveLeft, GameAction.MoveRight, GameAction.Jump,
        GameAction.Swing, GameAction.Throw, GameAction.MakeTool, GameAction.PickOrBuild, GameAction.Pause,
        GameAction.Fullscreen, GameAction.MouseLook,
    };

    private readonly Key[] _keys = new Key[Enum.GetValues<GameAction>().Length];

    public InputBindings() => Reset();

    /// <summary>Raised after any binding changed.</summary>
    public event Action? changed;

    /// <summary>The key an action starts with.</summary>
    public static Key DefaultKey(GameAction action) => action switch
    {
        GameAction.MoveForward => Key.W,
        GameAction.MoveBack => Key.S,
        GameAction.MoveLeft => Key.A,
        GameAction.MoveRight => Key.D,
        GameAction.Jump => Key.Space,
        GameAction.Swing => Key.F,
        GameAction.Throw => Key.Q,
        GameAction.MakeTool => Key.T,
        GameAction.PickOrBuild => Key.E,
        GameAction.Pause => Key.Escape,
        GameAction.Fullscreen => Key.F11,
        GameAction.MouseLook => Key.MouseRight,
        _ => Key.None,
    };

    /// <summary>The pad button that does an action, where one does: the pad is not rebound.</summary>
    public static PadButton? PadButtonFor(GameAction action) => action switch
    {
        GameAction.Jump => PadButton.South,
        GameAction.Swing => PadButton.West,
        GameAction.MakeTool => PadButton.North,
        GameAction.Throw => PadButton.RightShoulder,
        GameAction.PickOrBuild => PadButton.LeftShoulder,
        GameAction.Pause => PadButton.Start,
        _ => null,
    };

    public Key KeyFor(GameAction action) => _keys[(int)action];

    /// <summary>The action a key is bound to, or <see cref="GameAction.None"/>.</summary>
    public GameAction ActionOf(Key key)
    {
        if (key == Key.None) return GameAction.None;
        foreach (var a in Actions) if (_keys[(int)a] == key) return a;
        return GameAction.None;
    }

    /// <summary>Binds an action to a key as it stands, no questions asked; <see cref="changed"/> follows.</summary>
    public void Set(GameAction action, Key key)
    {
        if (action == GameAction.None) return;
        _keys[(int)action] = key;
        changed?.Invoke();
    }

    /// <summary>Every action back on its first key.</summary>
    public void Reset()
    {
        foreach (var a in Actions) _keys[(int)a] = DefaultKey(a);
        changed?.Invoke();
    }

    public bool IsDefault => Actions.All(a => _keys[(int)a] == DefaultKey(a));

    // ---- rebinding ----

    /// <summary>A stored text longer than this is not one we wrote; it is not read at all.</summary>
    public const int MaxStoredLength = 2048;

    /// <summary>
    /// Why a key cannot be an action's, or null when it can. Enter confirms in every menu (and the pad's
    /// south button stands for it), Escape always goes back, the arrows always move and walk the menus,
    /// F1 to F4 are the developer's, and the mouse's buttons are for looking, swinging and jumping only.
    /// </summary>
    public static string? Refusal(GameAction action, Key key)
    {
        if (action == GameAction.None) return "there is no such action";
        return key switch
        {
            Key.None => "there is no key",
            Key.Enter => "Enter confirms in the menus",
            Key.Escape when action != GameAction.Pause => "Escape always goes back",
            Key.Up or Key.Down or Key.Left or Key.Right when action is not (GameAction.MoveForward or GameAction.MoveBack or GameAction.MoveLeft or GameAction.MoveRight)
                => "the arrow keys always move and walk the menus",
            Key.F1 or Key.F2 or Key.F3 or Key.F4 => "F1 to F4 are kept for the developer",
            Key.MouseRight or Key.MouseMiddle when action is not (GameAction.MouseLook or GameAction.Swing or GameAction.Jump)
                => "mouse buttons are for looking, swinging and jumping",
            _ when !Enum.IsDefined(key) => "there is no such key",
            _ => null,
        };
    }

    /// <summary>
    /// Binds an action to a key if a player may have it there. A key another action has is swapped: that
    /// action takes this one's old key (refused when it may not have it). Says what happened.
    /// </summary>
    public BindOutcome Bind(GameAction action, Key key) => Bind(action, key, pinned: null);

    private BindOutcome Bind(GameAction action, Key key, HashSet<GameAction>? pinned)
    {
        if (Refusal(action, key) is { } why) return BindOutcome.Refuse(action, key, why);
        var old = KeyFor(action);
        if (old == key) return new BindOutcome(BindResult.Unchanged, action, key, GameAction.None, Key.None, null);
        var other = ActionOf(key);
        if (other != GameAction.None)
        {
            if (pinned != null && pinned.Contains(other)) return BindOutcome.Refuse(action, key, $"{KeyNames.Of(key)} is already {KeyNames.Action(other)}'s");
            if (Refusal(other, old) is not null)
                return BindOutcome.Refuse(action, key, $"{KeyNames.Action(other)} has it and cannot take {KeyNames.Of(old)}");
            _keys[(int)other] = old;
        }
        _keys[(int)action] = key;
        if (!_loading) changed?.Invoke();
        return other == GameAction.None
            ? new BindOutcome(BindResult.Bound, action, key, GameAction.None, Key.None, null)
            : new BindOutcome(BindResult.Swapped, action, key, other, old, null);
    }

    /// <summary>The bindings as a text to store: "MoveForward=W;MoveBack=S;...", every action in list order.</summary>
    public string ToText() => string.Join(";", Actions.Select(a => $"{a}={KeyFor(a)}"));

    private static readonly Dictionary<string, GameAction> ActionNames =
        Actions.ToDictionary(a => a.ToString(), a => a, StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, Key> KeyNamesByText =
        Enum.GetValues<Key>().Where(k => k != Key.None).ToDictionary(k => k.ToString(), k => k, StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Takes bindings from a stored text. Starts from the defaults and takes each "Action=Key" that can be
    /// used; whatever cannot (an unknown action or key, an action named twice, a key already taken by
    /// an earlier one, a refused key, a text far too long) leaves that action on its default, and one
    /// line in the log says what was passed over. Never throws; raises <see cref="changed"/> once.
    /// </summary>
    public void Load(string? text, LogSink? log)
    {
        _loading = true;
        try { Read(text, log); }
        finally { _loading = false; }
        changed?.Invoke();
    }

    private bool _loading;

    private void Read(string? text, LogSink? log)
    {
        foreach (var a in Actions) _keys[(int)a] = DefaultKey(a);
        var problems = new List<string>();
        if (string.IsNullOrEmpty(text)) return;
        if (text.Length > MaxStoredLength)
        {
            problems.Add($"the text is {text.Length} characters long, not one the game wrote");
        }
        else
        {
            var wanted = new List<(GameAction action, Key key)>();
            var named = new HashSet<GameAction>();
            foreach (var part in text.Split(';'))
            {
                var entry = part.Trim();
                if (entry.Length == 0) continue;
                int eq = entry.IndexOf('=');
                var actionName = eq < 0 ? entry : entry[..eq].Trim();
                var keyName = eq < 0 ? "" : entry[(eq + 1)..].Trim();
                if (!ActionNames.TryGetValue(actionName, out var action)) { problems.Add($"no action \"{Shown(actionName)}\""); continue; }
                if (!named.Add(action)) { problems.Add($"{action} is named more than once; the first is kept"); continue; }
                if (!KeyNamesByText.TryGetValue(keyName, out var key)) { problems.Add($"{action}: no key \"{Shown(keyName)}\""); continue; }
                if (Refusal(action, key) is { } why) { problems.Add($"{action}={key}: {why}"); continue; }
                wanted.Add((action, key));
            }
            // Taken in turn, each swapping with a default it meets; one that meets a taken key, or would push
            // a default where it may not go, waits for a later pass in case what was in its way moves on.
            var pinned = new HashSet<GameAction>();
            var refused = new List<string>();
            for (bool progress = true; progress && wanted.Count > 0;)
            {
                progress = false;
                refused.Clear();
                for (int i = 0; i < wanted.Count; i++)
                {
                    var (action, key) = wanted[i];
                    var outcome = Bind(action, key, pinned);
                    if (outcome.result == BindResult.Refused) { refused.Add($"{action}={key}: {outcome.reason}"); continue; }
                    pinned.Add(action);
                    wanted.RemoveAt(i--);
                    progress = true;
                }
            }
            problems.AddRange(refused);
        }
        if (problems.Count > 0)
            log?.Warning($"The stored key bindings did not all read: {Listing.Cut(problems)}; those actions keep their default keys");
    }

    /// <summary>Part of a stored text, as the log shows it: short, and only printable characters.</summary>
    private static string Shown(string s)
    {
        var clean = new string(s.Take(24).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return s.Length > 24 ? clean + "…" : clean;
    }

    // ---- waiting for a key ----

    private Action<Key>? _onKey;
    private Action? _onCancel;

    /// <summary>Whether a key is awaited: the next key or mouse button pressed goes to the waiter and does nothing else.</summary>
    public bool Waiting => _onKey != null;

    /// <summary>
    /// Waits for the next key pressed (the right and middle mouse buttons count). That frame's input is
    /// taken before any screen sees it, so the key neither pauses, walks the focus nor clicks. Escape,
    /// a left click, or the pad's East or Start button calls <paramref name="cancelled"/> instead. The
    /// wait ends with either call; the waiter may wait again from inside it.
    /// </summary>
    public void AwaitKey(Action<Key> taken, Action? cancelled = null)
    {
        _onKey = taken;
        _onCancel = cancelled;
    }

    /// <summary>Ends a wait without calling back.</summary>
    public void StopWaiting()
    {
        _onKey = null;
        _onCancel = null;
    }

    internal void Deliver(Key? key)
    {
        var taken = _onKey;
        var cancelled = _onCancel;
        StopWaiting();
        if (key is { } k) taken?.Invoke(k);
        else cancelled?.Invoke();
    }
}

public enum BindResult { Bound, Unchanged, Swapped, Refused }

/// <summary>What a <see cref="InputBindings.Bind"/> did: the action and key asked for, the action that took the old key in a swap, or why it was refused.</summary>
public readonly record struct BindOutcome(BindResult result, GameAction action, Key key, GameAction other, Key otherKey, string? reason)
{
    internal static BindOutcome Refuse(GameAction action, Key key, string why) => new(BindResult.Refused, action, key, GameAction.None, Key.None, why);
}
