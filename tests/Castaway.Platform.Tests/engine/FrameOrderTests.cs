/*
 * Pins down the order in which the runtime calls behaviours, both within one frame and when a
 * scene or a branch of it wakes, goes off or comes back. Fixture behaviours and the two small
 * helpers here write to one shared Journal, and the tests compare its entries with the expected
 * sequence. Since the journal keeps everything it is given, a test clears it just before the step
 * it wants to observe.
 */
using System.Collections;
using Castaway.Platform;
using Xunit;

namespace Castaway.Platform.Tests;

public sealed class FrameOrderTests
{
    private sealed class Stepper(Journal journal) : IFixedStepper
    {
        public void FixedStep(float dt) => journal.Add("physics");
    }

    private sealed class Listener(Journal journal) : IFrameListener
    {
        public void AfterFrame(float unscaledDt) => journal.Add("listener");
    }

    [Fact]
    public void OneFrameRunsItsPhasesInOrder()
    {
        using var game = EngineGame.Start("Life");
        var rt = game.Runtime;
        // With more or fewer than one fixed step in the frame, "physics" and "Root.FixedUpdate"
        // would not appear exactly once below.
        rt.Time.fixedDeltaTime = EngineGame.FrameTime; // one fixed step a frame
        var root = game.Get<Probe>("Root");
        var timers = game.Get<Timers>("Root");
        var j = game.Journal;
        rt.AddFixedStepper(new Stepper(j));
        rt.AddFrameListener(new Listener(j));
        rt.UI.Clicked += _ => j.Add("click");

        // Work asked for during the press frame, all due in the frame under test.
        IEnumerator Body()
        {
            // Gives up the press frame, so the entry falls in the next frame's routine phase.
            yield return null;
            j.Add("routine");
        }
        // Queued work runs inside the next Frame call, so the zero delays below are counted from
        // the press frame and come due one frame later.
        rt.RunOnMainThread(() =>
        {
            timers.Invoke(nameof(Timers.A), 0);
            root.StartCoroutine(Body());
            rt.Tweens.Delay(0, () => j.Add("tween"));
        });
        game.Runtime.Input.mousePosition = game.CentreOf("Go");
        game.Runtime.Input.SetMouseButton(true);
        game.Frame(); // the press
        // The release is only seen by the next frame, which places the click in the frame under
        // test.
        game.Runtime.Input.SetMouseButton(false);
        rt.RunOnMainThread(() =>
        {
            j.Add("queue");
            // Switching Late on from the queue wakes and enables it on the spot, while its Start
            // waits until after the click is handled.
            game.Object("Late").SetActive(true);
        });
        root.logFrames = true;
        game.Get<SceneSwitcher>("Switcher").go = true;
        // Drops what the press frame wrote. Root's frame logging is switched on only now for the
        // same reason.
        j.Clear();

        game.Frame();

        // The comparison stops at the first OnDisable, where the old scene begins to be torn down.
        // "after LoadScene: Life" shows that asking for a scene does not change the active one at
        // once.
        Assert.Equal(new[]
        {
            "queue", "Late.Awake", "Late.OnEnable",
            "click",
            "Late.Start",
            "physics", "Root.FixedUpdate",
            "Root.Update", "Later.Awake", "Later.OnEnable", "after LoadScene: Life", "Later.Start",
            $"Root.A@{game.FrameCount}", "routine", "tween",
            "Root.OnGUI",
            "listener",
        }, j.Entries.TakeWhile(e => !e.EndsWith(".OnDisable")).ToArray());
        // The scene change comes last, after the frame's own work.
        Assert.Equal("Second", rt.ActiveSceneName);
        Assert.Contains("Root.OnDestroy", j.Entries);
        Assert.True(j.Entries.IndexOf("Root.OnDestroy") > j.Entries.IndexOf("listener"));
    }

    [Fact]
    public void AwakeRunsForTheWholeTreeBeforeAnyOnEnableAndStartComesInTheFirstFrame()
    {
        using var game = EngineGame.Create();
        // No frame is run after this until the waking has been checked, so the journal holds only
        // what loading the scene caused.
        game.Runtime.Start("Life");
        var j = game.Journal.Entries;
        int lastAwake = j.FindLastIndex(e => e.EndsWith(".Awake"));
        int firstEnable = j.FindIndex(e => e.EndsWith(".OnEnable"));
        Assert.True(lastAwake < firstEnable, string.Join(", ", j));
        Assert.DoesNotContain(j, e => e.EndsWith(".Start"));
        // Inactive branches are not woken.
        Assert.DoesNotContain("Sleeper.Awake", j);
        Assert.DoesNotContain("Dreamer.Awake", j);

        game.Frame();
        Assert.Contains("Grandchild.Start", j);
        // One frame was enough for both Start and the first Update.
        Assert.Equal(1, game.Get<Probe>("Root").updates);
    }

    [Fact]
    public void DeactivatingABranchDisablesEveryLiveBehaviourInItOnceAndReactivatingEnablesThem()
    {
        using var game = EngineGame.Start("Life");
        var j = game.Journal;
        j.Clear();

        game.Object("Root").SetActive(false);
        // The object itself and its active descendants; the sleeping branch was never live.
        Assert.Equal(new[] { "Root.OnDisable", "Child.OnDisable", "Grandchild.OnDisable" }, j.Entries);
        // Kept to show that the count stands still through three frames while the branch is off,
        // then grows by exactly one in the first frame after it returns.
        int updates = game.Get<Probe>("Child").updates;
        game.Frames(3);
        Assert.Equal(updates, game.Get<Probe>("Child").updates);

        j.Clear();
        game.Object("Root").SetActive(true);
        Assert.Equal(new[] { "Root.OnEnable", "Child.OnEnable", "Grandchild.OnEnable" }, j.Entries);
        game.Frame();
        Assert.DoesNotContain(j.Entries, e => e.EndsWith(".Start")); // Start runs once in a lifetime
        Assert.Equal(updates + 1, game.Get<Probe>("Child").updates);
    }

    [Fact]
    public void ABranchThatWasAlreadyOffIsNotDisabledAgainWithItsParent()
    {
        using var game = EngineGame.Start("Life");
        // Child and Grandchild are disabled here, and the clear removes those entries, so only the
        // effect of switching Root is left.
        game.Object("Child").SetActive(false);
        game.Journal.Clear();

        // Grandchild sits under the inactive Child: it is not live, so the root going off leaves it alone.
        game.Object("Root").SetActive(false);
        Assert.Equal(new[] { "Root.OnDisable" }, game.Journal.Entries);
        // Child's own switch is still off, so Root coming back must not enable it or Grandchild.
        game.Object("Root").SetActive(true);
        Assert.Equal(new[] { "Root.OnDisable", "Root.OnEnable" }, game.Journal.Entries);
    }

    [Fact]
    public void AnObjectSwitchedOnDuringTheSceneWakingIsEnabledAndStartedOnce()
    {
        using var game = EngineGame.Start("Wake");
        game.Frame();
        var j = game.Journal;
        // The counts are Awake, OnEnable and Start. A second call could come from the activation
        // and the scene's own waking pass both handling the same object.
        Assert.Equal((1, 1, 1), (j.Count("Kid.Awake"), j.Count("Kid.OnEnable"), j.Count("Kid.Start")));
        Assert.Equal((1, 1, 1), (j.Count("Boss.Awake"), j.Count("Boss.OnEnable"), j.Count("Boss.Start")));
    }
}
