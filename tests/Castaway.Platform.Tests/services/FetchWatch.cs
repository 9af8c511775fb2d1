using System.Diagnostics;
using Castaway.Platform.Services;
using Xunit;

namespace Castaway.Platform.Tests.Services;

/// <summary>
/// Runs a game's frames, with a little real time between them, while something happens off the main
/// thread: the network does not follow the manual clock, the frames do.
/// </summary>
public static class FetchWatch
{
    /// <summary>Frames until the condition holds or the real seconds run out; false if it never held.</summary>
    public static bool FramesUntil(SteppedRuntime game, Func<bool> condition, double realSeconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < realSeconds)
        {
            if (condition()) return true;
            game.Frame();
            Thread.Sleep(5);
        }
        return condition();
    }

    /// <summary>A result as it was delivered: on which thread and in which frame.</summary>
    public sealed record Delivery(RemoteDocumentResult Result, int Thread, int Frame, int FrameAtStart);

    /// <summary>
    /// Fetches through the game's runtime and returns the one result delivered: it checks that nothing
    /// comes back inside the call, that the result arrives in a later frame on the test's own thread
    /// (the main loop), and that no second result follows.
    /// </summary>
    public static Delivery Fetch(SteppedRuntime game, string address, TimeSpan? timeout = null, double realSeconds = 15)
    {
        var fetcher = timeout is { } t ? new RemoteDocumentFetcher { Timeout = t } : new RemoteDocumentFetcher();
        var got = new List<Delivery>();
        int start = game.Runtime.Time.frameCount;
        fetcher.Fetch(game.Runtime, address, r => got.Add(new Delivery(r, Environment.CurrentManagedThreadId, game.Runtime.Time.frameCount, start)));
        Assert.Empty(got);
        Assert.True(FramesUntil(game, () => got.Count > 0, realSeconds), $"no result for {address} within {realSeconds} s");
        for (int i = 0; i < 5; i++) { game.Frame(); Thread.Sleep(2); }
        var d = Assert.Single(got);
        Assert.Equal(Environment.CurrentManagedThreadId, d.Thread);
        Assert.True(d.Frame > start, "the result came inside the call, not through the main loop");
        return d;
    }
}
