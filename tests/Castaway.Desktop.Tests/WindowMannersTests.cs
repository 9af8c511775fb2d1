/*
 * Starts the real game on virtual X displays, acts on its window from outside with xdotool and
 * close requests, and checks the log, the screenshots and the stored preferences. A test opens a
 * VirtualDisplay, starts the game on it, waits for a log line before touching the window, and ends
 * with the game's exit code. Where a setting has to outlive a run, the test starts the game twice
 * on one data folder, with a new display for the second start, so only prefs.json can carry it
 * over.
 */
using System.Text.Json;
using Xunit;

namespace Castaway.Desktop.Tests;

/// <summary>
/// The window as a desktop player meets it: its size and place, fullscreen, clicks of any length and closing
/// it. Each test drives a display of its own from this process (Xlib is not made for several threads at
/// once), so they are kept in this one class, whose tests take turns.
/// </summary>
public class WindowMannersTests
{
    /// <summary>
    /// The limit for the first log line of a game that has just been started; later steps use
    /// shorter limits of their own.
    /// </summary>
    private static readonly TimeSpan StartUp = TimeSpan.FromSeconds(30);

    /// <summary>
    /// DISPLAY ties the game to the test's own X server. Declare the display before the game: using
    /// declarations are disposed in reverse order, so the game goes first, while its server is
    /// still up.
    /// </summary>
    private static RunningGame StartOn(VirtualDisplay display, string dataDir, params string[] args) =>
        GameProcess.Start(args, dataDir: dataDir, environment: new Dictionary<string, string?> { ["DISPLAY"] = display.Name });

    /// <summary>
    /// For values that must be there: a null from TryStoredInt becomes a failed test that names the
    /// key.
    /// </summary>
    private static int StoredInt(string dataDir, string key) =>
        TryStoredInt(dataDir, key) ?? throw new Xunit.Sdk.XunitException($"the store holds no whole number {key}");

    /// <summary>
    /// Null when there is no file yet, no such key, or a number with a fraction or outside the
    /// range of int. That lets a test poll for a value before the game has first written the store.
    /// </summary>
    private static int? TryStoredInt(string dataDir, string key)
    {
        var path = Path.Combine(dataDir, "prefs.json");
        if (!File.Exists(path)) return null;
        using var prefs = JsonDocument.Parse(File.ReadAllText(path));
        return prefs.RootElement.TryGetProperty(key, out var v) && v.TryGetInt32(out var i) ? i : null;
    }

    /// <summary>Whether the window's pixel under PLAY is the button's green.</summary>
    private static bool ShowsPlay(Png png)
    {
        var at = XTool.PlayButton(png.Width, png.Height);
        var (r, g, b) = png[(int)at.X, (int)at.Y + 20];
        // Green must lead both red and blue by more than 40, so a bright grey or white does not
        // pass: (60, 180, 70) does, (200, 220, 210) does not.
        return g > r + 40 && g > b + 40;
    }

    /// <summary>
    /// The three screens cover a width equal to the minimum of 800, a width below it, and one with
    /// room for the full 1280x720. On 640x480 the checks together leave only a width of 640 at x 0,
    /// with a height from 450 to 480.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(640, 480)]
    [InlineData(1600, 900)]
    public void The_window_opens_inside_the_screen_and_shows_the_whole_menu(int screenW, int screenH)
    {
        using var display = new VirtualDisplay($"-screen 0 {screenW}x{screenH}x24");
        var dir = GameProcess.NewDataDir();
        var shot = Path.Combine(dir, "menu.png");
        // The picture is taken at 1.5 s and the game quits by itself at 2 s, so the file is
        // complete once the process has ended.
        using var game = StartOn(display, dir, "--mute", "--fixed-step", "--scene", "MainMenu", "--screenshot", shot, "--screenshot-at", "1.5", "--quit-after", "2");
        var run = game.Wait(TimeSpan.FromSeconds(60));
        Assert.True(run.ExitCode == 0, run.ToString());

        // The size and place come from the game's own log line, as the window is already gone by
        // now.
        var (w, h, x, y) = XTool.OpenedAt(run.LogText) ?? throw new Xunit.Sdk.XunitException("no window line in the log\n" + run);
        Assert.True(x >= 0 && y >= 0 && x + w <= screenW && y + h <= screenH, $"{w}x{h} at {x},{y} is not inside {screenW}x{screenH}");
        // Never below the window's minimum, unless the screen itself is smaller.
        Assert.True(w >= Math.Min(800, screenW) && h >= Math.Min(450, screenH), $"{w}x{h} is below the minimum size");
        if (screenW >= 1600) Assert.Equal((1280, 720), (w, h));

        var png = Png.Load(shot);
        // The picture has to be exactly as large as the window; ShowsPlay then works out the
        // button's place from that size.
        Assert.Equal((w, h), (png.Width, png.Height));
        Assert.True(ShowsPlay(png), "the PLAY button is not where the menu lays it out in the screenshot");
    }

