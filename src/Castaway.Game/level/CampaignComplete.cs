using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// The level-complete panel of the last level is the end of a campaign: its ribbon says so and a line
/// under it tells what the rescue opened. The panel's numbers, note and buttons are its own as ever.
/// </summary>
public sealed class CampaignComplete : Behaviour
{
    /// <summary>The ribbon's title: "level complete" on every other level.</summary>
    public Text? title;
    /// <summary>The line in place of the stars on the campaign's end.</summary>
    public Text? line;
    /// <summary>The stars, shown on every other level.</summary>
    public GameObject? stars;
    /// <summary>The panel's night-mode note; when it is up, the line need not say it again.</summary>
    public GameObject? nightModeNote;

    public string levelTitle = "LEVEL COMPLETE!";
    public string campaignTitle = "CAMPAIGN COMPLETE!";
    public string nightTitle = "NIGHT CAMPAIGN COMPLETE!";
    public string rescuedLine = "Rescued! The helicopter flew you off the island.";
    public string nightOpenLine = "Rescued! The night mode is open: play the island after dark.";
    public string nightRescuedLine = "Rescued by night! Both campaigns are done.";
    /// <summary>The longer titles' size, to fit the ribbon.</summary>
    public float campaignTitleSize = 30f;

    private float _levelTitleSize = -1f;

    // The panel shows after its note has been set up, so the note's state is known here.
    protected override void OnEnable()
    {
        bool night = (GameManager.instance?.ModeSelected ?? 0) == 1;
        bool isCampaignEnd = GamePlayHandler.Level == 13;
        if (title != null)
        {
            if (_levelTitleSize < 0) _levelTitleSize = title.fontSize;
            title.text = !isCampaignEnd ? levelTitle : night ? nightTitle : campaignTitle;
            title.fontSize = isCampaignEnd ? campaignTitleSize : _levelTitleSize;
        }
        stars?.SetActive(!isCampaignEnd);
        if (line == null) return;
        line.gameObject.SetActive(isCampaignEnd);
        bool noteUp = nightModeNote != null && nightModeNote.activeSelf;
        line.text = night ? nightRescuedLine : noteUp ? rescuedLine : nightOpenLine;
    }
}
