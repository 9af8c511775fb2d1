using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

// The controls list, opened from the settings panel over it; see MainMenuHandler.cs.
public sealed partial class MainMenuHandler
{
    public GameObject? ControlsPanel;
    public Button? ControlsButton;
    public Button? CloseControlsBtn;

    public void OpenControls()
    {
        if (ControlsPanel == null) return;
        Click();
        SettingsPanel.SetActive(false);
        Open(ControlsPanel);
    }

    /// <summary>Back to the settings panel; the keys are already kept (every change is).</summary>
    public void CloseControls()
    {
        if (ControlsPanel == null) return;
        Click();
        ControlsPanel.SetActive(false);
        Open(SettingsPanel);
    }
}
