using System.Numerics;
using Raylib_cs;
using Castaway.Platform;

namespace Castaway.Desktop;

/// <summary>The game in a window: real clock, keyboard and mouse in, pictures and sound out.</summary>
public static class WindowHost
{
    public const int Width = 1280, Height = 720;

    public static int Run(Options options, List<ScriptStep>? steps, string contentDir)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "Castaway");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("castaway: the window could not be opened (is the display working?); --headless runs without one");
            return 2;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);

        RaylibAudio? audio = options.Mute ? null : RaylibAudio.Open();
        var session = Session.Create(options, steps, new RealClock(), audio, contentDir);
        var runtime = session.Runtime;
        var log = runtime.Log;
        if (audio != null) audio.Log = log;
        else log.Info(options.Mute ? "sound is off (--mute)" : "no sound device: the game runs silent");
        runtime.SetService<IUrlOpener>(new SystemUrlOpener(log));

        var world = new WorldRenderer(log);
        var ui = new UIRenderer(contentDir, log);
        var feed = new InputFeed();
        int fps = int.MinValue;
        bool focused = true;
        bool closed = false;

        while (session.EndCode == null)
        {
            if (Raylib.WindowShouldClose()) { closed = true; break; }
            if (runtime.Time.targetFrameRate != fps)
            {
                fps = runtime.Time.targetFrameRate;
                Raylib.SetTargetFPS(fps > 0 ? fps : 0);
            }
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                runtime.NotifyFocus(focused);
            }

            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            runtime.UI.ScreenSize = new Vector2(w, h);
            feed.Feed(runtime);
            session.BeforeTick();
            runtime.Tick();
            runtime.Audio.Update();
            feed.ApplyCursor(runtime);

            Raylib.BeginDrawing();
            world.Draw(runtime, w, h);
            ui.Draw(runtime);
            Raylib.EndDrawing();
            if (session.TakeScreenshotRequest() is { } path) Screenshot(path, log);
            session.AfterTick();
        }
        if (closed) log.Info("the window was closed");
        double wall = Raylib.GetTime();
        if (wall > 0) log.Info($"{runtime.Time.frameCount} frames in {wall:0.0} s ({runtime.Time.frameCount / wall:0} a second)");
        int code = session.Finish();
        ui.Dispose();
        world.Dispose();
        Raylib.CloseWindow();
        return code;
    }

    /// <summary>Saves what the window shows now; call after EndDrawing so the UI is in it.</summary>
    private static void Screenshot(string path, LogSink log)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"screenshot {path} not saved: {e.Message}");
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) log.Info($"screenshot saved to {path}");
        else log.Warning($"screenshot {path} not saved: the image could not be written");
    }
}
