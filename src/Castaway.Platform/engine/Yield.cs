namespace Castaway.Platform;

/// <summary>Something a routine can yield to wait on.</summary>
public interface IYieldInstruction
{
    /// <summary>Called once a frame with the frame's scaled and unscaled time; true keeps the routine waiting.</summary>
    bool KeepWaiting(float deltaTime, float unscaledDeltaTime);
}

/// <summary>Waits a number of seconds of scaled game time.</summary>
public sealed class WaitForSeconds : IYieldInstruction
{
    private readonly float _seconds;
    private float _elapsed;
    private bool _started;
    public WaitForSeconds(float seconds) { _seconds = seconds; }

    public bool KeepWaiting(float deltaTime, float unscaledDeltaTime)
    {
        // The frame that started the wait does not count towards it.
        if (!_started) { _started = true; return _seconds > 0; }
        _elapsed += deltaTime;
        return _elapsed < _seconds - Scheduler.Epsilon;
    }
}

/// <summary>Waits a number of seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime : IYieldInstruction
{
    private readonly float _seconds;
    private float _elapsed;
    private bool _started;
    public WaitForSecondsRealtime(float seconds) { _seconds = seconds; }

    public bool KeepWaiting(float deltaTime, float unscaledDeltaTime)
    {
        if (!_started) { _started = true; return _seconds > 0; }
        _elapsed += unscaledDeltaTime;
        return _elapsed < _seconds - Scheduler.Epsilon;
    }
}

public sealed class WaitUntil : IYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) { _condition = condition; }
    public bool KeepWaiting(float d, float u) => !_condition();
}

public sealed class WaitWhile : IYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) { _condition = condition; }
    public bool KeepWaiting(float d, float u) => _condition();
}
