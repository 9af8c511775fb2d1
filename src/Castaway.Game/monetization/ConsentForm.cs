using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Services.Ads;

namespace MonetizationCorvane;

/// <summary>
/// Draws the consent service's form while it is on show: a modal card over everything, with consent,
/// do not consent, and a close cross that backs out without answering (the form then comes back while
/// consent is still required). The game behind it runs on; only its controls are out of reach.
/// </summary>
public sealed class ConsentForm : Behaviour
{
    public GameObject? Form;
    public GameObject? ConsentButton;
    public GameObject? DeclineButton;
    public GameObject? CloseButton;

    private AdScreen? Screen => runtime.GetService<AdScreen>();

    protected override void Update()
    {
        bool shown = Screen?.ConsentFormShown == true;
        if (Form != null && Form.activeSelf != shown) Form.SetActive(shown);
    }

    /// <summary>The consent button's press.</summary>
    public void Consent() => Answer(() => Screen?.AnswerConsent(true));

    /// <summary>The do-not-consent button's press.</summary>
    public void Decline() => Answer(() => Screen?.AnswerConsent(false));

    /// <summary>The close cross's press.</summary>
    public void Close() => Answer(() => Screen?.DismissConsent());

    private void Answer(Action press)
    {
        SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.SFXUIClick);
        press();
        // Gone at once, not a frame later, so the same click cannot reach what lies behind.
        Update();
    }
}
