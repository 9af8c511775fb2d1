namespace Castaway.Platform.Services;

/// <summary>How fetching a remote document ended.</summary>
public enum RemoteDocumentOutcome
{
    /// <summary>The body arrived: non-empty, within the size limit.</summary>
    Fetched,
    /// <summary>No answer could be had: no connection, a broken one, or no such file.</summary>
    Unreachable,
    /// <summary>The server answered with a status outside 2xx (redirects followed as far as allowed).</summary>
    ErrorStatus,
    /// <summary>The answer had no body at all.</summary>
    EmptyBody,
    /// <summary>The whole exchange took longer than the time-out.</summary>
    TimedOut,
    /// <summary>The body is larger than the size limit; reading stopped there.</summary>
    TooLarge,
    /// <summary>The address is not one we fetch from; nothing was sent or opened.</summary>
    RefusedAddress,
    /// <summary>A redirect was not followed: a loop, too many, or to an address that is not http or https.</summary>
    NotFollowed,
}