    [Fact]
    public void A_moved_and_resized_window_comes_back_there_at_the_next_start()
    {
        // Made outside the block below because both runs share it; the display is not shared.
        var dir = GameProcess.NewDataDir();
        using (var display = new VirtualDisplay())
        {
            using var game = StartOn(display, dir, "--mute", "--scene", "MainMenu");
            // Nothing can be moved before the window exists, and the game logs this line when it
            // opens it.
            Assert.True(game.WaitForLog("window ", StartUp), "the window did not open");
            long window = display.FindWindow("Castaway", TimeSpan.FromSeconds(10));
            XTool.Run(display, "windowsize", window.ToString(), "900", "520");
            // The move is sent after the resize, so a stored WindowX of 30 shows that the later of
            // the two changes has reached the store.
            XTool.Run(display, "windowmove", window.ToString(), "30", "40");
            // Written once the window has stayed put a moment, before any quit.
            Assert.True(Poll.Until(() => TryStoredInt(dir, "WindowX") == 30, TimeSpan.FromSeconds(10)),
                "the moved window was not written to the store while the game ran");
            display.RequestClose(window);
            var run = game.Wait(TimeSpan.FromSeconds(30));
            Assert.True(run.ExitCode == 0, run.ToString());
        }
        Assert.Equal((900, 520, 30, 40, 0),
            (StoredInt(dir, "WindowWidth"), StoredInt(dir, "WindowHeight"), StoredInt(dir, "WindowX"), StoredInt(dir, "WindowY"), StoredInt(dir, "WindowFullscreen")));

        // A fresh server knows nothing of the first window, so the size and place found below can
        // only come from the stored values.
        using var again = new VirtualDisplay();
        using var second = StartOn(again, dir, "--mute", "--fixed-step", "--scene", "MainMenu", "--quit-after", "1");
        var next = second.Wait(TimeSpan.FromSeconds(60));
        Assert.True(next.ExitCode == 0, next.ToString());
        Assert.Equal((900, 520, 30, 40), XTool.OpenedAt(next.LogText));
    }

