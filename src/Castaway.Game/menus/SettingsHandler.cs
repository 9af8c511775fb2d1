using Castaway.Platform;
using Castaway.Platform.Services;
using Castaway.Platform.Services.Ads;
using Castaway.Platform.UI;
using MonetizationCorvane;

namespace Castaway.Game;

/// <summary>
/// The settings panel, the same in the main menu and over a level's pause panel: sound (music and effects
/// switches and volumes, the privacy choices), controls (look speed, inverted look), keys (every action's
/// key, to rebind) and display
/// (fullscreen where there is a window), one page each, chosen by the tabs at the top. Whoever opens it
/// hears when it closes, and sees to its own screen.
/// </summary>
public sealed class SettingsHandler : Behaviour
{
    public enum Page { Sound, Controls, Keys, Display }

    public GameObject? Body;
    public Button? SoundTab;
    public Button? ControlsTab;
    public Button? KeysTab;
    public Button? DisplayTab;
    public GameObject? SoundPage;
    public GameObject? ControlsPage;
    public GameObject? KeysPage;
    public GameObject? DisplayPage;

    public Button? MusicButton;
    public GameObject? MusicEnableImage;
    public Slider? musicSlider;
    public Button? EffectsButton;
    public GameObject? EffectEnableImage;
    public Slider? effectsSlider;
    public Button? PrivacyChoicesButton;
    public bool musicStatus = true;
    public bool effectStatus = true;

    public Slider? lookSlider;
    public Button? InvertButton;
    public GameObject? InvertEnableImage;

    public GameObject? FullscreenRow;
    public Button? FullscreenButton;
    public GameObject? FullscreenEnableImage;

    public Button? DoneButton;
    public Button? CloseButton;

    private static readonly Color TabColor = new(1f, 0xb1 / 255f, 0x3b / 255f, 1f);
    private static readonly Color ChosenTabColor = new(0x3f / 255f, 0xb6 / 255f, 0xc8 / 255f, 1f);

    /// <summary>Raised once the panel has closed (DONE, the cross or Escape).</summary>
    public event Action? Closed;

    public bool IsOpen => gameObject.activeSelf;

    public Page Current { get; private set; } = Page.Sound;

    /// <summary>Opens on the sound page; pops in where time runs.</summary>
    public void Open(bool pop)
    {
        gameObject.SetActive(true);
        ShowPage(Page.Sound);
        if (pop && Body != null) MenuEffects.Pop(Body);
    }

    // Shown, the panel shows what is in force now, as its rows do.
    protected override void OnEnable()
    {
        ShowSoundSettings();
        ShowDesktopSettings();
    }

    public void Close()
    {
        if (!IsOpen) return;
        Click();
        PlayerSettings.instance?.Save();
        gameObject.SetActive(false);
        Closed?.Invoke();
    }

    public void ShowSound() => Choose(Page.Sound);
    public void ShowControls() => Choose(Page.Controls);
    public void ShowKeys() => Choose(Page.Keys);
    public void ShowDisplay() => Choose(Page.Display);

    private void Choose(Page page)
    {
        Click();
        ShowPage(page);
    }

    /// <summary>One page shows; its tab is teal with a bar under its name, so the choice does not rest on colour alone.</summary>
    public void ShowPage(Page page)
    {
        Current = page;
        Mark(SoundTab, SoundPage, page == Page.Sound);
        Mark(ControlsTab, ControlsPage, page == Page.Controls);
        Mark(KeysTab, KeysPage, page == Page.Keys);
        Mark(DisplayTab, DisplayPage, page == Page.Display);
    }

    private static void Mark(Button? tab, GameObject? page, bool chosen)
    {
        page?.SetActive(chosen);
        SettingsRow.Mark(tab, tab?.transform.Find("Chosen")?.gameObject, chosen, ChosenTabColor, TabColor);
    }

    /// <summary>
    /// The switches and sliders start from what the sound manager is doing now, so coming back to the
    /// panel after switching music off shows it off, and one press turns it back on.
    /// </summary>
    private void ShowSoundSettings()
    {
        var sound = SoundManager.Instance;
        if (sound == null) return;
        musicStatus = sound.MusicEnabled;
        effectStatus = sound.EffectsEnabled;
        MusicEnableImage?.SetActive(musicStatus);
        EffectEnableImage?.SetActive(effectStatus);
        musicSlider?.SetValueWithoutNotify(sound.MusicChannel.volume);
        effectsSlider?.SetValueWithoutNotify(sound.EffectsChannel.volume);
    }

    /// <summary>The look and window switches show what is in force now.</summary>
    private void ShowDesktopSettings()
    {
        if (PlayerSettings.instance is { } settings)
        {
            lookSlider?.SetValueWithoutNotify(settings.SensitivityShare);
            InvertEnableImage?.SetActive(settings.InvertLook);
        }
        var window = runtime.GetService<IGameWindow>();
        FullscreenRow?.SetActive(window != null);
        FullscreenEnableImage?.SetActive(window?.Fullscreen == true);
    }

    public void ChangeMusicVolume()
    {
        if (musicSlider != null && SoundManager.Instance is { } s) s.MusicVolume = musicSlider.value;
    }

    public void ChangeEffectsVolume()
    {
        if (effectsSlider != null && SoundManager.Instance is { } s) s.EffectsVolume = effectsSlider.value;
    }

    public void MusicEnable() => SettingsRow.Flip(() => musicStatus, on =>
    {
        musicStatus = on;
        if (SoundManager.Instance is { } s) s.MusicEnabled = on;
    }, MusicEnableImage);

    public void EffectsEnable() => SettingsRow.Flip(() => effectStatus, on =>
    {
        effectStatus = on;
        if (SoundManager.Instance is { } s) s.EffectsEnabled = on;
    }, EffectEnableImage);

    public void ChangeLookSpeed()
    {
        if (lookSlider != null) PlayerSettings.instance?.SetSensitivityShare(lookSlider.value);
    }

    public void InvertLookEnable()
    {
        Click();
        if (PlayerSettings.instance is { } settings) SettingsRow.Flip(() => settings.InvertLook, on => settings.InvertLook = on, InvertEnableImage);
    }

    public void FullscreenEnable()
    {
        Click();
        if (runtime.GetService<IGameWindow>() is { } window) SettingsRow.Flip(() => window.Fullscreen, window.SetFullscreen, FullscreenEnableImage);
    }

    /// <summary>
    /// The consent form again, over the settings, even when it was answered before; a new answer is kept
    /// and goes with every ad request from then on. Closing the form keeps the old answer.
    /// </summary>
    public void OpenPrivacyChoices()
    {
        Click();
        if (runtime.GetService<ConsentService>() is not { } consent)
        {
            Debug.LogWarning("Privacy choices: there is no consent service in this run");
            return;
        }
        if (PrivacyChoicesButton != null) PrivacyChoicesButton.interactable = false;
        UmpManager.ShowPrivacyOptionsForm(consent, error =>
        {
            if (PrivacyChoicesButton != null) PrivacyChoicesButton.interactable = true;
            if (error != null) Debug.LogWarning($"Privacy choices: the consent form could not be shown ({error.Message})");
        });
    }

    private static void Click() => SoundManager.ButtonClick();
}
