using Castaway.Platform;

namespace Castaway.Game;

/// <summary>
/// One rewarded video asked for from a screen's button, followed until it is settled: the search for a
/// video (none ready is told at once), the video on screen, and its leaving. A video that has left and
/// paid nothing within <see cref="RewardGrace"/> was closed before its end, and that is told too. The
/// screen calls <see cref="Tick"/> each frame and <see cref="Paid"/> when the reward comes.
/// </summary>
public sealed class VideoAsk
{
    /// <summary>
    /// Seconds of real time a reward may still take to arrive once the video has left the screen (a
    /// network may pay on the close itself); after that, a video that paid nothing was closed early.
    /// </summary>
    public const float RewardGrace = 0.25f;

    private enum Asked { Nothing, Starting, Watching, Closed }
    private Asked _asked;
    private float _closedAt;

    private readonly Behaviour _screen;
    private readonly Action<string> _say;
    private readonly string _closedEarlyLine;
    private readonly Action _videoGone;

    /// <param name="say">How the screen tells the player a line.</param>
    /// <param name="videoGone">What the screen does as soon as the video has left (before the grace is out).</param>
    public VideoAsk(Behaviour screen, Action<string> say, string closedEarlyLine, Action videoGone)
    {
        _screen = screen;
        _say = say;
        _closedEarlyLine = closedEarlyLine;
        _videoGone = videoGone;
    }

    /// <summary>Asks for a video; false when one is already being found or shown (a press then is not a second request).</summary>
    public bool Ask(GameManager gm)
    {
        if (_asked is Asked.Starting or Asked.Watching) return false;
        _asked = Asked.Starting;
        gm.RewardedAdThen(Found);
        return true;
    }

    /// <summary>Whether a video is being found or is on screen.</summary>
    public bool Busy => _asked is Asked.Starting or Asked.Watching;

    /// <summary>The reward came: nothing more is to be said of this video.</summary>
    public void Paid() => _asked = Asked.Nothing;

    /// <summary>The player moved on (declined, left): nothing more is to be said of this video.</summary>
    public void Forget() => _asked = Asked.Nothing;

    private void Found(bool shown)
    {
        if (_screen.IsDestroyed || _asked != Asked.Starting) return;
        // A walk that counts a show the network then refused put nothing on screen: that is no video either.
        if (shown && GameManager.instance?.VideoOnScreen == true) { _asked = Asked.Watching; return; }
        _asked = Asked.Nothing;
        _say(GameManager.NoVideoMessage);
    }

    public void Tick()
    {
        if (_asked == Asked.Watching && GameManager.instance?.VideoOnScreen != true)
        {
            // The video has gone; its reward, if it earned one, is on its way or already in.
            _asked = Asked.Closed;
            _closedAt = _screen.Time.unscaledTime;
            _videoGone();
        }
        else if (_asked == Asked.Closed && _screen.Time.unscaledTime - _closedAt >= RewardGrace)
        {
            _asked = Asked.Nothing;
            _say(_closedEarlyLine);
        }
    }
}
