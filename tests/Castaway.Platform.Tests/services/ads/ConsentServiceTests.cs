/*
 * Runs the consent service through its steps: update the information, load a form, show it, answer
 * it on the screen. World starts a runtime with chosen consent settings, Update must come before a
 * form can be loaded, and LoadAndShow leaves the form on the screen for the test to answer through
 * Screen.AnswerConsent. The tests follow the answer into its file in the data folder and back at
 * the next start, and check how it decides the status and whether personalised ads are allowed.
 * Two worlds share an answer only when they are given the same data folder.
 */
using System.Text.Json;
using Castaway.Platform.Services.Ads;
using Xunit;

namespace Castaway.Platform.Tests.Services.Ads;

public sealed class ConsentServiceTests
{
    private static readonly ConsentRequestParameters Parameters =
        new(false, new ConsentDebugSettings(DebugGeography.Eea, new[] { "TEST-DEVICE" }));

    /// <summary>
    /// A consent argument replaces the whole default, its 0.25 s latency included. Without a
    /// dataDir the world gets a new folder, so no earlier answer is found.
    /// </summary>
    private static AdWorld World(ConsentStandIn? consent = null, string? dataDir = null) =>
        AdWorld.Start(new AdNetworkSettings { Consent = consent ?? new ConsentStandIn { LatencySeconds = 0.25 } }, dataDir);

    /// <summary>Updates the consent information and waits for it; the error message, or null.</summary>
    private static string? Update(AdWorld w)
    {
        // Success is reported as null, so the result starts as a text that cannot be taken for it.
        string? result = "none yet";
        w.Consent.RequestInfoUpdate(Parameters, e => { result = e?.Message; w.Note("updated"); });
        // Waits for any "updated" note in the world's history. A second call in the same world
        // would be satisfied by the first one's note, so call this once per world.
        Assert.True(w.AdvanceUntil(() => w.HeardNames.Contains("updated"), 2));
        return result;
    }

    /// <summary>Loads a form and shows it, as the game's consent flow does.</summary>
    private static void LoadAndShow(AdWorld w)
    {
        w.Consent.LoadForm((form, e) =>
        {
            w.Note(e == null ? "form loaded" : "form failed: " + e.Message);
            // The form is null when loading failed, and then nothing is shown.
            form?.Show(err => w.Note(err == null ? "dismissed" : "show failed: " + err.Message));
        });
        // Twice the default latency of 0.25 s, so the form has loaded and is on screen on return.
        // "dismissed" is noted only after somebody answers.
        w.Advance(0.5);
    }

    [Theory]
    [InlineData(true, ConsentAnswer.Consented, "consent")]
    [InlineData(false, ConsentAnswer.Declined, "no-consent")]
    public void An_answered_form_is_kept_in_the_data_folder_and_not_needed_at_the_next_start(bool consent, ConsentAnswer answer, string stored)
    {
        // Both worlds below use this folder. The first is disposed before the second starts, so
        // the answer can only have come through the file.
        var dataDir = AdWorld.NewDir("castaway-consent-");
        using (var w = World(dataDir: dataDir))
        {
            Assert.Null(Update(w));
            Assert.Equal((ConsentStatus.Required, true), (w.Consent.Status, w.Consent.IsFormAvailable));
            LoadAndShow(w);
            Assert.True(w.Screen.ConsentFormShown);
            Assert.True(w.Screen.IsCovered);
            Assert.DoesNotContain("dismissed", w.HeardNames);

            Assert.True(w.Screen.AnswerConsent(consent));
            Assert.False(w.Screen.ConsentFormShown);
            // The first answer took the form away, so a second one finds nothing to answer and
            // must say false.
            Assert.False(w.Screen.AnswerConsent(consent));
            // The screen is cleared within the call, but the "dismissed" report needs a frame to
            // reach the game.
            w.Advance(0.1);
            Assert.Equal(new[] { "updated", "form loaded", "dismissed" }, w.HeardNames);
            Assert.Equal((ConsentStatus.Obtained, answer), (w.Consent.Status, w.Consent.Answer));
            // No .tmp file may be left beside the store once the answer is written.
            Assert.False(File.Exists(w.Consent.StorePath + ".tmp"));
            using var doc = JsonDocument.Parse(File.ReadAllText(w.Consent.StorePath));
            Assert.Equal(stored, doc.RootElement.GetProperty("answer").GetString());
        }
        using (var again = World(dataDir: dataDir))
        {
            // The stored answer is known before any update, whereas the status is checked only
            // after one.
            Assert.Equal(answer, again.Consent.Answer);
            Assert.Null(Update(again));
            Assert.Equal(ConsentStatus.Obtained, again.Consent.Status);
        }
    }

    /// <summary>
    /// The texts are JSON cut short, an answer that is not known, a list where an object belongs,
    /// and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{\"answer\": \"cons")]
    [InlineData("{\"answer\": \"maybe\"}")]
    [InlineData("[\"consent\"]")]
    [InlineData("")]
    public void A_broken_answer_file_counts_as_not_answered_and_says_so(string text)
    {
        var dataDir = AdWorld.NewDir("castaway-consent-");
        var path = Path.Combine(dataDir, ConsentService.FileName);
        // Written before the world starts, because the stored answer is read at the start and the
        // log line about it is expected without any further call.
        File.WriteAllText(path, text);
        using var w = World(dataDir: dataDir);
        Assert.Null(w.Consent.Answer);
        // The reason between the two fixed parts is left open, as it differs from one broken text
        // to the next.
        Assert.Contains(w.Runtime.Log.Lines, l => l.StartsWith($"ads: consent: {path} could not be used: ", StringComparison.Ordinal)
                                                  && l.EndsWith("the consent form counts as not answered", StringComparison.Ordinal));
        Update(w);
        Assert.Equal(ConsentStatus.Required, w.Consent.Status);
        // Answering mends the file.
        LoadAndShow(w);
        w.Screen.AnswerConsent(false);
        // Read with no frame after AnswerConsent, so the answer must be on disk by the time that
        // call returns.
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal("no-consent", doc.RootElement.GetProperty("answer").GetString());
    }

