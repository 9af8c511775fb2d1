using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Desktop.Tests;

/// <summary>Scripts played against the real main menu on a manual clock, in this process.</summary>
public class ScriptRunnerTests
{
    private static (Runtime runtime, ScriptRunner script) Play(string text, double seconds)
    {
        var clock = new ManualClock();
        var runtime = GameBoot.Create(GameBoot.FindContentDir(AppContext.BaseDirectory), GameProcess.NewDataDir(), clock, logToStdErr: false);
        GameBoot.Start(runtime, "MainMenu");
        var script = new ScriptRunner(ScriptParser.Parse(text.Split('\n'), "test.txt"));
        for (int i = 0; i < seconds * 60; i++)
        {
            script.BeforeFrame(runtime);
            clock.Advance(1.0 / 60);
            runtime.Tick();
        }
        return (runtime, script);
    }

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
            Assert.Equal(new[] { "line 1: Nowhere" }, script.Missing);
            Assert.True(Shown(runtime, "SettingsPanel"));
        }
        finally { runtime.Dispose(); }
    }
}
