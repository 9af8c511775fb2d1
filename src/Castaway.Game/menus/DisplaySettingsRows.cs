using System.Globalization;
using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// The display rows of the settings: the frame-rate cap and the text size, each stepped with its
/// arrows (the focus walk reaches them, Enter presses), and the frame counter switch. They change
/// <see cref="PlayerSettings"/> at once; the settings panel keeps them when it closes, as it does
/// the rest. Each copy of the rows drives its own buttons, so they can sit on any panel.
/// </summary>
public sealed class DisplaySettingsRows : Behaviour
{
    public Button? capPrev;
    public Button? capNext;
    public Text? capValue;
    public Button? fpsButton;
    /// <summary>The check over the frame counter switch, shown while the counter is on.</summary>
    public GameObject? fpsOnImage;
    public Button? textPrev;
    public Button? textNext;
    public Text? textValue;

    protected override void Awake()
    {
        capPrev?.onClick.AddListener(() => StepFrameCap(-1));
        capNext?.onClick.AddListener(() => StepFrameCap(1));
        fpsButton?.onClick.AddListener(ToggleFps);
        textPrev?.onClick.AddListener(() => StepTextSize(-1));
        textNext?.onClick.AddListener(() => StepTextSize(1));
    }

    protected override void OnEnable() => Show();

    /// <summary>The next cap along (or back), round from the last to the first.</summary>
    public void StepFrameCap(int way)
    {
        Click();
        if (PlayerSettings.instance is not { } settings) return;
        settings.FrameCap = Step(PlayerSettings.FrameCaps, settings.FrameCap, way);
        Show();
    }

    public void StepTextSize(int way)
    {
        Click();
        if (PlayerSettings.instance is not { } settings) return;
        settings.TextSize = Step(PlayerSettings.TextSizes, settings.TextSize, way);
        Show();
    }

    public void ToggleFps()
    {
        Click();
        if (PlayerSettings.instance is { } settings) SettingsRow.Flip(() => settings.ShowFps, on => settings.ShowFps = on, fpsOnImage);
    }

    /// <summary>The rows show what is in force now.</summary>
    public void Show()
    {
        if (PlayerSettings.instance is not { } settings) return;
        if (capValue != null) capValue.text = PlayerSettings.CapName(settings.FrameCap);
        if (textValue != null) textValue.text = settings.TextSize.ToString(CultureInfo.InvariantCulture) + " %";
        fpsOnImage?.SetActive(settings.ShowFps);
    }

    private static int Step(int[] choices, int current, int way)
    {
        int i = Array.IndexOf(choices, current);
        if (i < 0) i = 0;
        int n = choices.Length;
        return choices[((i + Math.Sign(way)) % n + n) % n];
    }

    private static void Click() => SoundManager.ButtonClick();
}
