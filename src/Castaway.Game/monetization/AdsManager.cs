using Castaway.Platform;
using Castaway.Platform.Services.Ads;

namespace MonetizationCorvane;

/// <summary>The three full-screen formats, as a show's outcome names them.</summary>
public enum FullScreenFormat { Interstitial, Rewarded, AppOpen }

/// <summary>
/// What every ad network adapter does for the mediation manager, which drives them only through this:
/// full-screen ads (load, ask whether one is ready, show), the banner and the big banner (place, load
/// hidden, show, hide) and the app-open ad. An adapter with no such format does nothing for it.
/// A show is answered later: <see cref="ShowOutcome"/> says whether the ad came on screen or why not,
/// so the manager can go on to the next slot when a show fails.
/// </summary>
public abstract class AdsManager
{
    protected readonly Runtime runtime;

    /// <summary>The retry schedules of the two full-screen formats every network has.</summary>
    public readonly LoadRetry InterstitialRetry = new(), RewardedRetry = new();

    protected AdsManager()
    {
        runtime = Runtime.Current ?? throw new InvalidOperationException("ad adapters are made on the game's thread");
    }

    /// <summary>Starts loading an interstitial, replacing any held; returns at once.</summary>
    public abstract void LoadInterstitial();
    public abstract bool IsInterstitialLoaded();
    /// <summary>Shows the held interstitial; only called after <see cref="IsInterstitialLoaded"/> said yes.</summary>
    public abstract void ShowInterstitial();
    public abstract void LoadRewarded();
    public abstract bool IsRewardedLoaded();
    /// <summary>Shows the held rewarded video; the adapter itself hands an earned reward to the game manager.</summary>
    public abstract void ShowRewarded();
    /// <summary>Stores the banner's position index, then loads the banner.</summary>
    public abstract void AssignBannerPosition(int PositionIndex);
    /// <summary>Creates and loads the banner, hidden, unless there is one already.</summary>
    public abstract void LoadBanner();
    public abstract void ShowBanner();
    public abstract void HideBanner();
    public abstract void AssignBigBannerPosition(int PositionIndex);
    public abstract void LoadBigBanner();
    public abstract void ShowBigBanner();
    public abstract void HideBigBanner();
    public abstract void AssignAppOpenOrientation(AdOrientation Orientation);
    public abstract void LoadAppOpen();
    /// <summary>Whether an app-open ad is held, can be shown and has not expired.</summary>
    public abstract bool IsAppOpenLoaded();
    public abstract void ShowAppOpen();

    /// <summary>
    /// The answer to a show: the ad is on screen (no error), or it could not be shown (the network's
    /// error). Raised on the main thread, once for each show.
    /// </summary>
    public event Action<AdsManager, FullScreenFormat, AdError?>? ShowOutcome;

    protected void ReportShown(FullScreenFormat format) => ShowOutcome?.Invoke(this, format, null);
    protected void ReportShowFailed(FullScreenFormat format, AdError error) => ShowOutcome?.Invoke(this, format, error);

    /// <summary>Runs the load retries that have fallen due by <paramref name="now"/> (seconds on the game's clock).</summary>
    public virtual void RetryDueLoads(double now)
    {
        if (InterstitialRetry.TakeDue(now)) LoadInterstitial();
        if (RewardedRetry.TakeDue(now)) LoadRewarded();
    }

    /// <summary>Now on the game's clock, in seconds.</summary>
    protected double Now => runtime.Options.Clock.Now;

    /// <summary>Whether the player allowed personalised ads, as the consent service has it now: every load says so.</summary>
    protected bool Personalised => runtime.GetService<ConsentService>()?.PersonalisedAdsAllowed == true;

    /// <summary>A load failed: its retry is set for the next wait, and the log says who failed, why, and when it is asked again.</summary>
    protected void RetryLater(LoadRetry retry, string who, string why)
    {
        double delay = retry.Failed(Now);
        Debug.Log($"Ads: {who} failed to load ({why}); asked again in {delay:0} s");
    }
}

/// <summary>
/// When a failed load is asked again: 5 s after the first failure, then 10, 20, 40, 80, and every 120 s
/// from then on, back to 5 s after a load succeeds. Times are on the game's clock, which a paused level
/// does not stop.
/// </summary>
public sealed class LoadRetry
{
    public static readonly double[] Delays = { 5, 10, 20, 40, 80, 120 };

    /// <summary>Failures in a row since the last success.</summary>
    public int Failures { get; private set; }

    /// <summary>When the next retry falls due; null when none is waiting.</summary>
    public double? Due { get; private set; }

    /// <summary>A load failed at <paramref name="now"/>: the retry is set for the next delay, which is returned.</summary>
    public double Failed(double now)
    {
        double delay = Delays[Math.Min(Failures, Delays.Length - 1)];
        Failures++;
        Due = now + delay;
        return delay;
    }

    public void Succeeded()
    {
        Failures = 0;
        Due = null;
    }

    /// <summary>A load was asked for by other means: the waiting retry is not needed.</summary>
    public void Cancel() => Due = null;

    /// <summary>True once, when the retry has fallen due; it is then no longer waiting.</summary>
    public bool TakeDue(double now)
    {
        if (Due is not { } due || now + 1e-9 < due) return false;
        Due = null;
        return true;
    }
}
