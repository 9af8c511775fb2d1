/*
 * Parses short text scripts of clicks, typing, pad presses and waits, plays them against a real
 * game runtime and checks what they press, what they report and when they end. Play builds the
 * runtime on a manual clock, steps it at 60 frames a second and hands it back with the runner, so
 * a test reads its result from both. The runtime then belongs to the test, which disposes it in a
 * finally block. How lines are read or refused is checked on ScriptParser alone, with no game
 * running.
 */
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Desktop.Tests;

/// <summary>Scripts played against the real main menu on a manual clock, in this process.</summary>
public sealed class ScriptRunnerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this is created before the
    /// test body runs and disposed after it, around the whole life of the runtime that Play makes.
    /// </summary>
    private readonly InProcessGame _turn = new();
    public void Dispose() => _turn.Dispose();

    /// <summary>
    /// Gives back a runtime that is still alive, because the tests look at its objects, log and
    /// input after the last frame; the caller must dispose it. The level is nullable because 0 is a
    /// real level: null means the main menu.
    /// </summary>
    private static (Runtime runtime, ScriptRunner script) Play(string text, double seconds, int? level = null)
    {
        var clock = new ManualClock();
        var runtime = GameBoot.Create(GameBoot.FindContentDir(AppContext.BaseDirectory), GameProcess.NewDataDir(), clock, logToStdErr: false);
        if (level is { } n) GameBoot.StartLevel(runtime, n, 0, 0);
        else GameBoot.Start(runtime, "MainMenu");
        var script = new ScriptRunner(ScriptParser.Parse(text.Split('\n'), "test.txt"), "test.txt");
        // The length is game time, not real time: 2.5 seconds are 150 frames, run as fast as the
        // machine allows. The loop does not stop when the script ends, so spare frames simply play
        // on.
        for (int i = 0; i < seconds * 60; i++)
        {
            // The script acts before the clock moves and the frame runs, so what it does is there
            // for that same frame to handle.
            script.BeforeFrame(runtime);
            clock.Advance(1.0 / 60);
            runtime.Tick();
        }
        return (runtime, script);
    }

    /// <summary>
    /// Looks at activeInHierarchy, so an object under a hidden parent counts as hidden. An unknown
    /// name makes First throw, so a renamed panel fails the test instead of passing as hidden.
    /// </summary>
    private static bool Shown(Runtime runtime, string name) =>
        runtime.AllObjects().First(o => o.name == name).activeInHierarchy;

    [Theory]
    // A button in plain view opens its panel.
    [InlineData("wait 0.5\nclick SettingsButton\nwait 0.5", true, false)]
    // With the name panel open the menu row is hidden: the same click reaches nothing.
    [InlineData("wait 0.5\nclick NameButton\nwait 0.5\nclick SettingsButton\nwait 0.5", false, true)]
    public void A_scripted_click_presses_only_what_a_mouse_would(string text, bool settingsOpen, bool nameOpen)
    {
        var (runtime, script) = Play(text, 2.5);
        try
        {
            Assert.True(script.Finished);
            // Holds for the hidden button too: it exists, so a click that cannot reach it is not
            // reported as a missing target.
            Assert.Empty(script.Missing);
            Assert.Equal(settingsOpen, Shown(runtime, "SettingsPanel"));
            Assert.Equal(nameOpen, Shown(runtime, "NamePanel"));
        }
        finally { runtime.Dispose(); }
    }

    [Fact]
    public void Typing_into_a_clicked_field_fills_it()
    {
        var (runtime, script) = Play("wait 0.5\nclick NameButton\nwait 0.5\nclick NameField\ntype Robin Crusoe\nwait 0.2", 2);
        try
        {
            Assert.True(script.Finished);
            var field = runtime.AllObjects().First(o => o.name == "NameField").GetComponent<InputField>()!;
            Assert.Equal("Robin Crusoe", field.text);
            // The runner must not have refused a click either; the right text alone would not show
            // that.
            Assert.DoesNotContain(runtime.Log.Lines, l => l.Contains("will not press"));
        }
        finally { runtime.Dispose(); }
    }

    [Fact]
    public void Missing_targets_are_collected_and_the_rest_still_runs()
    {
        var (runtime, script) = Play("click Nowhere\nwait 0.2\nclick SettingsButton\nwait 0.3", 1);
        try
        {
            // Script lines are counted from 1, and the click that found nothing is noted without
            // stopping the steps after it.
            Assert.Equal(new[] { "line 1: Nowhere" }, script.Missing);
            Assert.True(Shown(runtime, "SettingsPanel"));
        }
        finally { runtime.Dispose(); }
    }

    [Fact]
    public void A_scripted_pad_press_is_a_pad_button_held_for_one_frame()
    {
        var (runtime, script) = Play("wait 0.5\npad DpadDown\nwait 0.3", 1);
        try
        {
            Assert.True(script.Finished);
            Assert.Equal("PlayButton", runtime.UI.FocusedButton?.gameObject.name);
            // The press came about 0.5 s into a run of 1 s, so a button still down here would have
            // been held for many frames.
            Assert.False(runtime.Input.GetPadButton(PadButton.DpadDown), "let go after its frame");
            Assert.Equal(InputDevice.Pad, runtime.Input.lastDevice);
        }
        finally { runtime.Dispose(); }
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(new[] { "pad triangle" }, "test.txt"));
        Assert.Equal("test.txt:1: unknown pad button \"triangle\"", e.Message);
        // Numbers are refused as well, although Enum.TryParse by itself would accept "3" as a
        // value of an enum.
        Assert.Throws<ScriptException>(() => ScriptParser.Parse(new[] { "pad 3" }, "test.txt"));
    }

    /// <summary>
    /// The cases fix three rules: a wait with no time gets 30 seconds, the step's name is read in
    /// any case with tabs or extra spaces around its parts, and 0 is a valid time.
    /// </summary>
    [Theory]
    [InlineData("wait-scene MainMenu", "MainMenu", 30.0)]
    [InlineData("Wait-Scene\tGameplay1   12.5 ", "Gameplay1", 12.5)]
    [InlineData("wait-scene Loading 0", "Loading", 0.0)]
    public void A_scene_wait_reads_its_name_and_its_time_out(string line, string scene, double seconds)
    {
        var step = Assert.Single(ScriptParser.Parse(new[] { line }, "test.txt"));
        Assert.Equal((ScriptAction.WaitScene, scene, seconds), (step.Action, step.Argument, step.Seconds));
    }

    [Theory]
    [InlineData("wait-scene", "test.txt:2: wait-scene needs a scene name")]
    [InlineData("wait-scene   ", "test.txt:2: wait-scene needs a scene name")]
    [InlineData("wait-scene MainMenu soon", "test.txt:2: wait-scene wants seconds from 0 to 86400 (a day), not \"soon\"")]
    [InlineData("wait-scene MainMenu -1", "test.txt:2: wait-scene wants seconds from 0 to 86400")]
    [InlineData("wait-scene MainMenu 1e9", "test.txt:2: wait-scene wants seconds from 0 to 86400")]
    [InlineData("wait-scene Main Menu 5", "test.txt:2: wait-scene wants a scene name and at most a number of seconds, not \"Main Menu 5\"")]
    [InlineData("wait-for MainMenu", "test.txt:2: unknown step \"wait-for\" (wait, wait-scene, click,")]
    public void A_bad_scene_wait_names_file_and_line(string line, string message)
    {
        // The bad line comes second, after a good one, so the 2 in the expected messages shows
        // that the parser reports the line at fault and counts from 1.
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(new[] { "wait 1", line }, "test.txt"));
        Assert.StartsWith(message, e.Message);
    }

    [Theory]
    // Already there: the wait is over at once, even with no time to wait.
    [InlineData("wait 0.1\nwait-scene MainMenu 0\nclick SettingsButton\nwait 0.2", 1, true, null)]
    // Opened by the click the script made: the wait ends once the scene has changed.
    [InlineData("wait 0.3\nclick PlayButton\nwait-scene Loading 1\nwait 0.2", 1.5, true, null)]
    // Never opened: still waiting just before the time-out, failed just after it.
    [InlineData("wait-scene ModeSelection 1.5", 1.45, false, null)]
    [InlineData("wait-scene ModeSelection 1.5", 1.6, false,
        "test.txt:1: wait-scene ModeSelection: still not the active scene after 1.5 s of game time; the active scene is \"MainMenu\"")]
    // A name no scene file has fails at once, not after its time.
    [InlineData("wait 0.1\nwait-scene Nowhere 5", 0.5, false, "test.txt:2: wait-scene Nowhere: there is no such scene in ")]
    public void A_scene_wait_ends_when_the_scene_is_active_and_fails_when_its_time_runs_out(string text, double seconds, bool finished, string? failure)
    {
        // At 60 frames a second the 1.5 s time-out falls at frame 90; the two runs around it last
        // 87 and 96 frames.
        var (runtime, script) = Play(text, seconds);
        try
        {
            // A script that failed does not count as finished, and neither does one still waiting;
            // only the failure text tells those two apart.
            Assert.Equal(finished, script.Finished);
            Assert.Empty(script.Missing);
            if (failure == null) Assert.Null(script.Failure);
            else Assert.StartsWith(failure, script.Failure);
        }
        finally { runtime.Dispose(); }
    }

    // The steps the window host takes when another window gets the focus or the window is minimised:
    // the level is held behind its pause panel while the player is away and still is on coming back.
    [Theory]
    [InlineData("focus out", "focus in")]
    [InlineData("minimise on", "minimise off")]
    public void Leaving_a_level_by_script_pauses_it_and_coming_back_finds_it_paused(string leave, string back)
    {
        // The waits add up to 18 s, so 19 s leave a second to spare. The script must reach its end
        // although the level stands still, so its waits have to run on through the pause.
        var (runtime, script) = Play($"wait 12\n{leave}\nwait 5\n{back}\nwait 1", 19, level: 0);
        try
        {
            Assert.True(script.Finished);
            Assert.True(Shown(runtime, "pausePanel"));
            Assert.Equal(0f, runtime.Time.timeScale);
            Assert.True(GameManager.instance!.GamePaused);
        }
        finally { runtime.Dispose(); }
    }
}
