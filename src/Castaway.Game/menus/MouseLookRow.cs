using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// The settings row "Mouse look: hold right button / always": two buttons, the chosen one ticked. A press
/// sets the choice at once; it is kept with the other settings when the settings close.
/// </summary>
public sealed class MouseLookRow : Behaviour
{
    public Button? hold;
    public Button? always;
    /// <summary>The tick on each button: the choice is told by a mark, not by the colour alone.</summary>
    public GameObject? holdMark;
    public GameObject? alwaysMark;
    public Color chosenColor = new(0.36f, 0.77f, 0.42f, 1f);
    public Color otherColor = new(0.64f, 0.67f, 0.69f, 1f);

    protected override void Awake()
    {
        hold?.onClick.AddListener(ChooseHold);
        always?.onClick.AddListener(ChooseAlways);
    }

    // The row is shown with its panel: it shows what is in force then, whatever changed it meanwhile.
    protected override void OnEnable() => Show();

    public void ChooseHold() => Choose(false);

    public void ChooseAlways() => Choose(true);

    private void Choose(bool lookAlways)
    {
        SoundManager.ButtonClick();
        if (PlayerSettings.instance is { } settings) settings.MouseLookAlways = lookAlways;
        Show();
    }

    private void Show()
    {
        bool on = PlayerSettings.instance?.MouseLookAlways == true;
        SettingsRow.Mark(hold, holdMark, !on, chosenColor, otherColor);
        SettingsRow.Mark(always, alwaysMark, on, chosenColor, otherColor);
    }
}