    [Fact]
    public void A_huge_answer_file_is_not_read()
    {
        var dataDir = AdWorld.NewDir("castaway-consent-");
        // The text is well formed and says "consent", so a null answer can only come from its
        // size.
        File.WriteAllText(Path.Combine(dataDir, ConsentService.FileName), "{\"answer\": \"consent\", \"pad\": \"" + new string('x', 10_000) + "\"}");
        using var w = World(dataDir: dataDir);
        Assert.Null(w.Consent.Answer);
        Assert.True(w.Logged("bytes, far more than an answer"));
    }

    [Fact]
    public void Where_consent_is_not_required_the_form_loads_but_the_status_says_so()
    {
        using var w = World(new ConsentStandIn { Required = false });
        Assert.Null(Update(w));
        Assert.Equal(ConsentStatus.NotRequired, w.Consent.Status);
        LoadAndShow(w);
        // The notes are filtered because LoadAndShow also shows the form, which may add notes that
        // do not start with "form".
        Assert.Equal("form loaded", w.HeardNames.Last(n => n.StartsWith("form", StringComparison.Ordinal)));
    }

    [Fact]
    public void Update_and_form_failures_are_reported_and_a_form_shows_only_once()
    {
        using (var w = World(new ConsentStandIn { UpdateFailure = "offline" }))
        {
            Assert.Equal("offline", Update(w));
            Assert.Equal(ConsentStatus.Unknown, w.Consent.Status);
            LoadAndShow(w);
            // A failed update leaves the status Unknown, and the form is then refused for want of
            // an update rather than with the update's own error.
            Assert.Equal("form failed: the consent information has not been updated", w.HeardNames.Last());
        }
        using (var w = World(new ConsentStandIn { FormLoadFailure = "form server down" }))
        {
            Update(w);
            LoadAndShow(w);
            Assert.Equal("form failed: form server down", w.HeardNames.Last());
            Assert.False(w.Screen.ConsentFormShown);
        }
        using (var w = World(new ConsentStandIn { FormAvailable = false }))
        {
            Update(w);
            Assert.False(w.Consent.IsFormAvailable);
            LoadAndShow(w);
            Assert.Equal("form failed: no consent form is available", w.HeardNames.Last());
        }
        using (var w = World())
        {
            Update(w);
            ConsentFormHandle? form = null;
            // Keeps the handle instead of showing the form in the callback, so that the same form
            // can be shown twice.
            w.Consent.LoadForm((f, _) => form = f);
            w.Advance(0.5);
            form!.Show(e => w.Note("first: " + (e?.Message ?? "dismissed")));
            w.Screen.AnswerConsent(true);
            form.Show(e => w.Note("again: " + (e?.Message ?? "dismissed")));
            w.Advance(0.1);
            Assert.Equal(new[] { "updated", "first: dismissed", "again: this form was shown already" }, w.HeardNames);
            Assert.False(w.Screen.ConsentFormShown);
        }
    }

    [Fact]
    public void A_flow_ends_once_and_what_requests_may_ask_follows_the_answer_as_it_is_now()
    {
        using var w = World();
        int ended = 0;
        w.Consent.FlowEnded += () => ended++;
        Assert.False(w.Consent.PersonalisedAdsAllowed);
        // No flow has begun, so ending one must neither raise FlowEnded nor record an end.
        w.Consent.EndFlow(ConsentFlowEnd.Failed);
        Assert.Equal((0, null), (ended, w.Consent.FlowEnd));

        w.Consent.BeginFlow();
        // Beginning twice still makes one flow: the count below is 1 after it ends.
        w.Consent.BeginFlow();
        Assert.True(w.Consent.FlowRunning);
        Update(w);
        // Consent is required and no answer has been given, which counts as not allowed.
        Assert.False(w.Consent.PersonalisedAdsAllowed);
        LoadAndShow(w);
        w.Screen.AnswerConsent(true);
        Assert.True(w.Consent.PersonalisedAdsAllowed);
        w.Consent.EndFlow(ConsentFlowEnd.Answered);
        // The flow is already over, so this is ignored and Answered stays as its end.
        w.Consent.EndFlow(ConsentFlowEnd.Failed);
        Assert.Equal((1, ConsentFlowEnd.Answered, false), (ended, w.Consent.FlowEnd, w.Consent.FlowRunning));

        // Asked again with an answer stored, the form still shows; the new answer counts at once.
        LoadAndShow(w);
        Assert.True(w.Screen.ConsentFormShown);
        w.Screen.AnswerConsent(false);
        Assert.False(w.Consent.PersonalisedAdsAllowed);
        Assert.Equal("consent: personalised ads not allowed (the player declined)", w.Consent.Describe());

        // A world with a folder of its own, so the refusal above does not carry over. Ads may be
        // personalised here with no answer at all, because consent is not required.
        using var notRequired = World(new ConsentStandIn { Required = false });
        Update(notRequired);
        Assert.True(notRequired.Consent.PersonalisedAdsAllowed);
    }
}
