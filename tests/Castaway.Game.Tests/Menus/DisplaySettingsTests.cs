/*
 * Checks the frame-rate cap, the frame counter and the text size on the display tab, both in the
 * settings object and in what the runtime does with them. The cap is tested in a menu and in a
 * level against one table, since the two follow different rules. The rows are then worked by mouse
 * and by keyboard, with a restart between to show that the values were kept, and a last group
 * starts from prefs with unusable values. PlayerSettings.instance is read only while a game is
 * running.
 */
using Castaway.Platform;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Menus;

/// <summary>The display rows: the frame-rate cap as the window loop gets it, the frame counter and the text size, set by mouse and keys, kept and restored.</summary>
public class DisplaySettingsTests
{
    /// <summary>
    /// Two choices that are not frame rates themselves: one follows the monitor, the other removes
    /// the cap in levels.
    /// </summary>
    private const int Monitor = PlayerSettings.MonitorCap, Unlimited = PlayerSettings.Unlimited;

    // cap chosen, the monitor's rate (0 unknown), what a menu runs at, what a level runs at (-1 no cap)
    private static readonly (int cap, int monitor, int menu, int level)[] Caps =
    {
        (300, 144, 144, 300),     // the default: menus at the monitor's rate, levels at the game's cap
        (300, 0, 60, 300),        // an unknown monitor holds menus to 60
        (30, 144, 30, 30),        // a cap under the monitor's rate holds everywhere
        (60, 0, 60, 60),
        (144, 60, 60, 144),
        (Monitor, 75, 75, 75),
        (Monitor, 0, 60, 60),
        (Unlimited, 144, 144, -1),
        (Unlimited, 0, 60, -1),
    };

    /// <summary>
    /// Runs the whole table in the current scene. A menu gets the lower of the cap and the
    /// monitor's rate, with 60 in place of an unknown rate; a level gets the cap alone. With a cap
    /// of 144 on a 60 Hz monitor that is 60 in a menu and 144 in a level. Unlimited gives -1 in a
    /// level but is still held in a menu.
    /// </summary>
    private static void Check(TestGame game, bool inLevel)
    {
        var settings = PlayerSettings.instance!;
        foreach (var (cap, monitor, menu, level) in Caps)
        {
            settings.FrameCap = cap;
            game.Runtime.Time.monitorRefreshRate = monitor;
            // The rate is worked out while a frame runs, so one is needed after each change.
            game.Frame();
            Assert.True((inLevel ? level : menu) == game.Runtime.Time.effectiveFrameRate,
                $"cap {PlayerSettings.CapName(cap)} on a {monitor} Hz monitor in {game.ActiveScene}: {game.Runtime.Time.effectiveFrameRate}");
        }
    }

    [Fact]
    public void Menus_run_at_the_monitors_rate_or_the_cap_whichever_is_lower_and_levels_at_the_cap()
    {
        // The menu game is disposed before the level starts, so the two never run side by side.
        using (var menu = TestGame.Start("MainMenu"))
        {
            Check(menu, inLevel: false);
        }
        using (var level = TestGame.StartLevel(4))
        {
            level.Advance(1);
            Check(level, inLevel: true);
        }
    }

    [Fact]
    public void The_rows_set_cap_counter_and_text_size_by_mouse_keep_them_on_done_and_restore_them_next_start()
    {
        // Not a using declaration, because the variable is assigned again when the game restarts.
        var game = TestGame.Start("MainMenu");
        Assert.Equal(1f, game.Runtime.UI.TextScale);
        Assert.False(game.Runtime.UI.ShowFrameRate);
        game.Click("MainMenuHandler.SettingsButton");
        game.Click("SettingsHandler.DisplayTab");
        game.Advance(0.4);
        var rows = game.Find<DisplaySettingsRows>();
        Assert.Equal("300", rows.capValue!.text);
        Assert.Equal("100 %", rows.textValue!.text);

        // The choices run on from 300 to Monitor, Unlimited and then round to 30. Three steps
        // forward and two back end on Monitor, which is the value the rest of the test expects to
        // be stored.
        game.Click("DisplaySettingsRows.capNext");
        Assert.Equal("Monitor", rows.capValue.text);
        game.Click("DisplaySettingsRows.capNext");
        game.Click("DisplaySettingsRows.capNext");
        Assert.Equal("30", rows.capValue.text);    // round from the last to the first
        game.Click("DisplaySettingsRows.capPrev");
        Assert.Equal("Unlimited", rows.capValue.text);
        game.Click("DisplaySettingsRows.capPrev");
        Assert.Equal(Monitor, PlayerSettings.instance!.FrameCap);
        game.Click("DisplaySettingsRows.fpsButton");
        Assert.True(game.Runtime.UI.ShowFrameRate);
        Assert.True(rows.fpsOnImage!.activeSelf);
        game.Click("DisplaySettingsRows.textNext");
        game.Click("DisplaySettingsRows.textNext");
        Assert.Equal("150 %", rows.textValue.text);
        // The scale is the percentage divided by 100, so two steps from 100 through 125 to 150
        // give 1.5.
        Assert.Equal(1.5f, game.Runtime.UI.TextScale);
        // Applied at once, written when the panel closes.
        Assert.False(game.Prefs.HasKey(PlayerSettings.FrameCapKey));
        game.Click("DoneButton");
        // The cap is stored by its name, as the row shows it, and not as the number behind the
        // constant.
        Assert.Equal("Monitor", game.Prefs.GetString(PlayerSettings.FrameCapKey));
        Assert.Equal("True", game.Prefs.GetString(PlayerSettings.ShowFpsKey));
        Assert.Equal("150", game.Prefs.GetString(PlayerSettings.TextSizeKey));

        game = game.Restart("MainMenu");
        using (game)
        {
            game.Runtime.Time.monitorRefreshRate = 75;
            game.Frame();
            Assert.Equal(75, game.Runtime.Time.effectiveFrameRate);
            Assert.True(game.Runtime.UI.ShowFrameRate);
            Assert.Equal(1.5f, game.Runtime.UI.TextScale);
            game.Click("MainMenuHandler.SettingsButton");
            game.Click("SettingsHandler.DisplayTab");
            var shown = game.Find<DisplaySettingsRows>();
            // The label is what proves the restored choice: the default of 300 would also run this
            // menu at 75 on a 75 Hz monitor.
            Assert.Equal("Monitor", shown.capValue!.text);
            Assert.Equal("150 %", shown.textValue!.text);
            Assert.True(shown.fpsOnImage!.activeSelf);
        }
    }

