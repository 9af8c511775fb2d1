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
}
