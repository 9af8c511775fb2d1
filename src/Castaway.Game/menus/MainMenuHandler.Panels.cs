using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

// The main menu's store, exit, info and leaderboard panels; see MainMenuHandler.cs.
public sealed partial class MainMenuHandler
{
    public GameObject StorePanel = null!;
    public GameObject ExitPanel = null!;
    public GameObject InfoPanel = null!;
    public GameObject LeaderBoardPanel = null!;
    public Button? LeaderBoardBtn;
    /// <summary>The player's own row on the leaderboard.</summary>
    public Text? LeaderBoardPlayerName;
    public Text? LeaderBoardPlayerScore;
    // Buttons the scene wires by name, held here so scripts and tests can press each by its field.
    public Button? StoreButton;
    public Button? InfoButton;
    public Button? ExitButton;
    public Button? CloseStoreBtn;
    public Button? CloseInfoBtn;
    public Button? CloseLeaderboardBtn;
    public Button? ExitConfirmBtn;
    public Button? ExitCancelBtn;

    public void OpenStore()
    {
        Click();
        MainPanel.SetActive(false);
        Open(StorePanel);
    }

    public void CloseStore()
    {
        Click();
        StorePanel.SetActive(false);
        MainPanel.SetActive(true);
    }

    public void OpenExit()
    {
        Click();
        MainPanel.SetActive(false);
        Open(ExitPanel);
        GM.ExitStart();
        GM.ExitBtnAd();
    }

    public void CloseExit()
    {
        Click();
        ExitPanel.SetActive(false);
        MainPanel.SetActive(true);
        GM.MainMenuStart();
    }

    /// <summary>Ends the application; the window runs the quit hooks, which save the progress.</summary>
    public void Quit()
    {
        Click();
        Debug.Log("Quitting from the main menu");
        runtime.Quit();
    }

    public void OnInfoBtn()
    {
        Click();
        Open(InfoPanel);
        OpenInfoPanel();
    }

    public void OpenInfoPanel()
    {
        MainPanel.SetActive(false);
        GM.InfoStart();
    }

    public void CloseInfoPanel()
    {
        Click();
        MainPanel.SetActive(true);
        InfoPanel.SetActive(false);
        GM.MainMenuStart();
    }

    public void OpenLeaderboard()
    {
        Click();
        MainPanel.SetActive(false);
        Open(LeaderBoardPanel);
        if (LeaderBoardPlayerName != null)
            LeaderBoardPlayerName.text = string.IsNullOrEmpty(Gdata.PlayerName) ? "You" : Gdata.PlayerName;
        if (LeaderBoardPlayerScore != null)
            LeaderBoardPlayerScore.text = Gdata.TotalScores.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }

    public void CloseLeaderboard()
    {
        Click();
        LeaderBoardPanel.SetActive(false);
        MainPanel.SetActive(true);
    }
}
