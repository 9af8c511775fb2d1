namespace Castaway.Platform.Services.Ads;

/// <summary>The full-screen ad on show, as the window draws it.</summary>
/// <param name="SecondsLeft">Of the video; 0 for an ad without one or a video that has ended.</param>
/// <param name="RewardEarned">The video was watched to its end (a rewarded or second-network video).</param>
/// <param name="CanClose">A video interstitial can be closed only once its video has ended; every other ad at any time.</param>
public sealed record FullScreenAdView(AdKind Kind, AdNetwork Network, string Unit, double SecondsLeft, bool RewardEarned, bool CanClose);

/// <summary>A banner or big banner on screen: its size in the network's units and where it stands.</summary>
public sealed record BannerOnScreen(AdKind Kind, string Unit, int Width, int Height, AdScreenPosition Position);

/// <summary>
/// What the stand-in SDKs show right now, for the window and the UI model to draw: at most one
/// full-screen ad, the visible banners, and the consent form. The player's answers come back through
/// <see cref="CloseFullScreen"/>, <see cref="ClickFullScreen"/> and <see cref="AnswerConsent"/>. Main thread only.
/// </summary>
public sealed class AdScreen
{
    private readonly AdServices _ads;
    private readonly List<BannerView> _banners = new();
    private FullScreenSession? _session;
    private ConsentFormHandle? _form;

    internal AdScreen(AdServices ads) { _ads = ads; }

    public FullScreenAdView? FullScreen => _session?.View(_ads.Now);

    /// <summary>The banners that are loaded and shown, in the order they were created.</summary>
    public IReadOnlyList<BannerOnScreen> Banners
    {
        get
        {
            // Rebuilt only after a banner changed, so the overlay reads it every frame for nothing.
            if (_onScreenStale)
            {
                _onScreen.Clear();
                foreach (var b in _banners)
                    if (b.IsVisible && b.IsLoaded)
                        _onScreen.Add(new BannerOnScreen(b.Kind, b.UnitId, b.Size.Width, b.Size.Height, b.Position));
                _onScreenStale = false;
            }
            return _onScreen;
        }
    }

    private readonly List<BannerOnScreen> _onScreen = new();
    private bool _onScreenStale;

    /// <summary>A banner was added, removed, loaded, shown or hidden.</summary>
    internal void BannersChanged() => _onScreenStale = true;

    public bool ConsentFormShown => _form != null;

    /// <summary>True while a full-screen ad is on show.</summary>
    public bool FullScreenShown => _session != null;

    /// <summary>True while a full-screen ad or the consent form covers the game.</summary>
    public bool IsCovered => _session != null || _form != null;

    /// <summary>
    /// Closes the full-screen ad, early or at its end. A rewarded video closed before its end pays
    /// nothing. False when there is none, or when it cannot be closed yet.
    /// </summary>
    public bool CloseFullScreen()
    {
        var s = _session;
        if (s == null) return false;
        double now = _ads.Now;
        if (!s.CanClose(now)) return false;
        _session = null;
        s.Close(now);
        return true;
    }

    /// <summary>The player clicks the full-screen ad; the network hears of it.</summary>
    public bool ClickFullScreen()
    {
        if (_session == null) return false;
        _session.Click();
        return true;
    }

    /// <summary>Answers the consent form on show; false when none is shown.</summary>
    public bool AnswerConsent(bool consent)
    {
        var form = _form;
        if (form == null) return false;
        _form = null;
        form.Answer(consent);
        return true;
    }

    /// <summary>The player backs out of the consent form without answering; consent stays required.</summary>
    public bool DismissConsent()
    {
        var form = _form;
        if (form == null) return false;
        _form = null;
        form.Dismiss();
        return true;
    }

    internal bool FullScreenBusy => _session != null;

    internal void Present(FullScreenSession session) => _session = session;

    /// <summary>Takes an ad off the screen without a close (its handle was destroyed while on show).</summary>
    internal void Withdraw(FullScreenSession session)
    {
        if (_session != session) return;
        _session = null;
        session.Abandon();
    }

