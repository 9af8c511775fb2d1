using Castaway.Platform;
using Castaway.Platform.Services;
using Castaway.Platform.UI;

namespace Castaway.Game;

// The main menu's links to web pages and the notice that answers them; see MainMenuHandler.cs.
public sealed partial class MainMenuHandler
{
    public string PrivacyPolicy = "";
    public string RateUsAndroid = "";
    public string RateUsiOS = "";
    public string MoreAppAndroid = "";
    public string MoreAppiOS = "";
    /// <summary>What a button did when the answer is not on screen already (a page opening, a page refused).</summary>
    public Text? Notice;
    // Buttons the scene wires by name, held here so scripts and tests can press each by its field.
    public Button? MoreGamesButton;
    public Button? RateUsButton;
    public Button? PrivacyButton;

    public void MoreGamesButtonClick()
    {
        OpenPage(MoreAppAndroid);
        Click();
    }

    public void RateUsButtonClick()
    {
        OpenPage(RateUsAndroid);
        Click();
    }

    public void OpenPrivacyPolicy()
    {
        Click();
        OpenPage(PrivacyPolicy);
    }

    /// <summary>
    /// Hands a web address to the system's browser, but only an http or https one: the address is
    /// scene data, and anything else (a file, a program, a blank) is refused with the reason logged.
    /// </summary>
    private void OpenPage(string url)
    {
        var why = WebAddress.WhyNotOpenable(url);
        if (why != null)
        {
            Debug.LogWarning($"Not opening \"{LogText.Outside(url)}\": {why}");
            Say("That page is not available right now.");
            return;
        }
        var opener = runtime.GetService<IUrlOpener>() ?? new LoggingUrlOpener(runtime.Log);
        Say(opener.Open(url) ? "Opening the page in your browser..." : "The page could not be opened.");
    }

    private void Say(string message)
    {
        if (Notice != null) MenuEffects.ShowFor(this, Notice, message, 2.5f, nameof(HideNotice));
    }

    public void HideNotice() => Notice?.gameObject.SetActive(false);
}
