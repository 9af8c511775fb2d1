using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Desktop.Tests;

/// <summary>Real X input and window queries on a virtual display, through xdotool, and where the menu's buttons sit.</summary>
public static class XTool
{
    /// <summary>Runs xdotool with these arguments on the display and returns what it printed.</summary>
    public static string Run(VirtualDisplay display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool", args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display.Name;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {error}");
        return output;
    }

    /// <summary>The window's size and place as the X server has them.</summary>
    public static (int w, int h, int x, int y) Geometry(VirtualDisplay display, long window)
    {
        var text = Run(display, "getwindowgeometry", "--shell", window.ToString());
        int Get(string name) => int.Parse(Regex.Match(text, $"^{name}=(-?\\d+)", RegexOptions.Multiline).Groups[1].Value);
        return (Get("WIDTH"), Get("HEIGHT"), Get("X"), Get("Y"));
    }

    /// <summary>The "window WxH at X,Y" line the game logs as it opens, from the last run the log holds.</summary>
    public static (int w, int h, int x, int y)? OpenedAt(string log)
    {
        var m = Regex.Matches(log, @"window (\d+)x(\d+) at (-?\d+),(-?\d+)").LastOrDefault();
        return m != null ? (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value)) : null;
    }

    /// <summary>Where in a window of this size a click on the main menu's PLAY button lands, from the real scene.</summary>
    public static Vector2 PlayButton(int width, int height)
    {
        var content = GameBoot.FindContentDir(AppContext.BaseDirectory);
        var clock = new ManualClock();
        using var turn = new InProcessGame();
        var runtime = GameBoot.Create(content, GameProcess.NewDataDir(), clock, logToStdErr: false);
        try
        {
            GameBoot.Start(runtime, "MainMenu");
            runtime.UI.ScreenSize = new Vector2(width, height);
            for (int i = 0; i < 60; i++) { clock.Advance(1.0 / 60); runtime.Tick(); }
            var play = UIDriver.Resolve(runtime, "MainMenuHandler.PlayButton") ?? throw new InvalidOperationException("no PLAY button");
            return UIDriver.AimPoint(runtime, play) ?? throw new InvalidOperationException("PLAY is not laid out");
        }
        finally { runtime.Dispose(); }
    }
}