    /// <summary>
    /// Each value is raw JSON with its own quotes. Some come close to valid ones, such as
    /// "Monitorx" or "-150", so matching only a part of the text would not do.
    /// </summary>
    [Theory]
    [InlineData("\"999\"", "\"maybe\"", "\"300\"")]
    [InlineData("\"<script>alert(1)</script>\"", "\"1\"", "\"-150\"")]
    [InlineData("\"Monitorx\"", "\"\"", "\"NaN\"")]
    public void A_stored_display_setting_the_game_does_not_offer_falls_back_to_its_default_with_a_log_line(string cap, string fps, string size)
    {
        using var game = TestGame.Start("MainMenu",
            TestGame.DataDirWithPrefs($"{{\"FrameRateCap\":{cap},\"ShowFps\":{fps},\"TextSize\":{size}}}"));
        var settings = PlayerSettings.instance!;
        Assert.Equal(PlayerSettings.DefaultFrameCap, settings.FrameCap);
        Assert.False(settings.ShowFps);
        Assert.Equal(100, settings.TextSize);
        Assert.Equal(1f, game.Runtime.UI.TextScale);
        // Each of the three entries needs a log line of its own, so one bad value cannot hide
        // another.
        Assert.Contains(game.Log.Lines, l => l.Contains("\"FrameRateCap\" holds"));
        Assert.Contains(game.Log.Lines, l => l.Contains("\"TextSize\" holds"));
        Assert.Contains(game.Log.Lines, l => l.Contains("\"ShowFps\" holds"));
    }

    [Fact]
    public void Each_row_is_reached_by_the_focus_walk_and_stepped_with_enter()
    {
        using var game = TestGame.Start("MainMenu");
        game.Click("MainMenuHandler.SettingsButton");
        game.Click("SettingsHandler.DisplayTab");
        game.Advance(0.4);
        var rows = game.Find<DisplaySettingsRows>();
        WalkTo(game, rows.textNext!);
        game.PressKey(Key.Enter);
        Assert.Equal(125, PlayerSettings.instance!.TextSize);
        game.PressKey(Key.Left);   // the value between the arrows takes no focus: Left goes to the other arrow
        Assert.Same(rows.textPrev, game.Runtime.UI.FocusedButton);
        // Two presses on the previous arrow without moving, so the focus has to stay on the button
        // after it is used.
        game.PressKey(Key.Enter);
        game.PressKey(Key.Enter);
        Assert.Equal(150, PlayerSettings.instance.TextSize);   // 125, 100, then round to 150
        WalkTo(game, rows.fpsButton!);
        game.PressKey(Key.Enter);
        Assert.True(PlayerSettings.instance.ShowFps);
        WalkTo(game, rows.capPrev!);
        game.PressKey(Key.Enter);
        // One step back from the default of 300 is 144.
        Assert.Equal(144, PlayerSettings.instance.FrameCap);
    }

    /// <summary>Arrow presses toward a button until the focus is on it, as a player would walk there.</summary>
    private static void WalkTo(TestGame game, Button target)
    {
        // The limit makes an unreachable button fail with both paths in the message, where an open
        // loop would hang.
        for (int i = 0; i < 12; i++)
        {
            // Brings the rectangles up to date before their centres are compared.
            game.Runtime.UI.Layout();
            var focused = game.Runtime.UI.FocusedButton;
            if (focused == target) return;
            // With no focus there is nothing to steer from, so a first Down gives it a place to
            // start.
            if (focused == null) { game.PressKey(Key.Down); continue; }
            var from = focused.GetComponent<UIRect>()!.screenRect.center;
            var to = target.GetComponent<UIRect>()!.screenRect.center;
            var d = to - from;
            // Goes to the right row first and moves sideways only when the centres are within 10
            // of each other in height. A target 40 lower and 200 to the right gets Down first,
            // then Right once the focus is on its row.
            game.PressKey(MathF.Abs(d.Y) > 10 ? (d.Y > 0 ? Key.Down : Key.Up) : (d.X > 0 ? Key.Right : Key.Left));
        }
        Assert.Fail($"the focus walk does not reach {target.gameObject.path}; it is on {game.Runtime.UI.FocusedButton?.gameObject.path}");
    }
}
