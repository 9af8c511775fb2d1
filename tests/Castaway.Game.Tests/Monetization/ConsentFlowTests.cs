/*
 * Starts the game at the splash scene with consent asking turned on and follows the form from its
 * first showing to the stored answer. The form's state is read from the AdScreen service, the
 * consent status from ConsentService, and the kept answer from the file in the game's data
 * directory. The tests cover an answered form, one closed without an answer, and a service that
 * needs no form or fails.
 */
using System.Text.Json;
using Castaway.Platform.Services.Ads;
using MonetizationCorvane;
using Xunit;

namespace Castaway.Game.Tests.Monetization;

/// <summary>The consent form asked for at start-up, through the stand-in consent service and the window's form.</summary>
public sealed class ConsentFlowTests
{
    private static ConsentService Consent(TestGame g) => g.Runtime.GetService<ConsentService>()!;
    private static bool FormUp(TestGame g) => g.Runtime.GetService<AdScreen>()!.ConsentFormShown;

    /// <summary>
    /// Reads the answer from disk, since the file is what a later start has to go by. It throws if
    /// no answer has been written yet.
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
        // Restart assigns g again, so a try/finally disposes whichever game is current at the end,
        // even when a check fails.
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
            g.Advance(1);
            Assert.False(FormUp(g));
            Assert.True(g.IsClickable("MainMenuHandler.PlayButton"));

            g = g.Restart("Splash");
            // The form came up within 2 s on the first start, so 3 s without it shows that the
            // kept answer was used.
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
        var first = g.Find<UmpManager>()._consentForm;

        g.Click("ConsentForm.CloseButton");
        Assert.False(FormUp(g));
        Assert.True(g.AdvanceUntil(() => FormUp(g), 2));
        // The form that comes back must be a newly loaded object, not the closed one shown again.
        Assert.NotSame(first, g.Find<UmpManager>()._consentForm);
        Assert.Equal(ConsentStatus.Required, Consent(g).Status);
        Assert.False(File.Exists(Path.Combine(g.DataDir, ConsentService.FileName)));
    }

    [Theory]
    [InlineData("\"required\": false", true)]
    [InlineData("\"formAvailable\": false", false)]
    [InlineData("\"updateFailure\": \"offline\"", false)]
    [InlineData("\"formLoadFailure\": \"no form today\"", false)]
    public void No_form_is_shown_when_the_service_needs_none_or_fails(string consentMember, bool formLoads)
    {
        var dir = TestGame.NewDataDir();
        var path = Path.Combine(dir, "networks.json");
        File.WriteAllText(path, "{ \"consent\": { \"latency\": 0.1, " + consentMember + " } }");
        // The setup installs ad services that read this test's settings, so each case changes a
        // single consent member and leaves the rest at the loader's defaults.
        using var g = TestGame.Start("Splash", dir, askConsent: true, setup: r => AdServices.Install(r, AdNetworkSettings.Load(path, r.Log)).SettleEachFrame = true);

        // Start-up must reach the menu in each case, so a failed consent request may not hold it
        // up.
        Assert.True(g.AdvanceUntil(() => g.ActiveScene == "MainMenu", 12));
        Assert.False(FormUp(g));
        Assert.True(g.IsClickable("MainMenuHandler.PlayButton"));
        Assert.True(g.Log.Contains("consent: information update requested"));
        // Only the "required": false case still loads a form; the other three stop before that.
        // None of the four may show one.
        Assert.Equal(formLoads, g.Log.Contains("consent: form loaded"));
        Assert.False(g.Log.Contains("consent: form shown"));
    }
}
