/*
 * Runs the game from its splash screen through the consent form and checks the form, the stored
 * answer and the ad requests that follow. The first tests look at when the form appears, returns
 * or stays away. The later ones read the game's log in order: they find the line where the consent
 * flow ended, require that no ad request stands before it, and check what the loads after it asked
 * for. IsAdRequest, IsLoad and Asked classify lines by their wording, so a change to the log texts
 * must be matched here.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Castaway.Platform.Services.Ads;
using MonetizationCorvane;
using Xunit;

namespace Castaway.Game.Tests.Monetization;

/// <summary>
/// The consent form asked for at start-up, through the stand-in consent service and the window's form;
/// the ads waiting for its end, and every ad request carrying the answer.
/// </summary>
public sealed class ConsentFlowTests
{
    private static ConsentService Consent(TestGame g) => g.Runtime.GetService<ConsentService>()!;
    private static bool FormUp(TestGame g) => g.Runtime.GetService<AdScreen>()!.ConsentFormShown;

    /// <summary>
    /// Reads the answer from the file in the game's data folder, not from the running service, so
    /// it shows what a restart would find. With no file it throws, so call it when an answer has
    /// been given.
    /// </summary>
    private static string StoredAnswer(TestGame g)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(g.DataDir, ConsentService.FileName)));
        return doc.RootElement.GetProperty("answer").GetString()!;
    }

    [Theory]
    [InlineData("ConsentForm.ConsentButton", "consent")]
    [InlineData("ConsentForm.DeclineButton", "no-consent")]
    public void A_new_player_is_asked_once_and_the_answer_is_kept(string button, string stored)
    {
        // Not a using declaration, because the variable is replaced by the restarted game below
        // and a using variable cannot be assigned again; the finally block disposes the game held
        // at the end.
        var g = TestGame.Start("Splash", askConsent: true);
        try
        {
            Assert.True(g.AdvanceUntil(() => FormUp(g), 2));
            Assert.True(g.IsClickable(button));

            // The start-up goes on behind the form, and the menu behind it cannot be pressed until it is answered.
            Assert.True(g.AdvanceUntil(() => g.ActiveScene == "MainMenu", 12));
            g.Advance(1);
            Assert.True(FormUp(g));
            Assert.False(g.IsClickable("MainMenuHandler.PlayButton"));

            g.Click(button);
            Assert.False(FormUp(g));
            Assert.Equal(stored, StoredAnswer(g));
            // A second passes to show that the answered form stays away, unlike one that is merely
            // closed.
            g.Advance(1);
            Assert.False(FormUp(g));
            Assert.True(g.IsClickable("MainMenuHandler.PlayButton"));

            g = g.Restart("Splash");
            // False is the wanted result: three seconds pass without the form. The status then
            // shows that the answer kept from the first run was taken up.
            Assert.False(g.AdvanceUntil(() => FormUp(g), 3));
            Assert.Equal(ConsentStatus.Obtained, Consent(g).Status);
        }
        finally { g.Dispose(); }
    }

    [Fact]
    public void A_form_closed_without_an_answer_comes_back_and_nothing_is_kept()
    {
        using var g = TestGame.Start("Splash", askConsent: true);
        Assert.True(g.AdvanceUntil(() => FormUp(g), 2));
        // Kept to compare with the form that comes back, which must be a newly loaded object and
        // not the closed one shown again.
        var first = g.Find<UmpManager>()._consentForm;

        g.Click("ConsentForm.CloseButton");
        Assert.False(FormUp(g));
        Assert.True(g.AdvanceUntil(() => FormUp(g), 2));
        Assert.NotSame(first, g.Find<UmpManager>()._consentForm);
        Assert.Equal(ConsentStatus.Required, Consent(g).Status);
        Assert.False(File.Exists(Path.Combine(g.DataDir, ConsentService.FileName)));
    }

    /// <summary>
    /// Each row adds one member to the consent settings. The flag tells whether a form is still
    /// loaded: it is when consent is not required, but even then it is not shown.
    /// </summary>
    [Theory]
    [InlineData("\"required\": false", true)]
    [InlineData("\"formAvailable\": false", false)]
    [InlineData("\"updateFailure\": \"offline\"", false)]
    [InlineData("\"formLoadFailure\": \"no form today\"", false)]
    public void No_form_is_shown_when_the_service_needs_none_or_fails(string consentMember, bool formLoads)
    {
        var dir = TestGame.NewDataDir();
        var path = Path.Combine(dir, "networks.json");
        // The first row, for example, writes { "consent": { "latency": 0.1, "required": false } }.
        File.WriteAllText(path, "{ \"consent\": { \"latency\": 0.1, " + consentMember + " } }");
        using var g = TestGame.Start("Splash", dir, askConsent: true, setup: r => AdServices.Install(r, AdNetworkSettings.Load(path, r.Log)).SettleEachFrame = true);

        Assert.True(g.AdvanceUntil(() => g.ActiveScene == "MainMenu", 12));
        Assert.False(FormUp(g));
        Assert.True(g.IsClickable("MainMenuHandler.PlayButton"));
        // Shows that the consent check did run; otherwise a start-up that never asked would pass
        // as well.
        Assert.True(g.Log.Contains("consent: information update requested"));
        Assert.Equal(formLoads, g.Log.Contains("consent: form loaded"));
        Assert.False(g.Log.Contains("consent: form shown"));
    }

    // ---- the ads and the answer ----

    /// <summary>A line of the stand-in networks' that is a request leaving the game: a start, a load, a banner made, a show.</summary>
    private static bool IsAdRequest(string line) =>
        (line.StartsWith("ads: first network", StringComparison.Ordinal) || line.StartsWith("ads: second network", StringComparison.Ordinal))
        && (line.Contains(" requested", StringComparison.Ordinal) || line.Contains(": created hidden", StringComparison.Ordinal));

    /// <summary>
    /// The opening bracket after "requested" belongs to the match: the details that Asked reads
    /// follow it.
    /// </summary>
    private static bool IsLoad(string line) => IsAdRequest(line) && line.Contains(": load requested (", StringComparison.Ordinal);

    /// <summary>What a load line says it asked for: "personalised" or "non-personalised".</summary>
    private static string Asked(string line) =>
        Regex.IsMatch(line, @"[(, ]non-personalised[,)]") ? "non-personalised"
        : Regex.IsMatch(line, @"[(, ]personalised[,)]") ? "personalised" : "neither: " + line;

    /// <summary>
    /// A copy, so that positions and counts taken from it hold while the game goes on logging.
    /// </summary>
    private static List<string> Lines(TestGame g) => g.Log.Lines.ToList();

    private static string ConsentLine(TestGame g)
    {
        var overlay = g.Find<AdDebugOverlay>();
        // Toggled only when hidden, since another toggle would close it again. Refresh then brings
        // the text up to date without waiting for a frame, and Single fails if there is no consent
        // line or more than one.
        if (!overlay.Shown) overlay.Toggle();
        overlay.Refresh();
        return overlay.Summary!.text.Split('\n').Single(l => l.StartsWith("consent: ", StringComparison.Ordinal));
    }

    /// <summary>Both networks have loaded something (the tiers, the banners, the second network's placements).</summary>
    private static bool AdsLoading(TestGame g) =>
        g.Log.Contains("ads: first network interstitial") && g.Log.Contains("ads: second network placement") && g.Log.Contains("banner");

    [Theory]
    [InlineData("ConsentForm.ConsentButton", "personalised", "consent: personalised ads allowed (the player consented)")]
    [InlineData("ConsentForm.DeclineButton", "non-personalised", "consent: personalised ads not allowed (the player declined)")]
    public void No_ad_is_asked_for_before_the_answer_and_every_load_after_it_carries_it(string button, string asked, string overlayLine)
    {
        using var g = TestGame.Start("Splash", askConsent: true);
        Assert.True(g.AdvanceUntil(() => FormUp(g), 2));
        // The configuration is in, the menu comes up behind the form, time passes: still nothing asked of a network.
        Assert.True(g.AdvanceUntil(() => g.ActiveScene == "MainMenu", 12));
        g.Advance(5);
        // With the configuration already in force, the silence of the networks can be put down to
        // the missing answer and not to settings that have yet to arrive.
        Assert.True(g.Log.Contains("Ad configuration in force"));
        Assert.DoesNotContain(Lines(g), IsAdRequest);
        Assert.Equal("consent: waiting for the player's answer; no ad requested yet", ConsentLine(g));

        g.Click(button);
        Assert.True(g.AdvanceUntil(() => AdsLoading(g), 5));
        // Leaves time for the slower loads, since the wait above ends with the first signs from
        // both networks.
        g.Advance(3);
        var lines = Lines(g);
        int answered = lines.FindIndex(l => l.StartsWith("ads: consent: the player answered", StringComparison.Ordinal));
        // FindIndex gives -1 when the line is missing. Take(-1) yields nothing, so without this
        // check the next assertion would pass on an empty list.
        Assert.True(answered >= 0);
        Assert.DoesNotContain(lines.Take(answered), IsAdRequest);
        var loads = lines.Where(IsLoad).ToList();
        // One load of each kind has to be there, because Assert.All would also pass on an empty
        // list or on one that lacks a whole kind.
        Assert.Contains(loads, l => l.Contains("first network rewarded video", StringComparison.Ordinal));
        Assert.Contains(loads, l => l.Contains("first network big banner", StringComparison.Ordinal));
        Assert.Contains(loads, l => l.Contains("first network app-open ad", StringComparison.Ordinal));
        Assert.Contains(loads, l => l.Contains("second network placement", StringComparison.Ordinal));
        Assert.All(loads, l => Assert.Equal(asked, Asked(l)));
        Assert.Equal(overlayLine, ConsentLine(g));
    }

    /// <summary>
    /// Four ways for the flow to end with no answer. Where consent is not required the ads may be
    /// personalised; where the form is missing or a step fails they start too, but
    /// non-personalised.
    /// </summary>
    [Theory]
    [InlineData("\"required\": false", "personalised", "consent: personalised ads allowed (not asked: not required here)")]
    [InlineData("\"formAvailable\": false", "non-personalised", "consent: personalised ads not allowed (not asked: no consent form available)")]
    [InlineData("\"updateFailure\": \"offline\"", "non-personalised", "consent: personalised ads not allowed (not asked: the consent check failed)")]
    [InlineData("\"formLoadFailure\": \"no form today\"", "non-personalised", "consent: personalised ads not allowed (not asked: the consent check failed)")]
    public void A_flow_that_ends_without_an_answer_lets_the_ads_start(string consentMember, string asked, string overlayLine)
    {
        var dir = TestGame.NewDataDir();
        var path = Path.Combine(dir, "networks.json");
        File.WriteAllText(path, "{ \"consent\": { \"latency\": 0.3, " + consentMember + " } }");
        using var g = TestGame.Start("Splash", dir, askConsent: true, setup: r => AdServices.Install(r, AdNetworkSettings.Load(path, r.Log)).SettleEachFrame = true);

        Assert.True(g.AdvanceUntil(() => AdsLoading(g), 8));
        g.Advance(2);
        var lines = Lines(g);
        // The end of the flow takes the place of the player's answer as the dividing line:
        // requests may come after it, none before.
        int ended = lines.FindIndex(l => l.StartsWith("ads: consent: flow ended", StringComparison.Ordinal));
        Assert.True(ended >= 0);
        Assert.DoesNotContain(lines.Take(ended), IsAdRequest);
        Assert.All(lines.Where(IsLoad), l => Assert.Equal(asked, Asked(l)));
        Assert.Equal(overlayLine, ConsentLine(g));
    }

    [Fact]
    public void Privacy_choices_ask_again_over_a_stored_answer_and_the_next_load_carries_the_new_one()
    {
        // A player who consented on an earlier day: no form at start-up, and the ads ask for personalised ones.
        using var g = TestGame.Start("Splash");
        Assert.True(g.AdvanceUntil(() => g.ActiveScene == "MainMenu", 12));
        Assert.True(g.AdvanceUntil(() => AdsLoading(g), 3));
        g.Advance(2);
        Assert.False(FormUp(g));
        Assert.All(Lines(g).Where(IsLoad), l => Assert.Equal("personalised", Asked(l)));

        g.Click("MainMenuHandler.SettingsButton");
        g.Click("SettingsHandler.PrivacyChoicesButton");
        Assert.True(g.AdvanceUntil(() => FormUp(g), 2));
        // The form covers the settings it was opened from, so they cannot be closed beneath it.
        Assert.False(g.IsClickable("SettingsHandler.CloseButton"));
        g.Click("ConsentForm.DeclineButton");
        Assert.False(FormUp(g));
        Assert.Equal("no-consent", StoredAnswer(g));
        // Marks the end of the log at the moment of the answer; skipping this many lines later
        // leaves just what was logged since.
        int answered = Lines(g).Count;

        // The next loads (a tier's interstitial, the second network's rewarded video) carry the new answer.
        var manager = MonetizationManager.instance!;
        // The loads are asked for directly, so the test need not use up an ad first to make the
        // manager fetch new ones.
        manager.LoadInterstitialMediation(1, true);
        manager.LoadRewardedVideoMediation(0, true);
        g.Advance(1);
        var after = Lines(g).Skip(answered).Where(IsLoad).ToList();
        // The count is exact, so a load that goes missing or an extra one within that second fails
        // the test, as does one that still carries the old answer.
        Assert.Equal(7, after.Count);
        Assert.All(after, l => Assert.Equal("non-personalised", Asked(l)));
        Assert.Equal("consent: personalised ads not allowed (the player declined)", ConsentLine(g));

        // Closed without an answer, the form keeps the answer it had; the button works again.
        Assert.True(g.AdvanceUntil(() => g.IsClickable("SettingsHandler.PrivacyChoicesButton"), 1));
        g.Click("SettingsHandler.PrivacyChoicesButton");
        Assert.True(g.AdvanceUntil(() => FormUp(g), 2));
        g.Click("ConsentForm.CloseButton");
        g.Advance(1);
        Assert.False(FormUp(g));
        // The earlier refusal has to survive the closed form; at start-up, by contrast, closing it
        // leaves nothing stored and brings it back.
        Assert.Equal("no-consent", StoredAnswer(g));
        Assert.True(g.IsClickable("SettingsHandler.PrivacyChoicesButton"));
    }
}