    internal void Add(BannerView banner) { _banners.Add(banner); BannersChanged(); }
    internal void Remove(BannerView banner) { _banners.Remove(banner); BannersChanged(); }

    internal bool ConsentBusy => _form != null;
    internal void Present(ConsentFormHandle form) => _form = form;
}

/// <summary>
/// One full-screen ad from the moment it is shown until it is closed. The end of its video is a report
/// of its own, scheduled for the clock time the video ends, so that it reaches the game on the main
/// thread like every other report.
/// </summary>
internal sealed class FullScreenSession
{
    private readonly AdServices _ads;
    private readonly Action? _onVideoEnd;
    private readonly Action<bool> _onClose;
    private readonly Action? _onClick;

    public FullScreenSession(AdServices ads, AdNetwork network, AdKind kind, string unit, double videoSeconds,
                             Action? onVideoEnd, Action<bool> onClose, Action? onClick)
    {
        _ads = ads;
        Network = network;
        Kind = kind;
        Unit = unit;
        _onVideoEnd = onVideoEnd;
        _onClose = onClose;
        _onClick = onClick;
        HasVideo = (kind is AdKind.Rewarded or AdKind.Interstitial or AdKind.Video) && videoSeconds > 0;
        VideoSeconds = HasVideo ? videoSeconds : 0;
        ShownAt = ads.Now;
        if (HasVideo) ads.Report(VideoSeconds, VideoEnded);
    }

    public AdNetwork Network { get; }
    public AdKind Kind { get; }
    public string Unit { get; }
    public bool HasVideo { get; }
    public double VideoSeconds { get; }
    public double ShownAt { get; }
    public bool Closed { get; private set; }
    /// <summary>Closed once the clock had passed the video's end: the video was watched whole.</summary>
    public bool ClosedAtEnd { get; private set; }
    public bool VideoEndReported { get; private set; }

    private bool Pays => Kind is AdKind.Rewarded or AdKind.Video;

    /// <summary>Clock times summed from frame lengths may land a hair short of the end they were meant to reach.</summary>
    private const double Slack = 1e-9;

    public double SecondsLeft(double now) => HasVideo && now + Slack < ShownAt + VideoSeconds ? ShownAt + VideoSeconds - now : 0;

    public bool CanClose(double now) => Kind != AdKind.Interstitial || SecondsLeft(now) <= 0;

    public FullScreenAdView View(double now) =>
        new(Kind, Network, Unit, SecondsLeft(now), Pays && VideoEndReported, CanClose(now));

    private void VideoEnded()
    {
        // A video closed early has no end to report; one closed just at its end still has.
        if (VideoEndReported || (Closed && !ClosedAtEnd)) return;
        VideoEndReported = true;
        _ads.Log($"{Describe()}: video watched to its end");
        _onVideoEnd?.Invoke();
    }

    public void Close(double now)
    {
        Closed = true;
        ClosedAtEnd = SecondsLeft(now) <= 0;
        _ads.Log($"{Describe()}: closed by the player {(HasVideo ? ClosedAtEnd ? "at the end of the video" : $"with {SecondsLeft(now):0.0} s of the video left" : "")}".TrimEnd());
        // The video's end, if it is still on its way, is due no later than this close and so arrives first.
        _onClose(ClosedAtEnd);
    }

    /// <summary>Gone from the screen unwatched: its video's end, still on its way, pays nothing.</summary>
    public void Abandon()
    {
        Closed = true;
        ClosedAtEnd = false;
    }

    public void Click()
    {
        _ads.Log($"{Describe()}: clicked");
        _onClick?.Invoke();
    }

    public string Describe() => $"{(Network == AdNetwork.First ? "first" : "second")} network {KindName(Kind)} \"{Unit}\"";

    internal static string KindName(AdKind k) => k switch
    {
        AdKind.Interstitial => "interstitial",
        AdKind.Rewarded => "rewarded video",
        AdKind.AppOpen => "app-open ad",
        AdKind.Banner => "banner",
        AdKind.BigBanner => "big banner",
        _ => "placement",
    };
}
