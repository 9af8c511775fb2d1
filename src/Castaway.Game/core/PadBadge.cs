using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// A round badge on an on-screen button, drawn as the pad button that presses it (its letter on its
/// face's colour); it shows only while the pad is the device the player used last.
/// </summary>
public sealed class PadBadge : Behaviour
{
    /// <summary>The action it names; none takes the action of the button it sits on.</summary>
    public GameAction action;
    private Image? _face;
    private Text? _letter;
    private PadButton? _shown;
    private bool _on = true;
    private float _fontSize;
    private Button? _own;
    private PadButton? _pad;

    protected override void Awake()
    {
        _face = GetComponent<Image>();
        _letter = GetComponentInChildren<Text>(includeInactive: true);
        _fontSize = _letter?.fontSize ?? 20;
        Show(false, null);
    }

    // The pad is not rebound: the button a badge names is known once the badge sits where it goes.
    protected override void Start()
    {
        _own = gameObject.GetComponentInParent<Button>();
        _pad = InputBindings.PadButtonFor(action != GameAction.None ? action : _own?.action ?? GameAction.None);
    }

    protected override void Update()
    {
        // A button that cannot be pressed yet (the wood before the stone) names no pad button.
        Show(_pad != null && runtime.Input.lastDevice == InputDevice.Pad && _own is not { interactable: false }, _pad);
    }

    private void Show(bool on, PadButton? button)
    {
        if (on && button != _shown && button is { } b)
        {
            _shown = b;
            if (_face != null) _face.color = PadGlyphs.Colour(b);
            if (_letter != null)
            {
                _letter.text = PadGlyphs.Name(b);
                // A word (Start) is set smaller than a letter, so it stays on the badge.
                _letter.fontSize = _letter.text.Length > 2 ? _fontSize * 0.55f : _fontSize;
            }
        }
        if (on == _on) return;
        _on = on;
        if (_face != null) _face.enabled = on;
        if (_letter != null) _letter.enabled = on;
    }
}
