namespace Castaway.Platform.Services.Ads;

/// <summary>The two stand-in ad networks.</summary>
public enum AdNetwork { First, Second }

/// <summary>
/// What is on show. The second network's placements are all videos: the network does not say which of
/// them pay, it reports how each show ended.
/// </summary>
public enum AdKind { Interstitial, Rewarded, AppOpen, Banner, BigBanner, Video }

public enum AdErrorKind { NotInitialized, InitFailed, NoFill, LoadFailed, NotReady, Expired, AlreadyShowing, ShowFailed, ConsentFailed }

/// <summary>A failure a stand-in SDK reports: what kind, and the message a real SDK would give.</summary>
public sealed record AdError(AdErrorKind Kind, string Message)
{
    public override string ToString() => $"{Kind}: {Message}";
}
