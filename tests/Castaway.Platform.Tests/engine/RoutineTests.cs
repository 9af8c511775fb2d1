/*
 * Checks when coroutines run and what ends them. The bodies note the frame number or a line of
 * text each time they are resumed, and the tests advance the game by a known number of frames and
 * compare the notes. Two rules carry the arithmetic: StartCoroutine runs the body up to its first
 * yield at once, and after that a body yielding null is resumed once a frame.
 */
using System.Collections;
using Castaway.Platform;
using Xunit;

namespace Castaway.Platform.Tests;

public sealed class RoutineTests
{
    [Fact]
    public void YieldNullWaitsOneFrameAndTheFirstPartRunsAtOnce()
    {
        using var game = EngineGame.Start("Life");
        var steps = new List<int>();
        IEnumerator Body()
        {
            steps.Add(game.FrameCount);
            yield return null;
            steps.Add(game.FrameCount);
            yield return null;
            steps.Add(game.FrameCount);
        }
        int f = game.FrameCount;
        var r = game.Get<Probe>("Root").StartCoroutine(Body());
        // No frame has run yet, so this entry was made inside StartCoroutine.
        Assert.Equal(new[] { f }, steps);
        game.Frames(3);
        Assert.Equal(new[] { f, f + 1, f + 2 }, steps);
        Assert.True(r.isDone);
    }

    [Fact]
    public void WaitForSecondsNestedIteratorsAndWaitingOnAnotherRoutine()
    {
        using var game = EngineGame.Start("Life");
        var probe = game.Get<Probe>("Root");
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return new WaitForSeconds(0.5f);
            log.Add($"inner done {game.FrameCount}");
        }
        IEnumerator Other()
        {
            yield return new WaitForSeconds(0.25f);
            log.Add($"other done {game.FrameCount}");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            yield return probe.StartCoroutine(Other());
            log.Add($"outer done {game.FrameCount}");
        }
        int f = game.FrameCount;
        probe.StartCoroutine(Outer());
        game.Frames(60);
        // The waits are 30 and 15 frames, at 60 frames a second. Outer goes on in the frame Inner
        // ends, f + 30, and starts Other there, which ends at f + 45. Waiting for a separately
        // started routine costs one more frame, hence f + 46.
        Assert.Equal(new[] { "inner", $"inner done {f + 30}", $"other done {f + 45}", $"outer done {f + 46}" }, log);
    }

    [Fact]
    public void WaitUntilChecksOncePerFrame()
    {
        using var game = EngineGame.Start("Life");
        bool open = false;
        int checks = 0, doneAt = -1;
        IEnumerator Body()
        {
            yield return new WaitUntil(() => { checks++; return open; });
            doneAt = game.FrameCount;
        }
        game.Get<Probe>("Root").StartCoroutine(Body());
        game.Frames(5);
        Assert.Equal(-1, doneAt);
        Assert.Equal(6, checks); // once when yielded, then once a frame
        open = true;
        game.Frame();
        Assert.Equal(game.FrameCount, doneAt);
    }

    /// <summary>
    /// Never ends by itself, so only a stop can halt the count. It adds one tick when started and
    /// one for each frame after that.
    /// </summary>
    private static IEnumerator Forever(List<int> ticks, EngineGame game)
    {
        while (true)
        {
            ticks.Add(game.FrameCount);
            yield return null;
        }
    }

    /// <summary>
    /// Each name needs its case in the switch below; without one nothing would stop the routine and
    /// the test would fail.
    /// </summary>
    public static TheoryData<string> Stoppers => new() { "StopAllCoroutines", "StopCoroutine", "deactivate", "deactivate parent", "destroy", "load scene" };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void ARoutineStopsWithItsOwner(string how)
    {
        using var game = EngineGame.Start("Life");
        var owner = game.Get<Probe>("Child");
        var ticks = new List<int>();
        var r = owner.StartCoroutine(Forever(ticks, game));
        game.Frames(2);
        // One tick at the start and two from the frames.
        Assert.Equal(3, ticks.Count);
        switch (how)
        {
            case "StopAllCoroutines": owner.StopAllCoroutines(); break;
            case "StopCoroutine": owner.StopCoroutine(r); break;
            case "deactivate": owner.gameObject.SetActive(false); break;
            case "deactivate parent": game.Object("Root").SetActive(false); break;
            case "destroy": game.Runtime.Destroy(owner.gameObject); break;
            case "load scene": game.Runtime.LoadScene("Second"); break;
        }
        game.Frames(3);
        // A scene change waits for the end of its frame, so that frame still runs the routine.
        int expected = how == "load scene" ? 4 : 3;
        Assert.True(ticks.Count == expected, $"{how}: ran on frames {string.Join(",", ticks)}");
        Assert.True(r.isDone);
        if (how.StartsWith("deactivate"))
        {
            // Coming back does not resume it.
            game.Object("Root").SetActive(true);
            // Root alone is enough for "deactivate parent", but in the "deactivate" case Child's
            // own switch is off, so both are turned on.
            owner.gameObject.SetActive(true);
            game.Frames(2);
            Assert.Equal(expected, ticks.Count);
        }
        // A stopped routine must also leave the scheduler, not merely stay idle in it.
        Assert.Equal(0, game.Runtime.Scheduler.RunningRoutines);
    }

    [Fact]
    public void StopAllCoroutinesLeavesOtherOwnersRunning()
    {
        using var game = EngineGame.Start("Life");
        var mine = new List<int>();
        var theirs = new List<int>();
        game.Get<Probe>("Child").StartCoroutine(Forever(mine, game));
        game.Get<Probe>("Root").StartCoroutine(Forever(theirs, game));
        game.Get<Probe>("Child").StopAllCoroutines();
        game.Frames(3);
        Assert.Single(mine);
        // One tick at the start and three from the frames, while the stopped routine keeps only
        // its first.
        Assert.Equal(4, theirs.Count);
    }
}
