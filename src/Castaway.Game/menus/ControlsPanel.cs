using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// The controls list: one row an action (named under the action's own name), each with a button that
/// shows its key. Pressing the button waits for the next key (Escape calls it off) and binds it; the
/// message line says what happened: bound, swapped with the action that had the key, or refused and why.
/// "Reset to default" puts every key back. The keys are the input's bindings, so the list shows them as
/// they are wherever they were changed.
/// </summary>
public sealed class ControlsPanel : Behaviour
{
    public const string WaitingText = "Press a key…";
    public const string HelpText = "Press a key button, then the key you want.";

    private readonly Dictionary<GameAction, (Button button, Text label)> _rows = new();
    private Text? _message;
    private Button? _reset;
    private GameAction _waitingFor = GameAction.None;

    private InputBindings Bindings => runtime.Input.bindings;

    /// <summary>The action whose key is awaited, or None.</summary>
    public GameAction WaitingFor => _waitingFor;

    public string Message => _message?.text ?? "";

    protected override void Awake()
    {
        foreach (var action in InputBindings.Actions)
        {
            var row = transform.Find(action.ToString());
            if (row == null) { Debug.LogWarning($"The controls list has no row for {action}"); continue; }
            if (row.Find("Caption")?.gameObject.GetComponent<Text>() is { } caption) caption.text = KeyNames.Action(action);
            var button = row.Find("Key")?.gameObject.GetComponent<Button>();
            var label = row.Find("Key/Label")?.gameObject.GetComponent<Text>();
            if (button == null || label == null) { Debug.LogWarning($"The controls row for {action} has no key button"); continue; }
            var a = action;
            button.onClick.AddListener(() => Ask(a));
            _rows[action] = (button, label);
        }
        _message = transform.Find("Message")?.gameObject.GetComponent<Text>();
        _reset = transform.Find("ResetButton")?.gameObject.GetComponent<Button>();
        _reset?.onClick.AddListener(ResetToDefault);
    }

    protected override void OnEnable()
    {
        Bindings.changed += Show;
        Say(HelpText);
        Show();
    }

    protected override void OnDisable()
    {
        Bindings.changed -= Show;
        // Leaving the list (the panel closed under it) calls a wait off.
        if (_waitingFor != GameAction.None) { Bindings.StopWaiting(); _waitingFor = GameAction.None; }
    }

    /// <summary>Every row's key as it is bound now; the awaited one says so.</summary>
    private void Show()
    {
        foreach (var (action, (_, label)) in _rows)
            label.text = action == _waitingFor ? WaitingText : KeyNames.Of(Bindings.KeyFor(action));
    }

    private void Say(string text)
    {
        if (_message != null) _message.text = text;
    }

    /// <summary>A row's key button: wait for the key to bind to its action.</summary>
    public void Ask(GameAction action)
    {
        Click();
        _waitingFor = action;
        Say($"{KeyNames.Action(action)}: press a key, or Escape to keep {KeyNames.Of(Bindings.KeyFor(action))}.");
        Bindings.AwaitKey(Take, Cancel);
        Show();
    }

    private void Take(Key key)
    {
        var action = _waitingFor;
        var outcome = Bindings.Bind(action, key);
        if (outcome.result == BindResult.Refused)
        {
            // Still waiting: another key, or Escape.
            Say($"{KeyNames.Of(key)} cannot be the {KeyNames.Action(action)} key: {outcome.reason}. Press another key, or Escape.");
            Bindings.AwaitKey(Take, Cancel);
            return;
        }
        _waitingFor = GameAction.None;
        Say(outcome.result switch
        {
            BindResult.Swapped => $"{KeyNames.Action(action)} now on {KeyNames.Of(key)}; {KeyNames.Action(outcome.other)} took {KeyNames.Of(outcome.otherKey)}.",
            BindResult.Unchanged => $"{KeyNames.Action(action)} stays on {KeyNames.Of(key)}.",
            _ => $"{KeyNames.Action(action)} now on {KeyNames.Of(key)}.",
        });
        Show();
    }

    private void Cancel()
    {
        var action = _waitingFor;
        _waitingFor = GameAction.None;
        Say($"{KeyNames.Action(action)} stays on {KeyNames.Of(Bindings.KeyFor(action))}.");
        Show();
    }

    public void ResetToDefault()
    {
        Click();
        if (_waitingFor != GameAction.None) { Bindings.StopWaiting(); _waitingFor = GameAction.None; }
        Bindings.Reset();
        Say("Every key is back on its default.");
        Show();
    }

    private static void Click() => SoundManager.ButtonClick();
}
