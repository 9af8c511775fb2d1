/*
 * Checks tweens through the runtime's Tweens object: end values, easing curves, loops, killing and
 * the fate of tweens whose object is destroyed. Most tests start the "Life" scene, begin tweens on
 * its objects and advance a set number of frames, 60 to the second, so durations turn into frame
 * counts. The curve tests call Easing directly and need no scene. The live tween count is often
 * checked last, to show that finished, killed or orphaned tweens are dropped.
 */
using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Tweens;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Platform.Tests.Tweens;

public sealed class TweenTests
{
    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers the three axes together and not
    /// each one alone.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void EachKindEndsOnItsValueAtItsDurationAndSingleAxisMovesLeaveTheOthers()
    {
        using var game = EngineGame.Start("Life");
        var tw = game.Runtime.Tweens;
        var root = game.Object("Root").transform;
        var child = game.Object("Child").transform;
        var grand = game.Object("Grandchild").transform;
        var image = game.Get<Image>("Go");
        // The starting values differ on each axis, so a single-axis tween that disturbs another
        // axis is caught below.
        root.localPosition = new Vector3(1, 2, 3);
        child.localPosition = new Vector3(0, 0, 0);
        grand.localPosition = new Vector3(7, 8, 9);
        image.fillAmount = 0;

        tw.Scale(root, new Vector3(2, 3, 4), 1f);
        tw.MoveY(root, 10, 1f);                  // world = local for a root
        tw.LocalMove(child, new Vector3(4, 5, 6), 1f);
        tw.LocalMoveZ(grand, -1, 1f);
        tw.Fill(image, 0.75f, 1f);
        tw.Fade(image, 0.25f, 1f);

        // One second is 60 frames: after 59 the scale must still be short of its target, and the
        // next frame must land on it.
        game.Frames(59);
        Assert.True(root.localScale.X < 2f);
        game.Frame();
        AssertNear(new Vector3(2, 3, 4), root.localScale);
        AssertNear(new Vector3(1, 10, 3), root.localPosition);
        AssertNear(new Vector3(4, 5, 6), child.localPosition);
        AssertNear(new Vector3(7, 8, -1), grand.localPosition);
        Assert.Equal(0.75f, image.fillAmount, 5);
        Assert.Equal(0.25f, image.color.a, 5);
        Assert.Equal(1f, image.color.r); // a fade leaves the colour
        Assert.Equal(0, tw.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RotationsTakeTheShortWayRound(bool local)
    {
        using var game = EngineGame.Start("Life");
        var tw = game.Runtime.Tweens;
        var parent = game.Object("Root").transform;
        var t = game.Object("Child").transform;
        // Turning the parent by 90° makes local and world angles differ, so a tween working in the
        // wrong space fails.
        parent.localRotation = Mathf.Euler(0, 90, 0);
        // From 350° to 10° the short way is 20° forward through 0°, the long way 340° back through
        // 180°.
        if (local) t.localEulerAngles = new Vector3(0, 350, 0);
        else t.eulerAngles = new Vector3(0, 350, 0);
        float Yaw() => local ? t.localEulerAngles.Y : t.eulerAngles.Y;

        var tween = local ? tw.LocalRotate(t, new Vector3(0, 10, 0), 1f) : tw.Rotate(t, new Vector3(0, 10, 0), 1f);
        tween.SetEase(Ease.Linear);
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            game.Frame();
            seen.Add(Yaw());
        }
        // Linear easing puts half the angle at frame 30, index 29. DeltaAngle is needed because a
        // yaw just under 360° is as near to 0° as one just above it.
        Assert.Equal(0f, Mathf.DeltaAngle(0, seen[29]), 1); // half way is 0°, not 180°
        Assert.All(seen, y => Assert.True(y >= 349.9f || y <= 10.1f, $"went the long way: {y}"));
        Assert.Equal(10f, Yaw(), 2);
    }

    /// <summary>
    /// OutQuad is 1 - (1 - t)², so 0.25 gives 1 - 0.5625 = 0.4375. InBounce mirrors OutBounce as 1
    /// - OutBounce(1 - t): at 0.8 that is 1 - OutBounce(0.2) = 1 - 0.3025 = 0.6975. OutBack at 0.6
    /// is already past 1, which is its overshoot.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InBounce, 0.8f, 0.6975f)]
    [InlineData(Ease.OutBack, 0.6f, 1.099352f)]
    public void CurvesPassThroughTheirKnownValues(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void EveryCurveMeetsItsEndPointsWithoutAJump()
    {
        // Goes through the enum itself, so a newly added ease is tested without changing this
        // method.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Just inside the ends the curve is close to 0 and 1, so the first and last frames do not jump.
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 0.999f) - 1) < 0.05f, $"{ease} jumps at the end");
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 0.001f)) < 0.05f, $"{ease} jumps at the start");
        }
    }

    [Fact]
    public void ADefaultTweenEasesOutQuadAndAnOutBackTweenOvershoots()
    {
        using var game = EngineGame.Start("Life");
        var a = game.Object("Child").transform;
        var b = game.Object("Grandchild").transform;
        // No ease is set here, so the default applies: half way through, OutQuad gives 0.75 where
        // a linear tween would give 0.5.
        game.Runtime.Tweens.LocalMoveX(a, 1f, 1f);
        game.Runtime.Tweens.LocalMoveX(b, 1f, 1f).SetEase(Ease.OutBack);
        game.Frames(30);
        Assert.Equal(0.75f, a.localPosition.X, 3);
        float peak = 0;
        // OutBack tops out near 1.1 at about 58% of its time, roughly frame 35, so watching from
        // frame 30 on catches the peak.
        for (int i = 0; i < 30; i++) { game.Frame(); peak = MathF.Max(peak, b.localPosition.X); }
        Assert.InRange(peak, 1.09f, 1.11f);
        Assert.Equal(1f, b.localPosition.X, 5);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 1f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    public void CountedLoopsCallBackEachLoopAndEndOnTheRightSide(LoopType type, int loops, float end)
    {
        using var game = EngineGame.Start("Life");
        var t = game.Object("Child").transform;
        int steps = 0, completes = 0;
        var samples = new List<float>();
        var tween = game.Runtime.Tweens.LocalMoveX(t, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        // Each half-second loop takes 30 frames; the 10 extra frames would expose a further loop,
        // a second completion or a value that drifts after the end.
        for (int i = 0; i < 30 * loops + 10; i++)
        {
            game.Frame();
            samples.Add(t.localPosition.X);
        }
        Assert.Equal(loops, steps);
        Assert.Equal(1, completes);
        Assert.True(tween.isComplete);
        // An odd number of yo-yo loops ends at the far value, an even number back at the start.
        Assert.Equal(end, t.localPosition.X, 4);
        // A quarter into the second loop: a restart is near the start again, a yo-yo is on its way back.
        float second = samples[30 + 7];
        if (type == LoopType.Restart) Assert.InRange(second, 0.2f, 0.3f);
        else Assert.InRange(second, 0.7f, 0.8f);
    }

    [Theory]
    [InlineData(LoopType.Restart)]
    [InlineData(LoopType.Yoyo)]
    public void EndlessLoopsNeverCompleteUntilKilled(LoopType type)
    {
        using var game = EngineGame.Start("Life");
        var t = game.Object("Child").transform;
        int steps = 0, completes = 0;
        var tween = game.Runtime.Tweens.LocalMoveX(t, 1f, 0.25f).SetLoops(-1, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        game.Frames(600);
        // 600 frames are 10 s, which at 0.25 s a loop makes 40 loops. Each reports a step, while
        // completion never comes for a loop count of -1.
        Assert.Equal(40, steps);
        Assert.Equal(0, completes);
        Assert.True(tween.isActive);
        Assert.Equal(1, game.Runtime.Tweens.Count);
    }

    [Fact]
    public void KillLeavesTheValueWithoutCallbacksAndKillCompleteJumpsToTheEnd()
    {
        using var game = EngineGame.Start("Life");
        var tw = game.Runtime.Tweens;
        var a = game.Object("Child").transform;
        var b = game.Object("Grandchild").transform;
        int doneA = 0, doneB = 0;
        var ta = tw.LocalMoveX(a, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => doneA++);
        tw.LocalMoveX(b, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => doneB++);
        game.Frames(30);
        float mid = a.localPosition.X;
        Assert.InRange(mid, 0.4f, 0.6f);

        ta.Kill();
        // Killing by target returns how many tweens it stopped. No frame runs before the values
        // are checked, so the jump to the end must happen inside the call.
        Assert.Equal(1, tw.Kill(b, complete: true));
        Assert.Equal(mid, a.localPosition.X);
        Assert.Equal(1f, b.localPosition.X);
        // Runs well past the second both tweens were given, so a killed tween that kept running
        // would move its value or call back.
        game.Frames(60);
        Assert.Equal(mid, a.localPosition.X);
        // Only the kill that completes runs its callback, and just once.
        Assert.Equal((0, 1), (doneA, doneB));
        Assert.False(ta.isComplete);
        Assert.Equal(0, tw.Count);
    }

    [Fact]
    public void TweensOnADestroyedObjectStopWithoutCallingBack()
    {
        using var game = EngineGame.Start("Life");
        var t = game.Object("Grandchild").transform;
        int done = 0;
        game.Runtime.Tweens.LocalMoveX(t, 1f, 0.5f).OnComplete(() => done++);
        game.Frames(5);
        // The tween's target is the grandchild but the destroyed object is Child, so the tween
        // must notice its target going along with another object.
        game.Runtime.Destroy(game.Object("Child"));
        // Only 5 of the tween's 30 frames had run, so 60 more would surely have completed it had
        // it stayed alive.
        game.Frames(60);
        Assert.Equal(0, done);
        Assert.Equal(0, game.Runtime.Tweens.Count);
    }
}