    /// <summary>
    /// The screen is 1600x900. Centring 900x500 gives (1600-900)/2 = 350 and (900-500)/2 = 200;
    /// moving it back on gives 1600-900 = 700 and 900-500 = 400. A size of -3 by 0 is raised to the
    /// minimum of 800x450, and the places at both ends of int must not upset the sums. One unusable
    /// size value drops the other too: "wide" by 500 opens at 1280x720, not 500 high.
    /// </summary>
    [Theory]
    // Bigger than the screen: shrunk to it.
    [InlineData("5000", "4000", "10", "10", "1600x900 at 0,0")]
    // Off every monitor: centred on the screen, at the stored size.
    [InlineData("900", "500", "-20000", "99999", "900x500 at 350,200")]
    [InlineData("-3", "0", "2147483647", "-2147483648", "800x450 at 400,225")]
    // Half off the screen: moved onto it.
    [InlineData("900", "500", "1500", "800", "900x500 at 700,400")]
    // Not numbers: left out, so the size is chosen as for a first start and the place is kept.
    [InlineData("\"wide\"", "500", "100", "100", "1280x720 at 100,100")]
    [InlineData("900.5", "500", "{}", "[1]", "1280x720 at 160,90")]
    public void Hostile_stored_window_values_are_brought_back_onto_the_screen(string w, string h, string x, string y, string expected)
    {
        var dir = GameProcess.NewDataDir();
        // The values go into the JSON as they stand, so a case chooses the type as well as the
        // value: a quoted text, a fraction, an object or an array.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), $"{{\"WindowWidth\": {w}, \"WindowHeight\": {h}, \"WindowX\": {x}, \"WindowY\": {y}}}");
        using var display = new VirtualDisplay();
        using var game = StartOn(display, dir, "--mute", "--fixed-step", "--scene", "MainMenu", "--quit-after", "1.5");
        var run = game.Wait(TimeSpan.FromSeconds(60));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"window {expected} on a 1600x900 screen", run.LogText);
        // The store now holds where the window really was.
        var (ow, oh, ox, oy) = XTool.OpenedAt(run.LogText)!.Value;
        // StoredInt fails on anything but a whole number, so this also shows that the unusable
        // values have been replaced.
        Assert.Equal((ow, oh, ox, oy), (StoredInt(dir, "WindowWidth"), StoredInt(dir, "WindowHeight"), StoredInt(dir, "WindowX"), StoredInt(dir, "WindowY")));
    }

    /// <summary>
    /// The text "1" is refused like any other text and not read as the number 1, so the window
    /// still opens windowed.
    /// </summary>
    [Theory]
    [InlineData("2", "2")]
    [InlineData("\"1\"", "a text")]
    [InlineData("true", "true")]
    public void A_stored_fullscreen_that_is_neither_0_nor_1_is_said_once_and_the_value_used_is_written_back(string stored, string said)
    {
        var dir = GameProcess.NewDataDir();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), $"{{\"WindowFullscreen\": {stored}}}");
        // Joins all the error lines that name the key, so comparing with a single line also proves
        // that the warning came only once, and comparing with an empty text proves that it did not
        // come.
        string Warned(GameRun r) => string.Join("\n", r.Stderr.Split('\n').Where(l => l.Contains("WindowFullscreen")));
        using (var display = new VirtualDisplay())
        {
            using var game = StartOn(display, dir, "--mute", "--fixed-step", "--scene", "MainMenu", "--quit-after", "1");
            var run = game.Wait(TimeSpan.FromSeconds(60));
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Equal($"warning: the stored WindowFullscreen is {said}, neither 0 nor 1; the window opens windowed and 0 is stored in its place", Warned(run));
            Assert.DoesNotContain("fullscreen on", run.LogText);
        }
        Assert.Equal(0, StoredInt(dir, "WindowFullscreen"));

        // The same data folder again: the store now holds 0, so this start has nothing to warn
        // about.
        using var again = new VirtualDisplay();
        using var second = StartOn(again, dir, "--mute", "--fixed-step", "--scene", "MainMenu", "--quit-after", "1");
        var next = second.Wait(TimeSpan.FromSeconds(60));
        Assert.True(next.ExitCode == 0, next.ToString());
        Assert.Equal("", Warned(next));
    }

    [Fact]
    public void F11_and_alt_enter_switch_fullscreen_and_the_choice_is_kept_with_the_windowed_size()
    {
        var dir = GameProcess.NewDataDir();
        var shot = Path.Combine(dir, "fullscreen.png");
        // As wide as the smallest window but higher, so windowed (800x450) and fullscreen
        // (800x600) differ in height and cannot be mistaken for each other.
        const string Screen = "-screen 0 800x600x24";
        (int w, int h, int x, int y) windowed;
        using (var display = new VirtualDisplay(Screen))
        {
            // There is no quit time, as the test closes the window itself. The picture at 6 s is
            // meant to show fullscreen, so the key press below has to take effect before then.
            using var game = StartOn(display, dir, "--mute", "--scene", "MainMenu", "--screenshot", shot, "--screenshot-at", "6");
            Assert.True(game.WaitForLog("window ", StartUp), "the window did not open");
            long window = display.FindWindow("Castaway", TimeSpan.FromSeconds(10));
            windowed = XTool.Geometry(display, window);
            Assert.Equal((800, 450), (windowed.w, windowed.h));
            XTool.Run(display, "mousemove", "--window", window.ToString(), "400", "10");
            // Only an X server runs on this display, with no window manager to hand out the focus,
            // so the test gives it; --sync waits until the window has it. Without the focus the
            // key press would not reach the game.
            XTool.Run(display, "windowfocus", "--sync", window.ToString());
            XTool.Run(display, "key", "F11");
            Assert.True(game.WaitForLog("fullscreen on", TimeSpan.FromSeconds(10)), "F11 did not go fullscreen");
            // Polled, because the log line may come before the X server has finished changing the
            // window.
            Assert.True(Poll.Until(() => XTool.Geometry(display, window) == (800, 600, 0, 0), TimeSpan.FromSeconds(5)),
                $"fullscreen should cover the screen, the window is {XTool.Geometry(display, window)}");
            Assert.True(game.WaitForLog("screenshot saved", TimeSpan.FromSeconds(20)), "no screenshot");
            display.RequestClose(window);
            var run = game.Wait(TimeSpan.FromSeconds(30));
            Assert.True(run.ExitCode == 0, run.ToString());
        }
        // Read after the game has ended. The store is then checked for 450 and not 600: going
        // fullscreen must not overwrite the windowed height.
        var png = Png.Load(shot);
        Assert.Equal((800, 600), (png.Width, png.Height));
        Assert.True(ShowsPlay(png), "the fullscreen picture is not the menu laid out over the whole screen");
        // Fullscreen is kept, and so is the window to come back to.
        Assert.Equal((1, 800, 450), (StoredInt(dir, "WindowFullscreen"), StoredInt(dir, "WindowWidth"), StoredInt(dir, "WindowHeight")));

        using var again = new VirtualDisplay(Screen);
        using var second = StartOn(again, dir, "--mute", "--scene", "MainMenu");
        // No key has been pressed in this run, so fullscreen can only come from the stored 1.
        Assert.True(second.WaitForLog("fullscreen on", StartUp), "the next start was not fullscreen");
        long w2 = again.FindWindow("Castaway", TimeSpan.FromSeconds(10));
        Assert.True(Poll.Until(() => XTool.Geometry(again, w2) == (800, 600, 0, 0), TimeSpan.FromSeconds(5)), $"the window is {XTool.Geometry(again, w2)}");
        XTool.Run(again, "mousemove", "--window", w2.ToString(), "400", "10");
        XTool.Run(again, "windowfocus", "--sync", w2.ToString());
        XTool.Run(again, "key", "alt+Return");
        Assert.True(second.WaitForLog("fullscreen off", TimeSpan.FromSeconds(10)), "Alt+Enter did not leave fullscreen");
        // Compares the place as well as the size with what the first run measured before F11.
        Assert.True(Poll.Until(() => XTool.Geometry(again, w2) == windowed, TimeSpan.FromSeconds(5)),
            $"the window should be back at {windowed}, it is {XTool.Geometry(again, w2)}");
        again.RequestClose(w2);
        var last = second.Wait(TimeSpan.FromSeconds(30));
        Assert.True(last.ExitCode == 0, last.ToString());
        Assert.Equal(0, StoredInt(dir, "WindowFullscreen"));
    }

    /// <summary>
    /// True holds the button for 100 ms, long enough to span several frames; false sends press and
    /// release at once, which the game must not lose even when both arrive within one frame.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_real_click_on_play_opens_the_next_scene_however_quick(bool held)
    {
        using var display = new VirtualDisplay();
        using var game = StartOn(display, GameProcess.NewDataDir(), "--mute", "--scene", "MainMenu");
        Assert.True(game.WaitForLog("Scene \"MainMenu\" loaded", StartUp), "the menu did not open");
        long window = display.FindWindow("Castaway", TimeSpan.FromSeconds(10));
        // The window's place is not needed, since the pointer is moved relative to the window.
        var (w, h, _, _) = XTool.Geometry(display, window);
        var play = XTool.PlayButton(w, h);
        // The menu's first frames are drawn before it takes clicks.
        Thread.Sleep(1500);
        XTool.Run(display, "mousemove", "--window", window.ToString(), ((int)play.X).ToString(), ((int)play.Y).ToString());
        Thread.Sleep(200);
        if (held)
        {
            XTool.Run(display, "mousedown", "1");
            Thread.Sleep(100);
            XTool.Run(display, "mouseup", "1");
        }
        // One request to the X server: the press and the release reach the window together.
        else XTool.Run(display, "click", "1");
        // The log line of the next scene is the proof that the click worked: the button must have
        // been pressed, not merely hovered over.
        Assert.True(game.WaitForLog("Scene \"Loading\" loaded", TimeSpan.FromSeconds(10)), "the click on PLAY did nothing");
        display.RequestClose(window);
        Assert.Equal(0, game.Wait(TimeSpan.FromSeconds(30)).ExitCode);
    }

    [Fact]
    public void Closing_the_window_runs_the_quit_saves_and_exits_0()
    {
        using var display = new VirtualDisplay();
        // Started without a scene, so the game goes through its normal opening, and without a data
        // folder of the test's own, as nothing is read from the store here.
        using var game = GameProcess.Start(new[] { "--mute" }, environment: new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        // Waits for analytics and not just for the window, because the save checked at the end is
        // that of the analytics flags.
        Assert.True(game.WaitForLog("Analytics initialised", TimeSpan.FromSeconds(30)), "the game did not start");
        long window = display.FindWindow("Castaway", TimeSpan.FromSeconds(10));
        // FindWindow gives 0 when its time runs out; this stops the test here instead of sending a
        // close request to no window.
        Assert.NotEqual(0, window);
        display.RequestClose(window);
        var run = game.Wait(TimeSpan.FromSeconds(30));
        Assert.True(run.ExitCode == 0, run.ToString());
        var log = run.LogText;
        // The position is kept so that the save is looked for only in the log after it; a save
        // logged before the close would prove nothing about quitting.
        int closed = log.IndexOf("the window was closed", StringComparison.Ordinal);
        Assert.True(closed >= 0, run.ToString());
        // The analytics flags are saved by the quit path, after the close.
        Assert.Contains("Game Analytics saved", log[closed..]);
    }
}
