/*
 * Repeats BeforeTick, a clock step, the runtime's tick and AfterTick until the session holds an
 * end code, then returns what the session's Finish gives, or its Crash when an error breaks the
 * loop.
 */
using System.Diagnostics;
using Castaway.Platform;

namespace Castaway.Desktop;

/// <summary>The game with no window and no sound, on a manual clock stepped 1/60 s a frame as fast as it goes.</summary>
public static class HeadlessHost
{
    public const double FrameTime = 1.0 / 60;

    public static int Run(Options options, List<ScriptStep>? steps, string contentDir, LogSink log)
    {
        var clock = new ManualClock();
        // Real time, used only for the closing line; the game's own time moves by the manual
        // clock.
        var wall = Stopwatch.StartNew();
        var session = Session.Create(options, steps, clock, null, contentDir, log);
        var runtime = session.Runtime;
        try
        {
            log.Info("running headless: no window, no sound");
            if (options.QuitAfter == null && steps == null && !options.Autoplay)
                log.Warning("headless with no --quit-after, --script or --autoplay: this run only ends when the game quits");
            if (options.CaptureFrame != null) log.Info($"frame capture {options.CaptureFrame} skipped: nothing is drawn when headless");
            // Looked at only between frames: an end code set partway through a frame still lets
            // that frame finish.
            while (session.EndCode == null)
            {
                session.BeforeTick();
                // Stepped before the tick, so 60 ticks cover one game second however long they
                // really take.
                clock.Advance(FrameTime);
                runtime.Tick();
                if (session.TakeScreenshotRequest() is { } path)
                    log.Info($"screenshot {path} skipped: nothing is drawn when headless");
                session.AfterTick();
            }
            return session.Finish($"{runtime.Time.frameCount} frames ({session.GameTime:0.0} s of game time) in {wall.Elapsed.TotalSeconds:0.0} s, headless");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return session.Crash(e);
        }
    }
}
