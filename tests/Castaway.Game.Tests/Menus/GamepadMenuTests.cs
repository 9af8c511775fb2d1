using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Menus;

/// <summary>The menus walked with the arrow keys and the d-pad, and the game played from the main menu on a gamepad alone.</summary>
public class GamepadMenuTests
{
    private static string? Focused(TestGame game) => game.Runtime.UI.FocusedButton?.gameObject.name;

    [Fact]
    public void The_main_menus_buttons_are_walked_as_they_are_laid_out()
    {
        using var game = TestGame.Start("MainMenu");
        (object input, string focus)[] walk =
        {
            (PadButton.DpadDown, "PlayButton"),   // shown first on the big button in the middle
            (Key.Down, "InfoButton"),             // the middle of the row below
            (PadButton.DpadRight, "MoreGamesButton"),
            (Key.Right, "RateUsButton"),
            (PadButton.DpadRight, "PrivacyButton"),
            (Key.Right, "PrivacyButton"),         // the end of the row
            (Key.Up, "PlayButton"),               // nearer than the top-right corner
            (PadButton.DpadUp, "NameButton"),     // the top-left corner is ahead of play, the top-right too far aside
            (Key.Down, "SettingsButton"),         // the row's first, under the name
            (PadButton.DpadUp, "NameButton"),
            (Key.Right, "ExitButton"),            // across the top
            (PadButton.DpadDown, "PrivacyButton"),
        };
        foreach (var (input, focus) in walk)
        {
            game.Press(input);
            Assert.True(focus == Focused(game), $"after {input}: {Focused(game)}, not {focus}");
        }
        Assert.Equal("MainMenu", game.ActiveScene);
    }

    [Fact]
    public void Enter_on_the_name_button_opens_the_field_which_keeps_its_arrows_and_enter_saves()
    {
        using var game = TestGame.Start("MainMenu");
        game.PressKey(Key.Up);
        game.PressKey(Key.Up);
        Assert.Equal("NameButton", Focused(game));
        game.PressKey(Key.Enter);
        // The Enter went to the button alone: not also to the field it gave the keyboard to (an empty
        // save would warn), nor to the menu's own Enter (play).
        Assert.True(game.At("Canvas/NamePanel").activeSelf);
        Assert.False(game.At("Canvas/NamePanel/WarningText").activeSelf);
        Assert.Equal("MainMenu", game.ActiveScene);
        var field = game.At<InputField>("Canvas/NamePanel/NameField");
        Assert.Same(field, game.Runtime.UI.FocusedField);
        Assert.Equal("SaveButton", Focused(game));

        game.Type("Ana");
        game.PressKey(Key.Left);
        game.PressKey(Key.Left);
        game.Type("n");
        Assert.Equal("Anna", field.text);
        Assert.Equal("SaveButton", Focused(game));
        game.PressKey(Key.Enter);
        Assert.False(game.At("Canvas/NamePanel").activeSelf);
        Assert.Equal("Anna", game.Document("GameData").GetProperty("PlayerName").GetString());
        Assert.Equal("PlayButton", Focused(game));
        Assert.Equal("MainMenu", game.ActiveScene);
    }

    [Fact]
    public void East_goes_back_and_start_goes_on_in_the_menus()
    {
        using var game = TestGame.Start("MainMenu");
        game.PressPad(PadButton.East);
        Assert.True(game.At("Canvas/ExitPanel").activeSelf);
        game.PressPad(PadButton.East);
        Assert.False(game.At("Canvas/ExitPanel").activeSelf);
        Assert.True(game.At("Canvas/MainPanel").activeSelf);
        game.PressPad(PadButton.Start);
        Assert.Equal("Loading", game.ActiveScene);
    }

    [Fact]
    public void A_gamepad_alone_walks_the_menus_into_level_0_and_plays_it()
    {
        using var game = TestGame.Start("MainMenu");
        // The focus stays on show from screen to screen once the pad has walked, on each screen's main button.
        (PadButton[] presses, string focus, string next)[] screens =
        {
            (new[] { PadButton.DpadDown }, "PlayButton", "ModeSelection"),
            (new PadButton[0], "CampaignButton", "LevelSelection"),
            (new[] { PadButton.DpadRight, PadButton.DpadLeft }, "LevelButton0", "CharacterSelection"),
            (new[] { PadButton.DpadUp, PadButton.DpadDown }, "CharacterPlayButton", "Gameplay1"),
        };
        foreach (var (presses, focus, next) in screens)
        {
            foreach (var b in presses) game.PressPad(b);
            Assert.True(focus == Focused(game), $"on {game.ActiveScene}: {Focused(game)}, not {focus}");
            game.PressPad(PadButton.South);
            Assert.True(game.AdvanceUntil(() => game.ActiveScene == next, 8), $"{next} did not open from {focus}");
            game.Frame();
        }
        var gm = GameManager.instance!;
        Assert.Equal((0, 0, 0), (gm.ModeSelected, gm.levels, gm.characterSelected));

        game.Advance(GamePlayHandler.instance!.CamLength + 0.5);
        // A level's HUD is not walked: nothing has the focus while it plays.
        Assert.Null(Focused(game));
        var player = game.Object("Players/ThirdPersonPlayer");
        var rig = player.GetComponent<CharacterRig>()!;
        var start = player.transform.position;
        var input = game.Runtime.Input;
        input.SetPadAxis(PadAxis.LeftY, -1);
        game.Advance(1.5);
        input.SetPadAxis(PadAxis.LeftY, 0);
        game.Advance(0.3);
        Assert.True(player.transform.position.Z - start.Z > 5, $"the stick walked from {start} to {player.transform.position}");
        Assert.True(rig.isGrounded);

        float ground = player.transform.position.Y, peak = ground;
        game.PressPad(PadButton.South);
        Assert.True(game.AdvanceUntil(() => { peak = MathF.Max(peak, player.transform.position.Y); return peak > ground + 0.5f && rig.isGrounded; }, 3));
        Assert.True(peak - ground > 1f, $"south jumped {peak - ground} m");

        // Start pauses; the pause panel is walked inside its dim, and south on resume plays on.
        game.PressPad(PadButton.Start);
        Assert.True(game.At("HUD/PanelCanvas/pausePanel").activeSelf);
        Assert.Equal(0f, game.Runtime.Time.timeScale);
        Assert.Equal("ResumeBtn", Focused(game));
        game.PressPad(PadButton.DpadDown);
        game.PressPad(PadButton.DpadDown);
        game.PressPad(PadButton.DpadDown);
        Assert.Equal("MainMenuBtn", Focused(game));
        game.PressPad(PadButton.DpadUp);
        game.PressPad(PadButton.DpadUp);
        Assert.Equal("SettingsBtn", Focused(game));
        game.PressPad(PadButton.DpadUp);
        Assert.Equal("ResumeBtn", Focused(game));
        game.PressPad(PadButton.South);
        Assert.False(game.At("HUD/PanelCanvas/pausePanel").activeSelf);
        Assert.Equal(1f, game.Runtime.Time.timeScale);
        Assert.Null(Focused(game));
        Assert.Equal("Gameplay1", game.ActiveScene);
    }
}
