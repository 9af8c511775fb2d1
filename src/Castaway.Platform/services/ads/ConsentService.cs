using System.Text;
using System.Text.Json;

namespace Castaway.Platform.Services.Ads;

public enum ConsentStatus { Unknown, NotRequired, Required, Obtained }

public enum DebugGeography { Disabled, Eea, NotEea }

/// <summary>The player's answer to the consent form.</summary>
public enum ConsentAnswer { Consented, Declined }

/// <summary>
/// How the game's consent flow came to an end: the status was settled (answered now or before), consent
/// was not required, no form could be had, or a step reported an error.
/// </summary>
public enum ConsentFlowEnd { Answered, NotRequired, FormNotAvailable, Failed }

/// <summary>Settings for trying the consent flow out: a region to act as, and the devices that count as test devices.</summary>
public sealed record ConsentDebugSettings(DebugGeography Geography, IReadOnlyList<string> TestDeviceIds);

public sealed record ConsentRequestParameters(bool TagForUnderAgeOfConsent, ConsentDebugSettings? Debug = null);

/// <summary>
/// Stand-in for the consent SDK. An information update finds the consent status: obtained when the
/// player has answered before (the answer is kept in the data folder), otherwise required or not as
/// the settings document says; the debug settings a caller passes are logged, not acted on, since this
/// machine is nobody's test device. A loaded form is shown once; the player answers it through
/// <see cref="AdScreen.AnswerConsent"/>, which stores the answer and dismisses the form. Reports come
/// on the main thread, later on the runtime's clock (see <see cref="AdServices"/>).
/// </summary>
public sealed class ConsentService
{
    public const string FileName = "consent.json";
    /// <summary>The answer file is a few dozen bytes; anything this big is not ours.</summary>
    public const long MaxFileBytes = 4096;

    private readonly AdServices _ads;
    private bool _updated;

    internal ConsentService(AdServices ads, string path)
    {
        _ads = ads;
        StorePath = path;
        Answer = ReadAnswer();
    }

    private ConsentStandIn Settings => _ads.Settings.Consent;

    /// <summary>The answer file in the data folder.</summary>
    public string StorePath { get; }

    /// <summary>The player's stored answer, or null when the form has not been answered.</summary>
    public ConsentAnswer? Answer { get; private set; }

    public ConsentStatus Status { get; private set; } = ConsentStatus.Unknown;

    /// <summary>Whether a form can be loaded; known after a successful information update.</summary>
    public bool IsFormAvailable { get; private set; }

    // ---- where the game's consent flow stands, for whoever must not ask for ads before it ends ----

    /// <summary>A consent flow has begun and not ended yet: no ad is to be requested meanwhile.</summary>
    public bool FlowRunning { get; private set; }

    /// <summary>How the last consent flow ended; null while none has ended (none begun, or one running).</summary>
    public ConsentFlowEnd? FlowEnd { get; private set; }

    /// <summary>Raised on the main thread when a running consent flow ends.</summary>
    public event Action? FlowEnded;

    /// <summary>The game's consent flow has begun: ad requests wait for its end.</summary>
    public void BeginFlow()
    {
        if (FlowRunning) return;
        FlowRunning = true;
        FlowEnd = null;
        _ads.Log("consent: flow begun; ad requests wait for its end");
    }

    /// <summary>The game's consent flow has ended; a flow not running ends once only.</summary>
    public void EndFlow(ConsentFlowEnd how)
    {
        if (!FlowRunning) return;
        FlowRunning = false;
        FlowEnd = how;
        _ads.Log($"consent: flow ended ({how}); ads may be requested with {(PersonalisedAdsAllowed ? "personalised" : "non-personalised")} ads");
        FlowEnded?.Invoke();
    }

    /// <summary>
    /// Whether requests may ask for personalised ads, read afresh for every request: yes when the player
    /// consented or consent is not required where the player is; no when the player declined, and no
    /// while nothing is known (not asked, the check failed, or consent is required with no form to ask it).
    /// </summary>
    public bool PersonalisedAdsAllowed => Answer switch
    {
        ConsentAnswer.Consented => true,
        ConsentAnswer.Declined => false,
        _ => Status == ConsentStatus.NotRequired,
    };

    /// <summary>One line on consent and what ad requests carry, for the ad debug overlay.</summary>
    public string Describe()
    {
        if (FlowRunning) return "consent: waiting for the player's answer; no ad requested yet";
        var why = Answer switch
        {
            ConsentAnswer.Consented => "the player consented",
            ConsentAnswer.Declined => "the player declined",
            _ when Status == ConsentStatus.NotRequired => "not asked: not required here",
            _ => FlowEnd switch
            {
                ConsentFlowEnd.Failed => "not asked: the consent check failed",
                ConsentFlowEnd.FormNotAvailable => "not asked: no consent form available",
                _ => "not asked",
            },
        };
        return $"consent: personalised ads {(PersonalisedAdsAllowed ? "allowed" : "not allowed")} ({why})";
    }

