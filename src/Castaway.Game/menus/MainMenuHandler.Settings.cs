using Castaway.Platform.UI;

namespace Castaway.Game;

// The main menu's way into the settings panel (the panel itself is SettingsHandler's); see MainMenuHandler.cs.
public sealed partial class MainMenuHandler
{
    public SettingsHandler Settings = null!;
    // Buttons the scene wires by name, held here so scripts and tests can press each by its field.
    public Button? SettingsButton;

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
}
