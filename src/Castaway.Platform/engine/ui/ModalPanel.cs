namespace Castaway.Platform.UI;

/// <summary>
/// Marks a layer of the UI that stands over the screen and must be answered first: a full-screen ad,
/// the consent form, a store, a prompt. While it shows (its object active, its rectangle on screen) the
/// topmost one owns the input: clicks and the arrow-key walk reach only what is under it, Escape (the
/// pad's east button, and Start) presses its <see cref="escapeButton"/> when <see cref="closesOnEscape"/>
/// allows it and otherwise does nothing, and then every key, pad button, stick and mouse press of the
/// frame is hidden from the screens behind it. Keys held when it came up count again once it is gone.
/// </summary>
public sealed class ModalPanel : Behaviour
{
    /// <summary>The button Escape presses, as a click on it would; none: Escape does nothing here.</summary>
    public Button? escapeButton;

    /// <summary>Whether Escape may close it now; whoever runs the panel may change it as it goes (an ad only once its video is over).</summary>
    public bool closesOnEscape = true;

    protected internal override void OnEnable() => runtime.UI.AddModal(this);
    protected internal override void OnDisable() => runtime.UI.RemoveModal(this);
}