    public void RequestInfoUpdate(ConsentRequestParameters parameters, Action<AdError?> onDone)
    {
        var debug = parameters.Debug == null ? "no debug settings"
            : $"debug geography {parameters.Debug.Geography}, {parameters.Debug.TestDeviceIds.Count} test device(s)";
        _ads.Log($"consent: information update requested (under age of consent: {(parameters.TagForUnderAgeOfConsent ? "yes" : "no")}, {debug})");
        var failure = Settings.UpdateFailure;
        _ads.Report(Settings.LatencySeconds, () =>
        {
            if (failure != null)
            {
                _ads.Log($"consent: information update failed: {failure}");
                onDone(new AdError(AdErrorKind.ConsentFailed, failure));
                return;
            }
            _updated = true;
            Status = Answer != null ? ConsentStatus.Obtained : Settings.Required ? ConsentStatus.Required : ConsentStatus.NotRequired;
            IsFormAvailable = Settings.FormAvailable;
            _ads.Log($"consent: updated, status {Status}, form {(IsFormAvailable ? "available" : "not available")}");
            onDone(null);
        });
    }

    public void LoadForm(Action<ConsentFormHandle?, AdError?> onLoaded)
    {
        _ads.Log("consent: form load requested");
        var failure =
            !_updated ? "the consent information has not been updated" :
            !IsFormAvailable ? "no consent form is available" :
            Settings.FormLoadFailure;
        _ads.Report(Settings.LatencySeconds, () =>
        {
            if (failure != null)
            {
                _ads.Log($"consent: form failed to load: {failure}");
                onLoaded(null, new AdError(AdErrorKind.ConsentFailed, failure));
                return;
            }
            _ads.Log("consent: form loaded");
            onLoaded(new ConsentFormHandle(_ads, this), null);
        });
    }

    /// <summary>Keeps the answer: written to a temporary file, flushed, then renamed over the old one.</summary>
    internal void Store(ConsentAnswer answer)
    {
        Answer = answer;
        Status = ConsentStatus.Obtained;
        Write(answer, DateTime.UtcNow.ToString("O"));
    }

    private void Write(ConsentAnswer answer, string answeredAt)
    {
        try
        {
            var text = JsonSerializer.Serialize(new Dictionary<string, string>
            {
                ["answer"] = answer == ConsentAnswer.Consented ? "consent" : "no-consent",
                ["answeredAt"] = answeredAt,
            });
            var dir = Path.GetDirectoryName(Path.GetFullPath(StorePath))!;
            Directory.CreateDirectory(dir);
            var temp = StorePath + ".tmp";
            using (var fs = DataDisk.OpenWrite(temp, FileMode.Create))
            {
                fs.Write(new UTF8Encoding(false).GetBytes(text));
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, StorePath, overwrite: true);
            DiskSync.Folder(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What is left of the temporary file goes with the next answer; the failure is said below.
            try { File.Delete(StorePath + ".tmp"); } catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
            _ads.Warn($"consent: the answer could not be kept in {StorePath} ({e.Message}); the form will be asked again at the next start");
        }
    }

    private ConsentAnswer? ReadAnswer()
    {
        string? fault = null;
        try
        {
            byte[] bytes;
            try
            {
                if (!FileCap.TryReadAll(StorePath, MaxFileBytes, out bytes)) return null;
            }
            catch (FileTooLargeException) { bytes = Array.Empty<byte>(); fault = $"it is more than {MaxFileBytes} bytes, far more than an answer"; }
            catch (NotAFileException e) { bytes = Array.Empty<byte>(); fault = $"it is {e.Kind}, not a file"; }
            if (fault == null)
            {
                using var doc = JsonStrings.ParseDocument(bytes, new JsonDocumentOptions { MaxDepth = 4 }, out var unreadable);
                // An answer file that did not read exactly is copied aside as it is; what did read is used.
                if (unreadable != null) PreferenceStore.SetAside(StorePath, bytes, _ads.Sink, unreadable);
                var root = doc.RootElement;
                if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("answer", out var a) && a.ValueKind == JsonValueKind.String)
                {
                    ConsentAnswer? answer = a.GetString() switch
                    {
                        "consent" => ConsentAnswer.Consented,
                        "no-consent" => ConsentAnswer.Declined,
                        _ => null,
                    };
                    if (answer is { } known)
                    {
                        // The copy kept aside holds what did not read; the file holds the answer again, whole.
                        if (unreadable != null)
                            Write(known, root.TryGetProperty("answeredAt", out var at) && at.ValueKind == JsonValueKind.String ? at.GetString()! : "");
                        return known;
                    }
                }
                fault = "it holds no \"answer\" of \"consent\" or \"no-consent\"";
            }
        }
        catch (JsonException e) { fault = $"it does not parse at line {(e.LineNumber ?? 0) + 1}"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { fault = $"it cannot be read ({e.Message})"; }
        _ads.Warn($"consent: {StorePath} could not be used: {fault}; the consent form counts as not answered");
        return null;
    }
}
