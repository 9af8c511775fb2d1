namespace Castaway.Platform;

/// <summary>Frame time of the running game. Scaled values follow <see cref="timeScale"/>.</summary>
public sealed class Time
{
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    /// <summary>Longest frame the game accepts; a longer stall is played as this.</summary>
    public float maximumDeltaTime = 1f / 3f;
    /// <summary>Frames a second the window loop aims for; -1 means as fast as the display allows.</summary>
    public int targetFrameRate = -1;
    /// <summary>
    /// The rate the window loop holds to when the player's display settings decide it (-1 for no cap);
    /// null leaves it to <see cref="targetFrameRate"/>.
    /// </summary>
    public int? frameRateCap;
    /// <summary>The refresh rate of the monitor the window is on, as the host reads it; 0 when it is not known (headless).</summary>
    public int monitorRefreshRate;

    /// <summary>What the window loop aims for now: the player's cap when there is one, else the game's target.</summary>
    public int effectiveFrameRate => frameRateCap ?? targetFrameRate;

    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    // Clocks add up in double: a float stops moving when a tiny scaled step meets a long play time.
    private double _time, _unscaledTime, _fixedTime;
    public float time { get => (float)_time; internal set => _time = value; }
    public float unscaledTime { get => (float)_unscaledTime; internal set => _unscaledTime = value; }
    public float fixedTime { get => (float)_fixedTime; internal set => _fixedTime = value; }

    internal void AdvanceFrame(float scaled, float unscaled)
    {
        _time += scaled;
        _unscaledTime += unscaled;
    }

    internal void AdvanceFixed(float step) => _fixedTime += step;
    public int frameCount { get; internal set; }
    public bool inFixedTimeStep { get; internal set; }
}

/// <summary>Where frame time comes from.</summary>
public interface IClock
{
    /// <summary>Seconds since some fixed start.</summary>
    double Now { get; }
}

public sealed class RealClock : IClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to: tests and the headless run.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) => Now += seconds;
}
