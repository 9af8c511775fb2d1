using System.Diagnostics;

namespace Castaway.Desktop.Tests;

/// <summary>Waiting on another process: check a condition every few milliseconds until it holds or time runs out.</summary>
public static class Poll
{
    /// <summary>True as soon as the condition holds; false when it still does not once the time-out has passed.</summary>
    public static bool Until(Func<bool> condition, TimeSpan timeout, int everyMs = 50)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed >= timeout) return false;
            Thread.Sleep(everyMs);
        }
        return true;
    }
}
