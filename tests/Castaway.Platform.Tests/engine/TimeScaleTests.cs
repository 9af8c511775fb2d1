/*
 * Checks which clocks follow timeScale and which ignore it, by running a game for a counted number
 * of frames and comparing the result with worked-out times. Sixty frames make one real second, so
 * each expected value is real time multiplied by the scale, and each wait in frames is divided by
 * it. The tests set the scale before starting routines, delayed calls and tweens, so the whole
 * wait runs at one scale.
 */
using System.Collections;
using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Tweens;
using Xunit;

namespace Castaway.Platform.Tests;

public sealed class TimeScaleTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void DeltaDelaysRoutinesTweensAndFixedStepsFollowTheScale(float scale)
    {
        using var game = EngineGame.Start("Life");
        var rt = game.Runtime;
        var root = game.Get<Probe>("Root");
        var timers = game.Get<Timers>("Root");
        rt.Time.timeScale = scale;
        int fixedBefore = root.fixedUpdates;
        float timeBefore = rt.Time.time;
        // Stays at -1 if the routine never resumes, which cannot match the frame worked out below.
        int waitedAt = -1;
        IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.25f);
            waitedAt = game.FrameCount;
        }
        int f = game.FrameCount;
        root.StartCoroutine(Wait());
        timers.Invoke(nameof(Timers.A), 0.25f);
        var target = game.Object("Child").transform;
        rt.Tweens.LocalMoveX(target, 10f, 1f).SetEase(Ease.Linear);

        game.Frames(60); // one second of real time

        Assert.Equal(EngineGame.FrameTime * scale, rt.Time.deltaTime, 6);
        Assert.Equal(EngineGame.FrameTime, rt.Time.unscaledDeltaTime, 6);
        Assert.Equal(scale, rt.Time.time - timeBefore, 3);
        Assert.Equal(10f * scale, target.localPosition.X, 2);
        // One real second holds 50 steps at scale 1 and 25 at scale 0.5.
        Assert.Equal((int)MathF.Round(50 * scale), root.fixedUpdates - fixedBefore); // 0.02 s steps
        // A wait of 0.25 s is 15 frames at scale 1. At scale 0.5 each frame counts for half, so it
        // takes 30. The routine and the call by name must both land on that very frame.
        int due = f + (int)MathF.Round(15 / scale);
        Assert.Equal(due, waitedAt);
        Assert.Contains($"Root.A@{due}", game.Journal.Entries);
    }

    [Fact]
    public void AVerySmallScaleStillMovesTimeAndTweensEvenLateInAGame()
    {
        using var game = EngineGame.Start("Life");
        var rt = game.Runtime;
        // Near 300 s neighbouring floats lie about 3e-5 apart, while a frame at scale 0.0001 adds
        // only about 1.7e-6. Added to a plain float, such a step would round away and time would
        // stand still.
        game.Frames(60 * 300); // five minutes of play: float seconds are coarse by now
        rt.Time.timeScale = 0.0001f;
        var target = game.Object("Child").transform;
        rt.Tweens.LocalMoveX(target, 1f, 0.001f).SetEase(Ease.Linear);
        float before = rt.Time.time;

        game.Frames(60);

        Assert.True(rt.Time.deltaTime > 0);
        Assert.True(rt.Time.time > before, "scaled time stood still");
        // 1e-4 s of game time of a 1e-3 s tween.
        Assert.InRange(target.localPosition.X, 0.05f, 0.15f);
        Assert.True(rt.Tweens.IsTweening(target));
    }

    [Fact]
    public void RealTimeWaitsAndIndependentTweensIgnoreTheScale()
    {
        using var game = EngineGame.Start("Life");
        var rt = game.Runtime;
        rt.Time.timeScale = 0f;
        bool done = false;
        IEnumerator Body()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            done = true;
        }
        game.Get<Probe>("Root").StartCoroutine(Body());
        var target = game.Object("Child").transform;
        // SetUpdate(true) puts this tween on unscaled time. The one on Grandchild below leaves it
        // out and must not move at all.
        rt.Tweens.Scale(target, 3f, 0.5f).SetUpdate(true);
        var frozen = game.Object("Grandchild").transform;
        rt.Tweens.Scale(frozen, 3f, 0.5f);
        // Thirty frames are 0.5 s, just the length of the wait and of both tweens.
        game.Frames(30);
        Assert.True(done);
        Assert.Equal(new Vector3(3), target.localScale);
        Assert.Equal(Vector3.One, frozen.localScale);
    }
}
