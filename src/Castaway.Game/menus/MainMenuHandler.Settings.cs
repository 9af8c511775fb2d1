using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

// The main menu's settings panel: opening it and coming back from it; the panel itself is SettingsHandler's
// (the same one the pause panel opens), and the switches and volumes here reach it. See MainMenuHandler.cs.
public sealed partial class MainMenuHandler
{
    public GameObject SettingsPanel = null!;
    public SettingsHandler Settings = null!;
    // The panel's own switches and sliders, as the menu knows them.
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
    public GameObject? SoundsOn;
    public GameObject? MusicOn;
    public GameObject? BackBtnSettings;
    // Buttons the scene wires by name, held here so scripts and tests can press each by its field.
    public Button? SettingsButton;

    /// <summary>The music switch's state, as the settings panel has it.</summary>
    public bool musicStatus => Settings.musicStatus;
    /// <summary>The effects switch's state, as the settings panel has it.</summary>
    public bool effectStatus => Settings.effectStatus;

    public void OnSettingBtnClick()
    {
        Click();
        Settings.Open(pop: true);
        OpenSettingPabnel();
    }

    public void OpenSettingPabnel()
    {
        MainPanel.SetActive(false);
        GM.SetiingStart();
    }

    /// <summary>Closes the panel; the main panel comes back when it has closed.</summary>
    public void CloseSettingPabnel() => Settings.Close();

    private void SettingsClosed()
    {
        MainPanel.SetActive(true);
        GM.MainMenuStart();
    }

    public void ChangeMusicVolume() => Settings.ChangeMusicVolume();
    public void ChangeEffectsVolume() => Settings.ChangeEffectsVolume();
    public void EffectsEnable() => Settings.EffectsEnable();
    public void MusicEnable() => Settings.MusicEnable();
}
