using Castaway.Platform;
using Castaway.Platform.Services.Ads;

namespace MonetizationCorvane;

/// <summary>
/// Asks for consent to personalised ads once its scene starts: it refreshes the consent information
/// and, while consent is required and a form is available, loads the form and shows it, and again
/// after each dismissal. Any error the consent service reports ends the flow for the run, quietly.
/// The consent service is told when the flow begins (as the scene wakes, before anything of the scene
/// can start the ad networks) and how it ended, so that no ad is requested before the player's
/// answer is settled; the answer itself is read from the service by every ad request.
/// </summary>
public sealed class UmpManager : Behaviour
{
    /// <summary>The consent form last loaded; none until a load succeeds.</summary>
    public ConsentFormHandle? _consentForm;

    private ConsentService? Consent => runtime.GetService<ConsentService>();

    private static ConsentRequestParameters Parameters() =>
        new(TagForUnderAgeOfConsent: false, new ConsentDebugSettings(DebugGeography.Eea, new[] { "TEST-DEVICE-HASHED-ID" }));

    private bool _asked;

    protected override void Awake() => Consent?.BeginFlow();

    protected override void Start()
    {
        var consent = Consent;
        if (consent == null) return;
        _asked = true;
        consent.RequestInfoUpdate(Parameters(), OnConsentInfoUpdated);
    }

    /// <summary>Gone before it asked anything (its scene left at once): the ads are not kept waiting for it.</summary>
    protected override void OnDestroy()
    {
        if (!_asked) End(ConsentFlowEnd.Failed);
    }

    private void OnConsentInfoUpdated(AdError? error)
    {
        if (error != null) { End(ConsentFlowEnd.Failed); return; }
        if (Consent?.IsFormAvailable == true) LoadConsentForm();
        else End(Consent?.Status == ConsentStatus.NotRequired ? ConsentFlowEnd.NotRequired : ConsentFlowEnd.FormNotAvailable);
    }

    private void LoadConsentForm() => Consent?.LoadForm(OnLoadConsentForm);

    private void OnLoadConsentForm(ConsentFormHandle? consentForm, AdError? error)
    {
        if (error != null || consentForm == null) { End(ConsentFlowEnd.Failed); return; }
        _consentForm = consentForm;
        if (Consent?.Status == ConsentStatus.Required) _consentForm.Show(OnShowForm);
        else End(Consent?.Status == ConsentStatus.NotRequired ? ConsentFlowEnd.NotRequired : ConsentFlowEnd.Answered);
    }

    private void OnShowForm(AdError? error)
    {
        if (error != null) { End(ConsentFlowEnd.Failed); return; }
        LoadConsentForm();
    }

    private void End(ConsentFlowEnd how) => Consent?.EndFlow(how);

    /// <summary>
    /// The player's privacy choices: the consent form again, shown whatever the stored answer. A new
    /// answer is stored by the service and every later ad request carries it. The consent information
    /// is refreshed first when it was never had (the check at start-up failed or did not run).
    /// <paramref name="onDone"/> hears null once the form is dismissed, or the error that kept it away.
    /// </summary>
    public static void ShowPrivacyOptionsForm(ConsentService consent, Action<AdError?> onDone)
    {
        void LoadAndShow() => consent.LoadForm((form, error) =>
        {
            if (form == null || error != null) { onDone(error ?? new AdError(AdErrorKind.ConsentFailed, "no consent form")); return; }
            form.Show(onDone);
        });
        if (consent.Status != ConsentStatus.Unknown) LoadAndShow();
        else consent.RequestInfoUpdate(Parameters(), error => { if (error != null) onDone(error); else LoadAndShow(); });
    }
}
