using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

// The main menu's name panel; see MainMenuHandler.cs.
public sealed partial class MainMenuHandler
{
    public GameObject NamePanel = null!;
    public Button NameButton = null!;
    public Button? SaveNamebtn;
    public Text NameText = null!;
    public Text? WarningText;
    /// <summary>The name panel's text field, given the keyboard when the panel opens.</summary>
    public InputField? NameField;
    /// <summary>Shown on the name button while no name has been saved.</summary>
    public string NoNameCaption = "Set your name";
    // Buttons the scene wires by name, held here so scripts and tests can press each by its field.
    public Button? CloseNameBtn;

    public void OnChangeNameBtnCLick()
    {
        Click();
        MainPanel.SetActive(false);
        Open(NamePanel);
        WarningText?.gameObject.SetActive(false);
        if (NameField != null)
        {
            NameField.SetText(Gdata.PlayerName ?? "");
            runtime.UI.Focus(NameField);
        }
    }

    public void SaveName()
    {
        _saveFrame = Time.frameCount;
        Click();
        // A half of an emoji still waiting for its other half, or a mark that slipped in, is not a name.
        var typed = PlainText.Clean(NameText.text);
        if (typed.Length == 0)
        {
            // Nothing is stored and the panel stays: the save button shakes and the warning says why.
            if (SaveNamebtn != null) MenuEffects.Shake(SaveNamebtn.gameObject);
            WarningText?.gameObject.SetActive(true);
            if (NameField != null) runtime.UI.Focus(NameField);
            return;
        }
        Gdata.PlayerName = typed;
        Gdata.SetPlayerName = true;
        // Closing the panel marks the first visit and saves the record, the new name with it.
        CloseName();
        ShowName(NameButton);
    }

    public void CloseName()
    {
        Click();
        NamePanel.SetActive(false);
        WarningText?.gameObject.SetActive(false);
        MainPanel.SetActive(true);
        runtime.Prefs.SetInt("FirstTime", 1);
        Gdata.FirstTime = false;
        PersistentDataManager.instance!.SaveData();
    }

    public void ShowName(Button b)
    {
        var label = b.GetComponentInChildren<Text>(includeInactive: true);
        if (label == null) return;
        var name = Gdata.PlayerName ?? "";
        label.text = name.Length > 0 ? name : NoNameCaption;
    }
}
