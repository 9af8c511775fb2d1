using Castaway.Platform;
using CorvaneMonetization;

namespace Castaway.Game.Tests;

/// <summary>An ad receiver that writes down every call with the switch value it was given.</summary>
public sealed class RecordingAds : IAdReceiver
{
    public MonetizationData MData { get; } = new();
    public List<string> Calls { get; } = new();

    public void ShowBanner(bool status) => Calls.Add($"ShowBanner({status})");
    public void HideBanner() => Calls.Add("HideBanner");
    public void ShowBigBanner(bool status) => Calls.Add($"ShowBigBanner({status})");
    public void HideBigBanner() => Calls.Add("HideBigBanner");
    public void ShowInterstitial(bool status) => Calls.Add($"ShowInterstitial({status})");
    public void ShowRewarded() => Calls.Add("ShowRewarded");

    public static RecordingAds InstallOn(Runtime runtime)
    {
        var ads = new RecordingAds();
        runtime.SetService<IAdReceiver>(ads);
        return ads;
    }
}
