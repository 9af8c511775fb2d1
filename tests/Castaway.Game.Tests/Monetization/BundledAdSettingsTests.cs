/*
 * Loads the bundled ad settings through the game's own loader and checks that neither network is
 * set to fail and that the units fill within a second with short videos.
 */
using Castaway.Platform;
using Castaway.Platform.Services.Ads;
using Castaway.Platform.Tests;
using Xunit;

namespace Castaway.Game.Tests.Monetization;

/// <summary>The ad networks' document the game ships with, read the way the game reads it at start.</summary>
public sealed class BundledAdSettingsTests
{
    [Fact]
    public void The_bundled_document_reads_without_a_fault_and_every_unit_fills_quickly()
    {
        var path = Path.Combine(TestGame.ContentDir, AdNetworkSettings.BundledFile);
        using var log = new LogSink(Path.Combine(TempData.NewDir("castaway-adlog-"), "castaway.log"), toStandardError: false);
        var s = AdNetworkSettings.Load(path, log);
        // The log is made for this load alone, so any line in it is a complaint from the loader.
        Assert.Empty(log.Lines);
        Assert.Equal(path, s.Source);
        Assert.True(s.Consent.Required);
        foreach (var network in new[] { s.First, s.Second })
        {
            Assert.Null(network.InitFailure);
            Assert.InRange(network.InitLatencySeconds, 0.2, 1);
            // The default unit is kept apart from the named ones, so it is appended to be held to
            // the same limits.
            foreach (var unit in network.Units.Values.Append(network.Default))
            {
                Assert.Equal(AdFill.Always, unit.Fill);
                Assert.InRange(unit.LatencySeconds, 0.2, 1);
                Assert.Null(unit.LoadFailure);
                Assert.Null(unit.ShowFailure);
                Assert.InRange(unit.VideoSeconds, 2, 8);
            }
        }
    }
}
