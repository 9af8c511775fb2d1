using System.Numerics;
using Castaway.Platform;

namespace Castaway.Platform.Tests;

/// <summary>
/// A runtime on a manual clock at 60 frames a second, stepped frame by frame, with input given the
/// way a player gives it: the common ground of the test harnesses.
/// </summary>
public abstract class SteppedRuntime
{
    public const float FrameTime = 1f / 60f;

    public ManualClock Clock { get; } = new();
    public Runtime Runtime { get; protected set; } = null!;

    public void Frame()
    {
        Clock.Advance(FrameTime);
        Runtime.Tick();
        AfterFrame();
    }

    /// <summary>What a harness does at the end of each frame it steps (waiting for a worker, say).</summary>
    protected virtual void AfterFrame() { }

    /// <summary>Runs frames until the given seconds of unscaled time have passed.</summary>
    public void Advance(double seconds)
    {
        int frames = (int)Math.Round(seconds / FrameTime);
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs frames until the condition holds, at most the given seconds; false if it never did.</summary>
    public bool AdvanceUntil(Func<bool> condition, double maxSeconds)
    {
        int frames = (int)Math.Round(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>
    /// Runs frames until the condition holds, bounded by wall-clock time rather than game time: for what
    /// waits on another thread (the ad configuration's fetch, the ad networks' worker), which a manual
    /// clock runs far ahead of on a loaded machine. At least <paramref name="minGameSeconds"/> of game time
    /// pass too before it gives up, for what the game then retries on its own clock, which frames slowed by
    /// a loaded machine may not reach in the wall-clock time. False if both times passed first.
    /// </summary>
    public bool AdvanceUntilInRealTime(Func<bool> condition, double wallSeconds, double minGameSeconds = 0)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        double until = Runtime.Time.unscaledTime + minGameSeconds;
        while (watch.Elapsed.TotalSeconds < wallSeconds || Runtime.Time.unscaledTime < until)
        {
            if (condition()) return true;
            Frame();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>A mouse click as a player makes it at a window point: press in one frame, release in the next.</summary>
    public void ClickAt(Vector2 p)
    {
        Runtime.Input.mousePosition = p;
        Runtime.Input.SetMouseButton(true);
        Frame();
        Runtime.Input.SetMouseButton(false);
        Frame();
    }

    public void PressKey(Key key)
    {
        Runtime.Input.SetKey(key, true);
        Frame();
        Runtime.Input.SetKey(key, false);
        Frame();
    }

    /// <summary>A pad button pressed as a player presses it: down in one frame, up in the next.</summary>
    public void PressPad(PadButton button)
    {
        Runtime.Input.SetPadButton(button, true);
        Frame();
        Runtime.Input.SetPadButton(button, false);
        Frame();
    }

    /// <summary>A key or a pad button, whichever it is, pressed and let go.</summary>
    public void Press(object keyOrButton)
    {
        if (keyOrButton is Key key) PressKey(key); else PressPad((PadButton)keyOrButton);
    }

    public void Type(string text)
    {
        foreach (var c in text) Runtime.Input.Type(c);
        Frame();
    }
}
