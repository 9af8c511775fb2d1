using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// A text with its own words for the pad: shown while the pad is the device the player used last,
/// the scene's own words (keys and taps) otherwise.
/// </summary>
public sealed class PadText : Behaviour
{
    public string pad = "";
    private Text? _text;
    private string _keyboard = "";
    private bool _onPad;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        _keyboard = _text?.text ?? "";
    }

    protected override void Update()
    {
        if (_text == null) return;
        bool onPad = runtime.Input.lastDevice == InputDevice.Pad;
        // Someone else wrote the line (a level's own words): those are its keyboard words from now on.
        if (_text.text != (_onPad ? pad : _keyboard)) _keyboard = _text.text;
        _onPad = onPad;
        var want = onPad ? pad : _keyboard;
        if (_text.text != want) _text.text = want;
    }
}
