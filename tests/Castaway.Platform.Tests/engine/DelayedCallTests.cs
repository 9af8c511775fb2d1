/*
 * Checks when delayed and repeating calls fire, in what order, and how they are cancelled. Each
 * test asks a Timers component on the Root object for calls, steps whole frames of a sixtieth of a
 * second, then reads the journal or the repeat counter. Delays therefore translate into frame
 * counts, such as 0.5 s into 30 frames.
 */
using Xunit;

namespace Castaway.Platform.Tests;

/// <summary>
/// A journal entry such as Root.A@61 names the object, the method and the frame it ran in;
/// splitting at the @ leaves just the call.
/// </summary>
public sealed class DelayedCallTests
{
    /// <summary>
    /// The scene's first frame has already run when this returns. The caller must dispose the game,
    /// which the tests do through a discard-named using variable.
    /// </summary>
    private static (EngineGame game, Timers timers) Start()
    {
        var game = EngineGame.Start("Life");
        return (game, game.Get<Timers>("Root"));
    }

    [Fact]
    public void ASecondAskedInStartFiresOnTheSixtiethFrameAfterNotBefore()
    {
        // Create is used because Start would run the first frame before the delay could be set.
        using var game = EngineGame.Create();
        game.Runtime.Start("Life");
        game.Get<Timers>("Root").delayInStart = 1f;
        game.Frame(); // frame 1 runs Start
        game.Frames(59);
        // Sixty frames have run, one for Start and 59 after it; the call is due on frame 61.
        Assert.DoesNotContain(game.Journal.Entries, e => e.StartsWith("Root.A@"));
        game.Frame();
        Assert.Equal(new[] { "Root.A@61" }, game.Journal.Entries.Where(e => e.StartsWith("Root.A@")));
    }

    [Fact]
    public void ASecondAskedInTheUIPassAlsoFiresSixtyFramesLater()
    {
        var (game, timers) = Start();
        using var _ = game;
        timers.delayInGui = 1f;
        game.Frame();
        int asked = game.FrameCount;
        game.Frames(60);
        Assert.Equal(new[] { $"Root.A@{asked + 60}" }, game.Journal.Entries.Where(e => e.StartsWith("Root.A@")));
    }

    [Fact]
    public void CallsFireInDueOrderAndInAskingOrderWhenDueTogether()
    {
        var (game, timers) = Start();
        using var _ = game;
        timers.Invoke(nameof(Timers.C), 0.5f);
        timers.Invoke(nameof(Timers.B), 0.2f);
        // Asked last but due together with C, so A must come after it, while B overtakes both with
        // its shorter delay.
        timers.Invoke(nameof(Timers.A), 0.5f);
        game.Frames(40);
        var fired = game.Journal.Entries.Where(e => e.Contains('@')).Select(e => e.Split('@')[0]);
        Assert.Equal(new[] { "Root.B", "Root.C", "Root.A" }, fired);
    }

    [Fact]
    public void CancelStopsOneNameOrAllAndIsInvokingFollows()
    {
        var (game, timers) = Start();
        using var _ = game;
        timers.Invoke(nameof(Timers.A), 0.5f);
        timers.Invoke(nameof(Timers.B), 0.5f);
        timers.Invoke(nameof(Timers.C), 0.5f);
        game.Frame();
        timers.CancelInvoke(nameof(Timers.A));
        Assert.False(timers.IsInvoking(nameof(Timers.A)));
        Assert.True(timers.IsInvoking(nameof(Timers.B)));
        game.Frames(40);
        Assert.Equal(new[] { "Root.B", "Root.C" }, game.Journal.Entries.Where(e => e.Contains('@')).Select(e => e.Split('@')[0]));

        timers.InvokeRepeating(nameof(Timers.Repeat), 0.1f, 0.1f);
        timers.Invoke(nameof(Timers.A), 0.1f);
        // With no name given, both the repeating and the single call are dropped before either is
        // due.
        timers.CancelInvoke();
        game.Frames(30);
        Assert.Equal(0, timers.repeats);
        Assert.DoesNotContain(game.Journal.Entries, e => e.StartsWith("Root.A@"));
    }

    [Fact]
    public void RepeatingCallsFireAtTheDelayThenEveryPeriod()
    {
        var (game, timers) = Start();
        using var _ = game;
        timers.InvokeRepeating(nameof(Timers.Repeat), 0.5f, 0.25f);
        // 29 frames are about 0.483 s, just short of the delay; the next frame reaches 0.5 s.
        game.Frames(29);
        Assert.Equal(0, timers.repeats);
        game.Frame();
        Assert.Equal(1, timers.repeats); // at 0.5 s
        // 90 frames are 1.5 s, room for six more periods of 0.25 s after the first call.
        game.Frames(90);
        Assert.Equal(7, timers.repeats); // 0.5, 0.75 ... 2.0
        Assert.True(timers.IsInvoking(nameof(Timers.Repeat)));
    }

    [Fact]
    public void ARepeatFasterThanTheFrameFiresOnceAFrameAndDoesNotHoldUpOtherCalls()
    {
        var (game, timers) = Start();
        using var _ = game;
        // A frame lasts about 0.0167 s, over three of these periods, yet 20 frames must give 20
        // calls, with no catching up.
        timers.InvokeRepeating(nameof(Timers.Repeat), 0f, 0.005f);
        timers.Invoke(nameof(Timers.A), 0.1f);
        timers.Invoke(nameof(Timers.B), 0.2f);
        int f = game.FrameCount;
        game.Frames(20);
        Assert.Equal(20, timers.repeats);
        // 0.1 s is 6 frames and 0.2 s is 12, so the fast repeat delays neither call.
        Assert.Equal(new[] { $"Root.A@{f + 6}", $"Root.B@{f + 12}" }, game.Journal.Entries.Where(e => e.Contains('@')));
    }

    [Fact]
    public void NothingFiresAfterTheOwnerIsDestroyed()
    {
        var (game, timers) = Start();
        using var _ = game;
        timers.Invoke(nameof(Timers.A), 0.2f);
        timers.InvokeRepeating(nameof(Timers.Repeat), 0.1f, 0.1f);
        // Due in the same frame: the first one destroys the owner, the rest must not run.
        timers.Invoke(nameof(Timers.SelfDestruct), 0.15f);
        // The owner goes at 0.15 s, on the ninth frame. A and the second repeat would be due at
        // 0.2 s, on the twelfth, and must not run.
        game.Frames(30);
        Assert.Equal(1, timers.repeats); // only the one at 0.1 s
        Assert.DoesNotContain(game.Journal.Entries, e => e.StartsWith("Root.A@"));
        // The destroyed owner's calls must also leave the scheduler, including the repeat, which
        // would otherwise stay pending.
        Assert.Equal(0, game.Runtime.Scheduler.PendingCalls);
    }

    [Fact]
    public void AskingForAMethodThatDoesNotExistFailsAtOnce()
    {
        var (game, timers) = Start();
        using var _ = game;
        // The exception comes from the request itself, as no frame runs afterwards, and it names
        // both the component type and the missing method.
        var e = Assert.Throws<MissingMethodException>(() => timers.Invoke("Nope", 1));
        Assert.Contains("Timers", e.Message);
        Assert.Contains("Nope", e.Message);
    }
}
