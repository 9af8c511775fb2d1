using Xunit;

namespace Castaway.Desktop.Tests;

/// <summary>
/// A new player's first run with the bundled ad networks and configuration, played from the consent
/// form through PLAY into level 0 and paused there again and again, read back from the log.
/// </summary>
public class FirstRunAdsTests
{
    [Fact]
    public void A_first_run_asks_no_ad_before_the_answer_and_its_pauses_bring_one_interstitial()
    {
        var script = GameProcess.TempFile("first-run.txt", string.Join("\n", new[]
        {
            "wait 1",
            "click ConsentForm.ConsentButton",
            "wait-scene MainMenu",
            "wait 1",
            "click MainMenuHandler.PlayButton",
            "wait-scene ModeSelection", "wait 0.5",
            "click CampaignButton",
            "wait-scene LevelSelection", "wait 0.5",
            "click LevelButton0",
            "wait-scene CharacterSelection", "wait 0.5",
            "click CharacterPlayButton",
            "wait-scene Gameplay1",
            // Past the half minute after start-up in which no full-screen ad comes.
            "wait 20",
            "key esc",
            // The pause's interstitial: its video plays out, then it is closed and the level resumed.
            "wait 6",
            "click AdOverlay.CloseButton",
            "wait 0.5",
            "key esc",
            // Two more pauses inside the minute after it.
            "wait 2", "key esc", "wait 1", "key esc",
            "wait 2", "key esc", "wait 1", "key esc",
            "wait 1",
            "quit",
        }) + "\n");

        // A data folder of its own: a new player, so the consent form is asked.
        var run = GameProcess.Run(new[] { "--headless", "--script", script }, timeout: TimeSpan.FromSeconds(120), dataDir: GameProcess.NewDataDir());
        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.LogText.Split('\n');

        int answered = Array.FindIndex(lines, l => l.Contains("ads: consent: the player answered consent", StringComparison.Ordinal));
        Assert.True(answered >= 0, "the consent form was not answered\n" + run.LogText);
        bool AdRequest(string l) =>
            (l.Contains("ads: first network", StringComparison.Ordinal) || l.Contains("ads: second network", StringComparison.Ordinal))
            && (l.Contains("requested", StringComparison.Ordinal) || l.Contains("created hidden", StringComparison.Ordinal));
        int firstRequest = Array.FindIndex(lines, AdRequest);
        Assert.True(firstRequest > answered, $"an ad was asked for before the answer: {(firstRequest >= 0 ? lines[firstRequest] : "none at all")}");

        // The scenes were played through into the level.
        Assert.Contains(lines, l => l.Contains("Scene \"Gameplay1\" loaded", StringComparison.Ordinal));

        // One interstitial in the whole run (PLAY and the level button came inside the first half minute),
        // and the pauses after it, inside its minute, were held back.
        var shown = lines.Where(l => l.Contains("interstitial", StringComparison.Ordinal) && l.EndsWith(": shown", StringComparison.Ordinal)
                                     || l.Contains("placement \"Interstitial", StringComparison.Ordinal) && l.EndsWith(": show started", StringComparison.Ordinal)).ToList();
        Assert.True(shown.Count == 1, "interstitials shown:\n" + string.Join("\n", shown));
        int shownAt = Array.IndexOf(lines, shown[0]);
        Assert.Equal(2, lines.Take(shownAt).Count(l => l.Contains("interstitial skipped", StringComparison.Ordinal) && l.Contains("after start-up", StringComparison.Ordinal)));
        Assert.Equal(2, lines.Skip(shownAt).Count(l => l.Contains("interstitial skipped", StringComparison.Ordinal) && l.Contains("after the last full-screen ad", StringComparison.Ordinal)));
    }
}
