namespace Castaway.Platform.Services;

/// <summary>
/// What fetching a remote document gave: the text when it was fetched, otherwise the outcome and,
/// for an error status, its code. <see cref="Detail"/> is for the log.
/// </summary>
public sealed record RemoteDocumentResult(RemoteDocumentOutcome Outcome, string? Text = null, int? StatusCode = null, string Detail = "")
{
    public bool IsFetched => Outcome == RemoteDocumentOutcome.Fetched;

    /// <summary>One short phrase for a log line: "fetched, 2140 bytes", "error status 503", ...</summary>
    public string Describe() => Outcome switch
    {
        RemoteDocumentOutcome.Fetched => $"fetched, {Detail}",
        RemoteDocumentOutcome.ErrorStatus => $"error status {StatusCode}",
        RemoteDocumentOutcome.Unreachable => $"unreachable ({Detail})",
        RemoteDocumentOutcome.EmptyBody => "empty body",
        RemoteDocumentOutcome.TimedOut => $"timed out ({Detail})",
        RemoteDocumentOutcome.TooLarge => $"too large ({Detail})",
        RemoteDocumentOutcome.RefusedAddress => $"refused address ({Detail})",
        RemoteDocumentOutcome.NotFollowed => $"redirect not followed ({Detail})",
        _ => Outcome.ToString(),
    };
}
