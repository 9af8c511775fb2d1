using Castaway.Platform;
using Castaway.Platform.Services;
using Castaway.Platform.Services.Ads;
using Castaway.Platform.UI;
using MonetizationCorvane;

namespace Castaway.Game;

// The main menu's settings panel: sound, look, window and privacy choices; see MainMenuHandler.cs.
public sealed partial class MainMenuHandler
{
    public GameObject SettingsPanel = null!;
    public Button? EffectsButton;
    public Button? MusicButton;
    public GameObject? EffectEnableImage;
    public GameObject? MusicEnableImage;
    public Sprite? EffectButtonEnable;
    public Sprite? EffectButtonDisable;
    public Sprite? SoundButtonEnable;
    public Sprite? SoundButtonDisable;
    public Slider? musicSlider;
    public Slider? effectsSlider;
    /// <summary>The desktop settings: look speed, vertical look turned around, and fullscreen where there is a window.</summary>
    public Slider? lookSlider;
    public GameObject? InvertEnableImage;
    public GameObject? FullscreenRow;
    public GameObject? FullscreenEnableImage;
    public bool musicStatus = true;
    public bool effectStatus = true;
    public GameObject? SoundsOn;
    public GameObject? MusicOn;
    public GameObject? BackBtnSettings;
    // Buttons the scene wires by name, held here so scripts and tests can press each by its field.
    public Button? SettingsButton;
    public Button? CloseSettingsBtn;
    public Button? PrivacyChoicesButton;

    /// <summary>
    /// The switches and sliders start from what the sound manager is doing now, so coming back to the
    /// menu after switching music off shows it off, and one press turns it back on.
    /// </summary>
    private void ShowSoundSettings()
    {
        var sound = SoundManager.Instance;
        if (sound == null) return;
        musicStatus = sound.MusicEnabled;
        effectStatus = sound.EffectsEnabled;
        if (MusicEnableImage != null) MusicEnableImage.SetActive(musicStatus);
        if (EffectEnableImage != null) EffectEnableImage.SetActive(effectStatus);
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

    public void ChangeLookSpeed()
    {
        if (lookSlider != null) PlayerSettings.instance?.SetSensitivityShare(lookSlider.value);
    }

    public void InvertLookEnable()
    {
        Click();
        if (PlayerSettings.instance is not { } settings) return;
        settings.InvertLook = !settings.InvertLook;
        InvertEnableImage?.SetActive(settings.InvertLook);
    }

    public void FullscreenEnable()
    {
        Click();
        if (runtime.GetService<IGameWindow>() is not { } window) return;
        window.SetFullscreen(!window.Fullscreen);
        FullscreenEnableImage?.SetActive(window.Fullscreen);
    }

    public void OnSettingBtnClick()
    {
        Click();
        ShowSoundSettings();
        ShowDesktopSettings();
        Open(SettingsPanel);
        OpenSettingPabnel();
    }

    public void OpenSettingPabnel()
    {
        MainPanel.SetActive(false);
        GM.SetiingStart();
    }

    public void CloseSettingPabnel()
    {
        Click();
        PlayerSettings.instance?.Save();
        SettingsPanel.SetActive(false);
        MainPanel.SetActive(true);
        GM.MainMenuStart();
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

    public void ChangeMusicVolume()
    {
        if (musicSlider != null && SoundManager.Instance is { } s) s.MusicVolume = musicSlider.value;
    }

    public void ChangeEffectsVolume()
    {
        if (effectsSlider != null && SoundManager.Instance is { } s) s.EffectsVolume = effectsSlider.value;
    }

    public void EffectsEnable()
    {
        effectStatus = !effectStatus;
        EffectEnableImage?.SetActive(effectStatus);
        if (SoundManager.Instance is { } s) s.EffectsEnabled = effectStatus;
    }

    public void MusicEnable()
    {
        musicStatus = !musicStatus;
        MusicEnableImage?.SetActive(musicStatus);
        if (SoundManager.Instance is { } s) s.MusicEnabled = musicStatus;
    }
}
