using Castaway.Platform;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Menus;

/// <summary>The settings walked by keys and pad: tabs, switches and sliders; and where a question's walk starts.</summary>
public class SettingsWalkTests
{
    private static string? Focused(TestGame game) => game.Runtime.UI.Focused?.gameObject.name;

    [Theory]
    [InlineData("menu")]
    [InlineData("pause")]
    public void Tabs_switches_and_sliders_are_walked_and_left_and_right_move_a_slider_in_tenths(string where)
    {
        using var game = where == "menu" ? TestGame.Start("MainMenu") : TestGame.StartLevel(0);
        if (where == "menu")
        {
            game.Click("MainMenuHandler.SettingsButton");
            game.Advance(0.4);
        }
        else
        {
            game.Advance(GamePlayHandler.instance!.CamLength + 4.5);
            game.PressPad(PadButton.Start);
            Assert.True(UIManager.instance!.pausePanel!.activeSelf);
            game.PressKey(Key.Down);
            Assert.Equal("ResumeBtn", Focused(game));
            game.PressKey(Key.Down);
            Assert.Equal("SettingsBtn", Focused(game));
            game.PressPad(PadButton.South);
            Assert.True(UIManager.instance.Settings!.IsOpen);
        }
        var sound = SoundManager.Instance!;
        var settings = PlayerSettings.instance!;

        // The walk starts on the first tab (over the pause panel it is on show already: the pad opened the settings).
        if (where == "menu") game.PressPad(PadButton.DpadDown);
        Assert.Equal("SoundTab", Focused(game));
        game.Press(Key.Down);
        Assert.Equal("MusicButton", Focused(game));
        game.Press(PadButton.DpadRight);
        Assert.Equal("MusicSlider", Focused(game));
        Assert.IsType<Slider>(game.Runtime.UI.Focused);
        Assert.Null(game.Runtime.UI.FocusedButton);
        Assert.Equal(1f, sound.MusicChannel.volume, 3);
        game.Press(PadButton.DpadLeft);
        game.Press(Key.Left);
        Assert.Equal(0.8f, sound.MusicChannel.volume, 3);
        Assert.Equal("MusicSlider", Focused(game));
        // Up and down still walk from a slider: to the effects row and its volume.
        game.Press(Key.Down);
        Assert.Equal("EffectsSlider", Focused(game));
        // A value the mouse left between two steps goes to the next step that way.
        ((Slider)game.Runtime.UI.Focused!).value = 0.25f;
        game.Press(Key.Right);
        Assert.Equal(0.3f, sound.EffectsChannel.volume, 3);
        for (int i = 0; i < 12; i++) game.Press(PadButton.DpadRight);
        Assert.Equal(1f, sound.EffectsChannel.volume, 3);
        game.Press(Key.Down);
        Assert.Equal("PrivacyChoicesButton", Focused(game));

        // Up the switches to the tabs (the middle one is the nearest above), and Enter turns to its page.
        game.Press(Key.Up);
        Assert.Equal("EffectsButton", Focused(game));
        game.Press(Key.Up);
        Assert.Equal("MusicButton", Focused(game));
        game.Press(PadButton.DpadUp);
        Assert.Equal("ControlsTab", Focused(game));
        game.Press(Key.Enter);
        Assert.True(game.At(game.Runtime.UI.Focused!.transform.parent!.parent!.gameObject.path + "/ControlsPage").activeSelf);
        game.Press(PadButton.DpadDown);
        Assert.Equal("LookSlider", Focused(game));
        ((Slider)game.Runtime.UI.Focused!).value = 0.5f;
        Assert.Equal(0.5f, settings.SensitivityShare, 2);
        game.Press(PadButton.DpadRight);
        Assert.Equal(0.6f, settings.SensitivityShare, 2);
        game.Press(Key.Down);
        Assert.Equal("InvertButton", Focused(game));
        bool inverted = settings.InvertLook;
        game.PressPad(PadButton.South);
        Assert.Equal(!inverted, settings.InvertLook);
    }

    // A question's walk starts on the answer that loses nothing, not on the biggest or the first button.
    [Fact]
    public void The_exit_question_starts_on_stay_and_the_failed_panel_on_retry()
    {
        using (var menu = TestGame.Start("MainMenu"))
        {
            menu.PressKey(Key.Escape);
            menu.Advance(0.4);
            Assert.True(menu.At("Canvas/ExitPanel").activeSelf);
            menu.PressKey(Key.Down);
            Assert.Equal("StayButton", Focused(menu));
            menu.PressKey(Key.Enter);
            Assert.False(menu.At("Canvas/ExitPanel").activeSelf);
            Assert.Equal("MainMenu", menu.ActiveScene);
        }

        using var game = TestGame.StartLevel(0);
        game.Advance(GamePlayHandler.instance!.CamLength + 4.5);
        TimerScript.instance!.timeLeft = 1;
        Assert.True(game.AdvanceUntil(() => game.IsClickable("NoBtn"), 3));
        game.Click("NoBtn");
        Assert.True(game.AdvanceUntil(() => game.IsClickable("RestartBtn") && game.IsClickable("MainMenuBtn"), 5));
        game.Advance(1);
        game.PressPad(PadButton.DpadDown);
        Assert.Equal("RestartBtn", Focused(game));
        Assert.Equal("LevelFailPanel", game.Runtime.UI.Focused!.transform.parent!.parent!.gameObject.name);
    }
}
