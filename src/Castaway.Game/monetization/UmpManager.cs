using Castaway.Platform;
using Castaway.Platform.Services.Ads;

namespace MonetizationCorvane;

/// <summary>
/// Asks for consent to personalised ads once its scene starts: it refreshes the consent information
/// and, while consent is required and a form is available, loads the form and shows it, and again
/// after each dismissal. It stands alone: nothing waits for it and nothing reads the answer. Any
/// error the consent service reports ends the flow for the run, quietly.
/// </summary>
public sealed class UmpManager : Behaviour
{
    /// <summary>The consent form last loaded; none until a load succeeds.</summary>
    public ConsentFormHandle? _consentForm;

    private ConsentService? Consent => runtime.GetService<ConsentService>();

    protected override void Start()
    {
        var consent = Consent;
        if (consent == null) return;
        var debug = new ConsentDebugSettings(DebugGeography.Eea, new[] { "TEST-DEVICE-HASHED-ID" });
        var parameters = new ConsentRequestParameters(TagForUnderAgeOfConsent: false, debug);
        consent.RequestInfoUpdate(parameters, OnConsentInfoUpdated);
    }

    private void OnConsentInfoUpdated(AdError? error)
    {
        if (error != null) return;
        if (Consent?.IsFormAvailable == true) LoadConsentForm();
    }

    private void LoadConsentForm() => Consent?.LoadForm(OnLoadConsentForm);

    private void OnLoadConsentForm(ConsentFormHandle? consentForm, AdError? error)
    {
        if (error != null || consentForm == null) return;
        _consentForm = consentForm;
        if (Consent?.Status == ConsentStatus.Required) _consentForm.Show(OnShowForm);
    }

    private void OnShowForm(AdError? error)
    {
        if (error != null) return;
        LoadConsentForm();
    }
}
