/*
 * Takes one consent form from show to dismissal: Show presents it and keeps the caller's callback,
 * then Answer or Dismiss ends it, and only Answer stores a result. Refusals and dismissals both
 * reach the callback through a zero-delay report, not inside the call.
 */
namespace Castaway.Platform.Services.Ads;

/// <summary>A loaded consent form; it can be shown once, and reports its dismissal once the player has answered or closed it.</summary>
public sealed class ConsentFormHandle
{
    private readonly AdServices _ads;
    private readonly ConsentService _service;
    private Action<AdError?>? _onDismissed;

    internal ConsentFormHandle(AdServices ads, ConsentService service)
    {
        _ads = ads;
        _service = service;
    }

    public bool IsShown { get; private set; }

    public void Show(Action<AdError?> onDismissed)
    {
        _ads.Log("consent: form show requested");
        string? failure = IsShown ? "this form was shown already" : _ads.Screen.ConsentBusy ? "another consent form is on screen" : null;
        if (failure != null)
        {
            _ads.Report(0, () =>
            {
                _ads.Log($"consent: form failed to show: {failure}");
                onDismissed(new AdError(AdErrorKind.ConsentFailed, failure));
            });
            return;
        }
        // Set only past the refusal check, so a form refused because another was on screen can be
        // shown later.
        IsShown = true;
        _onDismissed = onDismissed;
        _ads.Screen.Present(this);
        _ads.Log("consent: form shown");
    }

    internal void Answer(bool consent)
    {
        var answer = consent ? ConsentAnswer.Consented : ConsentAnswer.Declined;
        _ads.Log($"consent: the player answered {(consent ? "consent" : "do not consent")}");
        // Stored before the report is scheduled, so the callback already finds the new answer and
        // status in the service.
        _service.Store(answer);
        ReportDismissed();
    }

    internal void Dismiss()
    {
        _ads.Log("consent: the player closed the form without answering");
        ReportDismissed();
    }

    /// <summary>
    /// Needs a successful Show first, which sets the callback. Null means no error, whether the
    /// player answered or just closed the form.
    /// </summary>
    private void ReportDismissed()
    {
        var done = _onDismissed!;
        _ads.Report(0, () => { _ads.Log("consent: form dismissed"); done(null); });
    }
}
