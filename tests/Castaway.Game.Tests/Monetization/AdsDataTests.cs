/*
 * Checks how AdsData records loaded banner tiers and wanted banners, and which values a new
 * MonetizationData starts with. The tier test sends one string of reports to two separate records,
 * one through the banner methods and one through the big banner methods, and expects the same
 * outcome from both. No game or network runs here; each test builds its own objects.
 */
using CorvaneMonetization;
using Xunit;

namespace Castaway.Game.Tests.Monetization;

public class AdsDataTests
{
    // Load (+) and failure (-) reports of tiers, in order, for the banner and the big banner alike:
    // the loaded tiers, the tier on screen, and whether that tier moved at the last report.
    [Theory]
    [InlineData("", "", 0, false)]
    [InlineData("+3 +1 +3", "3,1", 1, true)]
    [InlineData("+3 +1 -1", "3", 1, true)]
    [InlineData("+3 -4", "3", 3, true)]
    [InlineData("+0 +2", "0,2", 0, false)]
    [InlineData("+3 +1 -1 +3", "3", 3, true)]
    public void Load_reports_keep_each_tier_once_and_put_the_lowest_on_screen(string reports, string loaded, int current, bool moved)
    {
        var banner = new AdsData();
        var big = new AdsData();
        foreach (var r in reports.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int tier = int.Parse(r[1..]);
            if (r[0] == '+') { banner.OnBannerLoadSuccess(tier); big.OnBigBannerLoadSuccess(tier); }
            else { banner.OnBannerLoadFail(tier); big.OnBigBannerLoadFail(tier); }
        }
        Assert.Equal(loaded, string.Join(",", banner.CurrentBannerPriorities));
        Assert.Equal(loaded, string.Join(",", big.CurrentBigBannerPriorities));
        // In each row the flag is true just when the current tier differs from the previous one,
        // which is still 0 here: "+0 +2" leaves tier 0 on screen, so it is false.
        Assert.Equal((current, moved, 0), (banner.GetCurrentBanner(), banner.GetBannerPriority(), banner.GetPrevBanner()));
        Assert.Equal((current, moved, 0), (big.GetCurrentBigBanner(), big.GetBigBannerPriority(), big.GetPrevBigBanner()));

        // Accepting the change copies the current tier into the previous one, and that lowers the
        // flag.
        banner.SetBannerPriority();
        big.SetBigBannerPriority();
        Assert.Equal((current, false), (banner.GetPrevBanner(), banner.GetBannerPriority()));
        Assert.Equal((current, false), (big.GetPrevBigBanner(), big.GetBigBannerPriority()));
    }

    [Fact]
    public void The_wanted_flags_of_the_two_banners_are_apart_and_readiness_answers_pass_through()
    {
        var ads = new AdsData();
        ads.SetBanner(true);
        Assert.True(ads.GetBanner());
        Assert.False(ads.GetBigBanner());
        ads.SetBigBanner(true);
        ads.SetBanner(false);
        Assert.Equal((false, true), (ads.GetBanner(), ads.GetBigBanner()));
        Assert.Equal((true, false), (ads.GetInterstitialResult(true), ads.GetInterstitialResult(false)));
        Assert.Equal((true, false), (ads.GetRewardedResult(true), ads.GetRewardedResult(false)));
    }

    [Fact]
    public void A_fresh_configuration_has_every_switch_off_and_every_slot_on_the_second_network()
    {
        var data = new MonetizationData();
        foreach (var f in typeof(MonetizationData).GetFields())
        {
            // The cast keeps the int 0 an int; without it the inner choice would widen it to a
            // float, and int fields would be compared with 0f. A field of another type, such as a
            // string, fails here until it is given a case.
            object none = f.FieldType == typeof(bool) ? false : f.FieldType == typeof(float) ? (object)0f : 0;
            Assert.Equal(none, f.GetValue(data));
        }
    }
}
