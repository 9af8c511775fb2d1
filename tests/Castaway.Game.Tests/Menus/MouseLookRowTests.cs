/*
 * Drives the settings panel's choice between looking with a held mouse button and looking without
 * one, in a running main menu. The tests make the choice by click or by key, then pass through one
 * shared check that compares the player's setting, the input kit and the row's tick marks. The
 * choice is also followed into the stored file, across a restart, and from stored values that
 * match neither option.
 */
using Castaway.Platform;
using Castaway.Platform.Kits;
using Xunit;

namespace Castaway.Game.Tests.Menus;

public class MouseLookRowTests
{
    /// <summary>
    /// Looked up afresh on each call, because a restart replaces the game and its scene objects.
    /// </summary>
    private static MouseLookRow Row(TestGame game) => game.Find<MouseLookRow>();

    /// <summary>
    /// Needs the settings open on the controls page: activeInHierarchy is false for a mark under a
    /// hidden parent, so even the chosen option's tick would fail.
    /// </summary>
    private static void AssertShows(TestGame game, bool always)
    {
        var row = Row(game);
        Assert.Equal(always, PlayerSettings.instance!.MouseLookAlways);
        Assert.Equal(always, KitInput.For(game.Runtime).lookWithoutButton);
        // The choice is ticked, not only coloured.
        Assert.Equal(!always, row.holdMark!.activeInHierarchy);
        Assert.Equal(always, row.alwaysMark!.activeInHierarchy);
    }

    [Fact]
    public void The_row_switches_by_mouse_and_the_choice_is_kept_after_a_restart()
    {
        // Not a using declaration, since the variable is reassigned by the restart below; the
        // finally block disposes whichever game is current.
        var game = TestGame.Start("MainMenu");
        try
        {
            game.Click("MainMenuHandler.SettingsButton");
            game.Click("SettingsHandler.ControlsTab");
            game.Advance(0.4);
            AssertShows(game, always: false);
            game.Click("MouseLookRow.always");
            AssertShows(game, always: true);
            game.Click("SettingsHandler.DoneButton");
            Assert.Equal(PlayerSettings.LookAlways, game.StoredFile().GetProperty(PlayerSettings.MouseLookKey).GetString());

            game = game.Restart("MainMenu");
            // Checked before the settings are opened, so the value must come from loading, not
            // from the row.
            Assert.True(PlayerSettings.instance!.MouseLookAlways);
            game.Click("MainMenuHandler.SettingsButton");
            game.Click("SettingsHandler.ControlsTab");
            game.Advance(0.4);
            AssertShows(game, always: true);
            game.Click("MouseLookRow.hold");
            AssertShows(game, always: false);
            game.Click("SettingsHandler.DoneButton");
            Assert.Equal(PlayerSettings.LookHold, game.StoredFile().GetProperty(PlayerSettings.MouseLookKey).GetString());
        }
        finally { game.Dispose(); }
    }

    [Fact]
    public void The_focus_walk_reaches_the_row_and_Enter_chooses()
    {
        using var game = TestGame.Start("MainMenu");
        game.Click("MainMenuHandler.SettingsButton");
        game.Click("SettingsHandler.ControlsTab");
        game.Advance(0.4);
        var row = Row(game);
        // Walk down to the row, then right to "always".
        for (int i = 0; i < 12 && game.Runtime.UI.FocusedButton != row.hold && game.Runtime.UI.FocusedButton != row.always; i++)
            game.PressKey(Key.Down);
        // The walk stops after 12 presses, so an unreachable row fails here instead of looping
        // forever.
        Assert.Contains(game.Runtime.UI.FocusedButton, new[] { row.hold, row.always });
        if (game.Runtime.UI.FocusedButton == row.hold) game.PressKey(Key.Right);
        Assert.Same(row.always, game.Runtime.UI.FocusedButton);
        game.PressKey(Key.Enter);
        AssertShows(game, always: true);
        game.PressKey(Key.Left);
        Assert.Same(row.hold, game.Runtime.UI.FocusedButton);
        game.PressKey(Key.Enter);
        AssertShows(game, always: false);
    }

    [Theory]
    [InlineData("\"sideways\"")]
    [InlineData("\"always\"")] // the store's spelling is exact
    [InlineData("7")]
    public void A_stored_choice_that_is_not_one_of_the_two_keeps_the_held_button_with_a_log_line(string stored)
    {
        // The argument is spliced in as raw JSON: 7 gives {"MouseLook":7}, a number, while the
        // quoted cases give strings.
        using var game = TestGame.Start("MainMenu", TestGame.DataDirWithPrefs($"{{\"MouseLook\":{stored}}}"));
        Assert.False(PlayerSettings.instance!.MouseLookAlways);
        Assert.True(game.Log.Contains("\"MouseLook\" holds"));
    }
}
