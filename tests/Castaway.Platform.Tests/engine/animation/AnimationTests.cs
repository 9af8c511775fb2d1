/*
 * Drives the three kinds of playback in the "Animation" scene: an Animator with states and
 * triggers, a single clip on a door, and a Timeline cut scene. Each test starts its own world,
 * advances it by game time and then checks two sides: the pose or state reached, and the calls
 * that KitCounter recorded from events. Exact call lists are compared where an event must fire
 * once and in order. Frames have to pass between a request and its check, since triggers, clips
 * and timelines move on with time.
 */
using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Animation;
using Castaway.Platform.Tests.Kits;
using Xunit;

namespace Castaway.Platform.Tests.Animation;

public sealed class AnimationTests
{
    [Fact]
    public void Triggers_move_the_state_machine_and_its_events_call_the_objects_behaviours()
    {
        using var w = KitWorld.Start("Animation");
        var anim = w.Get<Animator>("Critter");
        var calls = w.Get<KitCounter>("Critter");
        Assert.Equal("Idle", anim.currentState);

        anim.SetFloat("Speed", 1);
        anim.SetTrigger("Walk");
        w.Advance(1.0);
        Assert.Equal("Walk", anim.currentState);
        Assert.Equal(2, calls.Count("step")); // one a lap of 0.5 s

        // Walking again while walking does not restart the lap.
        float into = anim.stateTime;
        anim.SetTrigger("Walk");
        w.Frame();
        // Either the time in the state has grown, or the lap has just wrapped. With a lap of 0.5
        // s, one frame from 0.49 would end near 0.007, which is smaller without being a restart.
        Assert.True(anim.stateTime > into || anim.stateTime < 0.05f && into > 0.45f);
        // The trigger is used up even though the state did not change, so it cannot fire later.
        Assert.False(anim.IsTriggerSet("Walk"));

        anim.SetTrigger("Attack");
        w.Advance(0.5);
        Assert.Equal("Attack", anim.currentState);
        // Compares the whole filtered list, so a second hit in the same attack would fail too. The
        // 7 is the value passed along with the event.
        Assert.Equal(new[] { "hit 7" }, calls.calls.Where(c => c.StartsWith("hit")));
        w.Advance(0.2);
        Assert.Equal("Idle", anim.currentState);  // a one-shot state moves on to its next
    }

    [Fact]
    public void A_float_below_its_threshold_takes_its_transition()
    {
        using var w = KitWorld.Start("Animation");
        var anim = w.Get<Animator>("Critter");
        // Set before Play, because a low speed would take the transition out of Walk at once.
        anim.SetFloat("Speed", 2);
        anim.Play("Walk");
        w.Advance(0.2);
        Assert.Equal("Walk", anim.currentState);
        anim.SetFloat("Speed", 0.05f);
        w.Frame();
        Assert.Equal("Idle", anim.currentState);
    }

    [Fact]
    public void A_door_clip_swings_its_hinge_open_eased_and_calls_its_event_at_the_end()
    {
        using var w = KitWorld.Start("Animation");
        var door = w.Get<Castaway.Platform.Animation.Animation>("Door");
        var hinge = w.Object("Door/Hinge").transform;
        Assert.True(door.Play("Open"));
        w.Advance(0.5);
        // Half a second in, the hinge is around half of its final 90 degrees, and the event at the
        // end must not have fired yet.
        Assert.InRange(hinge.localEulerAngles.Y, 40f, 50f);
        Assert.Empty(w.Get<KitCounter>("Door").calls);
        w.Advance(0.6);
        Assert.False(door.isPlaying);
        Assert.Equal(90f, hinge.localEulerAngles.Y, 1);
        Assert.Equal(new[] { "opened" }, w.Get<KitCounter>("Door").calls);

        // Backwards closes it again.
        door.speed = -1;
        door.Play("Open");
        w.Advance(1.1);
        // Measured as a difference of angles, since a closed hinge may read as just under 360
        // instead of 0.
        Assert.Equal(0f, Mathf.DeltaAngle(0, hinge.localEulerAngles.Y), 1);
        // A clip name the door does not have is refused with false, not an exception.
        Assert.False(door.Play("Slam"));
    }

    [Fact]
    public void A_cut_scene_flies_the_camera_shows_its_objects_fires_signals_and_says_when_it_stops()
    {
        using var w = KitWorld.Start("Animation");
        var cut = w.Get<Timeline>("Cut");
        var cam = w.Object("CutCam").transform;
        var director = w.Get<KitCounter>("Director");
        int stoppedEvents = 0;
        cut.stopped += _ => stoppedEvents++;
        Assert.Equal(PlayState.Paused, cut.state);

        w.Object("Cut").SetActive(true);  // shown: it plays
        w.Frame();
        Assert.Equal(PlayState.Playing, cut.state);
        Assert.False(w.Object("Flag").activeSelf);

        w.AdvanceUntil(() => cut.time >= 2.0, 3);
        Assert.InRange(Vector3.Distance(cam.position, new Vector3(10, 5, 0)), 0f, 0.2f);
        // The target is at the origin, so the direction to it is the negated camera position.
        var toFocus = Vector3.Normalize(-cam.position);
        Assert.True(Vector3.Dot(cam.forward, toFocus) > 0.999f, "the camera looks at its target");
        Assert.True(w.Object("Flag").activeSelf);
        Assert.Equal(new[] { "signal" }, director.calls);

        w.Advance(2.1);
        Assert.Equal(PlayState.Paused, cut.state);
        // Running out leaves the time at the end, unlike Stop, which the next test expects to go
        // back to 0.
        Assert.Equal(4.0, cut.time, 3);
        Assert.False(w.Object("Flag").activeSelf);
        Assert.InRange(Vector3.Distance(cam.position, new Vector3(0, 5, 10)), 0f, 0.01f);
        Assert.Equal(new[] { "signal", "done" }, director.calls);
        Assert.Equal(1, stoppedEvents);
        Assert.Equal(4.0, cut.duration);
    }

    [Fact]
    public void Stopping_a_cut_scene_early_rewinds_and_tells_the_listeners_once()
    {
        using var w = KitWorld.Start("Animation");
        var cut = w.Get<Timeline>("Cut");
        w.Object("Cut").SetActive(true);
        w.Advance(1);
        cut.Stop();
        // The second call must do nothing: the list below allows a single "done". It holds no
        // "signal" either, because the stop comes before the signal is due.
        cut.Stop();
        w.Advance(1);
        Assert.Equal(0.0, cut.time);
        Assert.Equal(new[] { "done" }, w.Get<KitCounter>("Director").calls);
    }
}
