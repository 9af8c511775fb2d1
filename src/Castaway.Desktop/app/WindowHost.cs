using System.Diagnostics;
using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Services;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Castaway.Desktop;

/// <summary>The game in a window: real clock, keyboard and mouse in, pictures and sound out.</summary>
public static class WindowHost
{
    public static int Run(Options options, List<ScriptStep>? steps, string contentDir, LogSink log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Hidden until it is placed: it should not be seen jumping from where it opened to where it belongs.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(WindowPlacement.PreferredWidth, WindowPlacement.PreferredHeight, "Castaway");
        if (!Raylib.IsWindowReady())
        {
            log.FileOnly(LogLevel.Error, "the window could not be opened");
            LogSink.Say("castaway: the window could not be opened (is the display working?); --headless runs without one");
            return 2;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        AppIcon.SetOnWindow();
        string? glfwMissing = RaylibGlfw.Resolve();

        RaylibAudio? audio = options.Mute ? null : RaylibAudio.Open();
        // On the fixed step the clock moves only when a frame is drawn, as it does headless.
        var fixedClock = options.FixedStep ? new ManualClock() : null;
        Session session;
        try { session = Session.Create(options, steps, fixedClock ?? (IClock)new RealClock(), audio, contentDir, log); }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
        if (glfwMissing != null) log.Warning($"window extras unavailable ({glfwMissing}): clicks quicker than a frame may be missed, the work area is taken as the whole monitor");
        else if (!RaylibGlfw.HookButtons()) log.Warning("the mouse button events could not be followed: clicks quicker than a frame may be missed");
        var world = new WorldRenderer(log);
        var ui = new UIRenderer(contentDir, log);
        // The layout measures by the fonts the window draws with (the built-in one when the game's are missing).
        session.Runtime.UI.Measure = ui.Measure;
        // An error from here on is the game's: it is written down, and the quit saves keep what was played.
        try { return Play(options, session, audio, world, ui); }
        catch (Exception e) when (e is not OutOfMemoryException) { return session.Crash(e); }
        finally
        {
            ui.Dispose();
            world.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static int Play(Options options, Session session, RaylibAudio? audio, WorldRenderer world, UIRenderer ui)
    {
        var runtime = session.Runtime;
        var log = runtime.Log;
        var fixedClock = runtime.Options.Clock as ManualClock;
        if (audio != null) audio.Log = log;
        else log.Info(options.Mute ? "sound is off (--mute)" : "no sound device: the game runs silent");
        runtime.SetService<IUrlOpener>(new SystemUrlOpener(log));
        if (fixedClock != null) log.Info("fixed step: every drawn frame is 1/60 s of game time, however long it takes");
        var window = DesktopWindow.Open(runtime.Prefs, log);
        runtime.SetService<IGameWindow>(window);

        var feed = new InputFeed();
        var pad = new GamepadFeed();
        var cost = new FrameCost();
        // The frames just after a captured one draw nearly the same picture: their cost is the game's side of a
        // comparison with the bare replay of the capture (the captured frame itself pays for reading textures back).
        FrameCost? afterCapture = null;
        int afterCaptureLeft = 0;
        int fps = int.MinValue, monitorRate = -1;
        bool focused = true, minimised = false;
        bool closed = false;
        bool captured = options.CaptureFrame == null;

        while (session.EndCode == null)
        {
            if (Raylib.WindowShouldClose()) { closed = true; break; }
            // The monitor can change under the window (dragged across, or another mode set): read it now and then.
            if (runtime.Time.frameCount % 60 == 0)
            {
                // Unknown (0) where the display does not say, as under a virtual one: the game takes 60 then.
                int rate = Math.Max(0, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
                if (rate != monitorRate)
                    log.Info(rate > 0 ? $"the monitor shows {rate} frames a second" : "the monitor's refresh rate is not known");
                runtime.Time.monitorRefreshRate = monitorRate = rate;
            }
            if (runtime.Time.effectiveFrameRate != fps)
            {
                fps = runtime.Time.effectiveFrameRate;
                Raylib.SetTargetFPS(fps > 0 ? fps : 0);
                log.Info(fps > 0 ? $"frames a second held to {fps} in {runtime.ActiveSceneName}" : $"frames a second not held in {runtime.ActiveSceneName}");
            }
            bool nowMinimised = Raylib.IsWindowMinimized();
            if (nowMinimised != minimised)
            {
                minimised = nowMinimised;
                runtime.NotifyPause(minimised);
            }
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                runtime.NotifyFocus(focused);
            }

            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            runtime.UI.ScreenSize = new Vector2(w, h);
            long t0 = Stopwatch.GetTimestamp();
            feed.Feed(runtime);
            pad.Feed(runtime);
            if (feed.FullscreenAsked) window.SetFullscreen(!window.Fullscreen);
            window.Update();
            session.BeforeTick();
            fixedClock?.Advance(HeadlessHost.FrameTime);
            runtime.Tick();
            runtime.Audio.Update();
            feed.ApplyCursor(runtime);
            long t1 = Stopwatch.GetTimestamp();

            FrameRecorder? recorder = null;
            if (!captured && session.GameTime >= options.CaptureTime - 1e-6)
            {
                // This frame is written down as it is drawn, world and interface.
                captured = true;
                recorder = new FrameRecorder();
                world.Record(recorder);
                Draw2D.Sink = recorder;
            }
            Raylib.BeginDrawing();
            world.Draw(runtime, w, h);
            long t2 = Stopwatch.GetTimestamp();
            recorder?.Interface();
            ui.Draw(runtime);
            long t3 = Stopwatch.GetTimestamp();
            if (recorder != null)
            {
                Draw2D.Sink = null;
                world.Record(null);
            }
            Raylib.EndDrawing();
            long t4 = Stopwatch.GetTimestamp();
            cost.Add(t1 - t0, t2 - t1, t3 - t2, t4 - t3);
            if (afterCapture != null && afterCaptureLeft > 0)
            {
                if (afterCaptureLeft <= FramesAfterCapture) afterCapture.Add(t1 - t0, t2 - t1, t3 - t2, t4 - t3);
                if (--afterCaptureLeft == 0)
                    log.Info($"the {FramesAfterCapture} frames after the captured one: {afterCapture.PerSecond:0} a second; {afterCapture}");
            }
            if (recorder != null && Capture(recorder, options.CaptureFrame!, w, h, session.GameTime, log) is { } failed)
                session.Fail($"frame capture {LogText.Outside(options.CaptureFrame)} could not be saved: {failed}");
            if (recorder != null) { afterCapture = new FrameCost(); afterCaptureLeft = FramesAfterCapture + 5; }
            if (session.TakeScreenshotRequest() is { } path && Screenshot(path, log) is { } why)
                session.Fail($"screenshot {LogText.Outside(path)} could not be saved: {why}");
            session.AfterTick();
        }
        if (closed) log.Info("the window was closed");
        double wall = Raylib.GetTime();
        var closing = $"{runtime.Time.frameCount} frames in {wall:0.0} s ({(wall > 0 ? runtime.Time.frameCount / wall : 0):0} a second); {cost}";
        window.Save();
        return session.Finish(closing);
    }

    /// <summary>Average milliseconds a frame spends in each part, for the log at the end of a run.</summary>
    private const int FramesAfterCapture = 120;

    private sealed class FrameCost
    {
        private readonly long[] _sum = new long[4];
        private long _frames;

        /// <summary>Frames a second at the average frame's cost.</summary>
        public double PerSecond => _frames == 0 ? 0 : Stopwatch.Frequency * (double)_frames / (_sum[0] + _sum[1] + _sum[2] + _sum[3]);

        public void Add(long game, long world, long ui, long present)
        {
            _sum[0] += game; _sum[1] += world; _sum[2] += ui; _sum[3] += present;
            _frames++;
        }

        public override string ToString()
        {
            if (_frames == 0) return "no frames";
            double Ms(int i) => _sum[i] * 1000.0 / Stopwatch.Frequency / _frames;
            return $"a frame: game {Ms(0):0.0} ms, world {Ms(1):0.0} ms, interface {Ms(2):0.0} ms, present {Ms(3):0.0} ms";
        }
    }

    /// <summary>Writes the captured frame. Returns why it failed, or null.</summary>
    private static string? Capture(FrameRecorder recorder, string path, int w, int h, double time, LogSink log)
    {
        try
        {
            recorder.Write(path, w, h, time);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        log.Info($"frame at {time:0.00} s captured to {path}");
        return null;
    }

    /// <summary>Saves what the window shows now; call after EndDrawing so the UI is in it. Returns why it failed, or null.</summary>
    private static string? Screenshot(string path, LogSink log)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) return "the image could not be written there";
        log.Info($"screenshot saved to {path}");
        return null;
    }
}
