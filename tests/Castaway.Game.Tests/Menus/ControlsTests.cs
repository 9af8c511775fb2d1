/*
 * Rebinds keys on the keys page of the main menu's settings and checks that the row's label, the
 * panel's message, the live bindings and the stored text agree. A rebind takes two steps in a
 * fixed order: a click on a row's key starts a wait, and the next key is taken, refused or, for
 * Escape, calls the wait off. Other tests bind keys directly in code, or start with prepared
 * prefs, to check what depends on the bindings: jumping in a level, the how to play text, the
 * loading tip and the playthrough driver. The small helpers look their objects up anew at each
 * call.
 */
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Menus;

/// <summary>The keys page of the main menu's settings, the keys it binds kept across runs, and what names them.</summary>
public sealed class ControlsTests
{
    private const string Page = "Canvas/SettingsPanel/Body/KeysPage";
    private const string List = Page + "/ControlsList";

    /// <summary>
    /// Opens settings on the keys tab and gives the panel half a second to settle. The check at the
    /// end makes a failed opening show up here and not as a puzzling failure later in a test.
    /// </summary>
    private static TestGame OpenControls(string? dataDir = null)
    {
        var game = TestGame.Start("MainMenu", dataDir);
        game.Click("MainMenuHandler.SettingsButton");
        game.Click("SettingsHandler.KeysTab");
        game.Advance(0.5);
        Assert.True(game.At(Page).activeInHierarchy);
        return game;
    }

    /// <summary>
    /// The action's enum name is part of the path, GameAction.Jump giving "Jump/Key/Label" under
    /// the list, so the row objects must be named exactly like the enum members.
    /// </summary>
    private static string KeyShown(TestGame game, GameAction action) => game.At<Text>($"{List}/{action}/Key/Label").text;
    private static ControlsPanel Panel(TestGame game) => game.At<ControlsPanel>(List);
    /// <summary>
    /// The bindings the input uses right now, which can differ from what the prefs hold.
    /// </summary>
    private static InputBindings Bindings(TestGame game) => game.Runtime.Input.bindings;

    /// <summary>Jumps in a level by a key tapped: how high the player rose over the next seconds.</summary>
    private static float Rise(TestGame game, Key key)
    {
        var player = game.Object("Players/ThirdPersonPlayer");
        var rig = player.GetComponent<CharacterRig>()!;
        // Wait for the ground first: a start height read in mid-air would spoil the difference
        // returned.
        Assert.True(game.AdvanceUntil(() => rig.isGrounded, 3), "the player stands on the ground");
        float ground = player.transform.position.Y, peak = ground;
        // Held for a single frame, which makes it a tap.
        game.Runtime.Input.SetKey(key, true);
        game.Frame();
        game.Runtime.Input.SetKey(key, false);
        // Landing ends the wait only once the peak is over 0.5 above the start, since the player
        // may still count as grounded just after the tap. A key that does not jump uses up the 2
        // seconds and gives a rise near 0, so the result of AdvanceUntil is not asserted.
        game.AdvanceUntil(() =>
        {
            peak = MathF.Max(peak, player.transform.position.Y);
            return peak > ground + 0.5f && rig.isGrounded;
        }, 2);
        return peak - ground;
    }

    [Fact]
    public void Rebinding_jump_to_J_in_the_list_makes_J_jump_and_not_Space_in_a_level_after_a_restart()
    {
        // Declared outside the using block because the second run needs the directory after the
        // first game is gone.
        string dir;
        using (var menu = OpenControls())
        {
            dir = menu.DataDir;
            Assert.Equal("Space", KeyShown(menu, GameAction.Jump));
            Assert.Equal("Right mouse", KeyShown(menu, GameAction.MouseLook));
            Assert.Equal("Jump", menu.At<Text>($"{List}/Jump/Caption").text);
            Assert.Equal("Throw / cast", menu.At<Text>($"{List}/Throw/Caption").text);

            menu.Click($"{List}/Jump/Key");
            // The label shows the waiting text from the click until a key is taken or the wait is
            // called off.
            Assert.Equal(ControlsPanel.WaitingText, KeyShown(menu, GameAction.Jump));
            menu.PressKey(Key.J);
            Assert.Equal("J", KeyShown(menu, GameAction.Jump));
            Assert.Equal("Jump now on J.", Panel(menu).Message);
            // Kept the moment it changed, not when a panel closes.
            Assert.Contains("Jump=J", menu.StoredFile().GetProperty(PlayerSettings.BindingsKey).GetString());
            // Ends the first run, so that the level below gets its keys from the data directory.
            menu.Quit();
        }

        using var level = TestGame.StartLevel(0, dataDir: dir);
        // The keys are tried only after CamLength has passed, with half a second to spare.
        level.Advance(GamePlayHandler.instance!.CamLength + 0.5);
        Assert.Equal(Key.J, Bindings(level).KeyFor(GameAction.Jump));
        // The limits lie far apart, under 0.05 against over 1, so small movements on the ground
        // cannot decide the result.
        Assert.True(Rise(level, Key.Space) < 0.05f, "Space no longer jumps");
        Assert.True(Rise(level, Key.J) > 1f, "J jumps");
    }

    [Fact]
    public void A_key_another_action_has_is_swapped_and_said_a_refused_key_says_why_and_reset_puts_all_back()
    {
        using var game = OpenControls();
        game.Click($"{List}/Jump/Key");
        // F is Swing's key by default, so this is a swap: Jump gets F and Swing gets the Space
        // that Jump gave up. No action is left without a key.
        game.PressKey(Key.F);
        Assert.Equal("Jump now on F; Swing took Space.", Panel(game).Message);
        Assert.Equal("F", KeyShown(game, GameAction.Jump));
        Assert.Equal("Space", KeyShown(game, GameAction.Swing));

        // A refused key: the reason, and the row still waits for another.
        game.Click($"{List}/Pause/Key");
        game.PressKey(Key.Enter);
        Assert.Equal("Enter cannot be the Pause key: Enter confirms in the menus. Press another key, or Escape.", Panel(game).Message);
        // The refusal has not ended the wait, so the next two presses need no new click on the
        // row.
        Assert.Equal(GameAction.Pause, Panel(game).WaitingFor);
        Assert.Equal(ControlsPanel.WaitingText, KeyShown(game, GameAction.Pause));
        // The mouse's middle button counts as a key, for the actions that may have it.
        game.PressKey(Key.MouseMiddle);
        Assert.Contains("mouse buttons are for looking, swinging and jumping", Panel(game).Message);
        game.PressKey(Key.P);
        Assert.Equal("Pause now on P.", Panel(game).Message);

        game.Click($"{List}/MouseLook/Key");
        // The same button that was refused for Pause is accepted here, which shows that the rule
        // depends on the action.
        game.PressKey(Key.MouseMiddle);
        Assert.Equal("Middle mouse", KeyShown(game, GameAction.MouseLook));

        game.Click($"{List}/ResetButton");
        Assert.True(Bindings(game).IsDefault);
        Assert.Equal("Space", KeyShown(game, GameAction.Jump));
        Assert.Equal("Escape", KeyShown(game, GameAction.Pause));
        // The reset is stored as well: the prefs hold the full default text and not the bindings
        // from before.
        Assert.Equal(new InputBindings().ToText(), game.Prefs.GetString(PlayerSettings.BindingsKey));
    }

    [Fact]
    public void Escape_calls_the_wait_off_and_only_that_the_panel_stays_and_the_key_stays()
    {
        using var game = OpenControls();
        game.Click($"{List}/Jump/Key");
        game.PressKey(Key.Escape);
        // None means that no row is waiting. The input's own Waiting flag, checked below, must be
        // off too.
        Assert.Equal(GameAction.None, Panel(game).WaitingFor);
        Assert.Equal("Jump stays on Space.", Panel(game).Message);
        Assert.Equal("Space", KeyShown(game, GameAction.Jump));
        Assert.False(Bindings(game).Waiting);
        Assert.True(game.At(Page).activeInHierarchy, "the Escape that called the wait off did not also close the panel");
        // The data directory is fresh and only a change writes this entry, so its absence shows
        // that nothing was saved.
        Assert.False(game.Prefs.HasKey(PlayerSettings.BindingsKey), "nothing changed, nothing written");

        // Not waiting, Escape closes the settings, as on any of its pages.
        game.PressKey(Key.Escape);
        game.Advance(0.5);
        Assert.False(game.At("Canvas/SettingsPanel").activeSelf);
    }

    [Fact]
    public void While_a_row_waits_its_key_walks_no_focus_clicks_nothing_and_a_left_click_only_calls_the_wait_off()
    {
        using var game = OpenControls();
        var ui = game.Runtime.UI;
        // Walk to Jump's key button by the arrows and press it with Enter, as a keyboard player does.
        game.PressKey(Key.Down);
        // The first arrow press puts the focus on some button, from which the walk below starts.
        Assert.NotNull(ui.FocusedButton);
        var jump = game.At<Button>($"{List}/Jump/Key");
        // Y grows downward on the screen, so a focus with the larger Y lies below Jump's button
        // and needs Up. Twelve presses are the limit, so a broken walk fails at the next check and
        // does not loop for ever.
        for (int i = 0; i < 12 && ui.FocusedButton != jump; i++)
            game.PressKey(ui.FocusedButton!.GetComponent<UIRect>()!.screenRect.center.Y > jump.GetComponent<UIRect>()!.screenRect.center.Y ? Key.Up : Key.Down);
        Assert.Same(jump, ui.FocusedButton);
        // The later checks count from here: the Enter that starts the wait adds one click, and the
        // Enter pressed during the wait must add none.
        int clicks = jump.clickCount;
        game.PressKey(Key.Enter);
        Assert.Equal(clicks + 1, jump.clickCount);
        Assert.Equal(GameAction.Jump, Panel(game).WaitingFor);

        // The arrows and Enter go to the wait (refused for Jump), not to the walk or the button.
        game.PressKey(Key.Down);
        game.PressKey(Key.Enter);
        Assert.Same(jump, ui.FocusedButton);
        Assert.Equal(clicks + 1, jump.clickCount);
        Assert.Equal(GameAction.Jump, Panel(game).WaitingFor);
        Assert.Contains("Enter confirms in the menus", Panel(game).Message);

        // A left click on RESET while waiting: the wait is off, and nothing was reset or clicked.
        var reset = game.At<Button>($"{List}/ResetButton");
        game.Click($"{List}/ResetButton");
        // A count of 0 shows that the click was used up by the wait and never reached the button
        // under the mouse.
        Assert.Equal(0, reset.clickCount);
        Assert.Equal(GameAction.None, Panel(game).WaitingFor);
        Assert.Equal("Jump stays on Space.", Panel(game).Message);

        // The pause key pressed as a new binding does not also go back: the panel stays open.
        game.Click($"{List}/Swing/Key");
        game.PressKey(Key.P);
        // Swing holds P by now, so giving P to Jump swaps the two and Swing receives Jump's Space.
        game.Click($"{List}/Jump/Key");
        game.PressKey(Key.P);
        Assert.Equal("Jump now on P; Swing took Space.", Panel(game).Message);
        Assert.True(game.At(Page).activeInHierarchy);
    }

    // How to play's column holds eight short lines at 800x600 (there the text is at its smallest size
    // already): long key names fit it from 1024x768 up.
    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(1024, 768, true)]
    [InlineData(800, 600, false)]
    public void The_list_its_longest_words_and_how_to_play_with_long_key_names_fit_their_boxes(int width, int height, bool howToPlay)
    {
        using var game = OpenControls();
        // Changes the size with the page already open, so the fit is measured on a panel that had
        // to adapt to it.
        game.Runtime.UI.ScreenSize = new System.Numerics.Vector2(width, height);
        var b = Bindings(game);
        // A player who moves on the arrows and keeps the other keys near the right hand.
        b.Bind(GameAction.MoveForward, Key.Up);
        b.Bind(GameAction.MoveBack, Key.Down);
        b.Bind(GameAction.MoveLeft, Key.Left);
        b.Bind(GameAction.MoveRight, Key.Right);
        b.Bind(GameAction.Jump, Key.RightControl);
        b.Bind(GameAction.Swing, Key.MouseMiddle);
        b.Bind(GameAction.Throw, Key.Alpha0);
        b.Bind(GameAction.PickOrBuild, Key.RightShift);
        b.Bind(GameAction.MakeTool, Key.Backspace);
        b.Bind(GameAction.Pause, Key.Delete);
        b.Bind(GameAction.Fullscreen, Key.F12);
        // The up arrow is refused for this action, which brings up a long message, so that the
        // message line is measured along with the rows.
        game.Click($"{List}/PickOrBuild/Key");
        game.PressKey(Key.Up);
        Assert.StartsWith("Up arrow cannot be the Pick up / build key", Panel(game).Message);
        var misfits = TextFitChecks.Misfits(game.Runtime, TextFitChecks.TextsUnder(new[] { game.At(Page) }));
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));

        if (!howToPlay) return;
        // The refusal left the row waiting, so the first Escape only calls the wait off and the
        // second closes the settings.
        game.PressKey(Key.Escape);
        game.PressKey(Key.Escape);
        game.Click("MainMenuHandler.InfoButton");
        var info = game.At<Text>("Canvas/InfoPanel/Controls");
        // With all four moves on the arrows the text must not add "or the arrow keys". The line
        // break in the expected text makes sure that nothing follows.
        Assert.Contains("Move: the arrow keys\n", info.text);
        Assert.Contains("Jump: Right Ctrl · Swing: Middle mouse · Throw: 0", info.text);
        misfits = TextFitChecks.Misfits(game.Runtime, new[] { info });
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }

    /// <summary>
    /// The first value of a row is raw JSON, which is why texts carry their own quotes and 42 and
    /// the object do not. In the second row Enter is refused for Jump, which therefore stays on
    /// Space.
    /// </summary>
    public static TheoryData<string, string, string?> StoredTexts => new()
    {
        // what prefs.json holds for the keys, the key Jump has after the start, what the log says
        { "\"Jump=J;Swing=G\"", "J", null },
        { "\"Jump=Enter;Swing=G;Dance=K\"", "Space", "no action \"Dance\"" },
        { "\"" + new string('x', 9000) + "\"", "Space", "not one the game wrote" },
        { "42", "Space", "not a text" },
        { "{\"Jump\":\"J\"}", "Space", "not a text" },
    };

    [Theory]
    [MemberData(nameof(StoredTexts))]
    public void The_game_starts_with_the_stored_keys_and_on_the_defaults_for_what_it_cannot_use(string stored, string jump, string? said)
    {
        // The value goes into the file unquoted, so that a number or an object can stand where the
        // game expects a text.
        var dir = TestGame.DataDirWithPrefs($"{{\"{PlayerSettings.BindingsKey}\": {stored}}}");
        using var game = TestGame.Start("MainMenu", dir);
        var b = Bindings(game);
        Assert.Equal(jump, KeyNames.Of(b.KeyFor(GameAction.Jump)));
        // Whatever was stored, no two actions may share a key: the number of different keys has to
        // equal the number of actions.
        Assert.Equal(InputBindings.Actions.Length, InputBindings.Actions.Select(b.KeyFor).Distinct().Count());
        // Both wordings are gathered, so a usable text can be shown to cause no warning at all.
        var warnings = game.Log.Lines.Where(l => l.Contains(PlayerSettings.BindingsKey) || l.Contains("key bindings")).ToList();
        if (said == null) Assert.Empty(warnings);
        else Assert.Contains(warnings, l => l.Contains(said));
        Assert.Equal("MainMenu", game.ActiveScene);
    }

    [Fact]
    public void How_to_play_and_the_loading_tip_name_the_players_keys()
    {
        using var game = TestGame.Start("MainMenu");
        var b = Bindings(game);
        b.Bind(GameAction.Jump, Key.J);
        b.Bind(GameAction.MoveForward, Key.I);
        b.Bind(GameAction.MouseLook, Key.MouseMiddle);
        b.Bind(GameAction.Pause, Key.P);
        game.Click("MainMenuHandler.InfoButton");
        var text = game.At<Text>("Canvas/InfoPanel/Controls").text;
        Assert.Contains("Move: I A S D or the arrow keys", text);
        Assert.Contains("Look: hold the middle mouse button", text);
        Assert.Contains("Jump: J · Swing: F", text);
        Assert.Contains("Pause: P · back: Escape", text);
        // Jump gave up Space for a key nobody had, so no action uses it and the text may not name
        // it.
        Assert.DoesNotContain("Space", text);
        game.Click("MainMenuHandler.CloseInfoBtn");

        // The loading screen's tip about looking, next in turn on the way to the modes.
        GameManager.instance!.LoadingScreensShown = 3;
        game.Click("MainMenuHandler.PlayButton");
        Assert.True(game.AdvanceUntil(() => game.ActiveScene == "Loading", 5));
        // One more frame, so that the loading scene has filled in its tip before it is read.
        game.Frame();
        Assert.Equal("Tip: hold the look key (Middle mouse) and move the mouse to look around.",
            game.Find<LoadingHandler>().tipText!.text);
    }

    [Fact]
    public void The_playthrough_driver_plays_with_the_players_own_keys()
    {
        using var game = TestGame.StartLevel(0);
        var b = Bindings(game);
        b.Bind(GameAction.MoveForward, Key.I);
        b.Bind(GameAction.MoveBack, Key.K);
        b.Bind(GameAction.Jump, Key.J);
        b.Bind(GameAction.MouseLook, Key.MouseMiddle);
        // Attached after the keys are bound, so the driver meets the player's keys from its first
        // step.
        var p = Playthrough.Attach(game.Runtime, 0, 0);
        // Gathered with |= each time the condition below is checked, so a key seen down once stays
        // noted after its release.
        bool usedI = false, usedW = false, usedMiddle = false, usedRight = false;
        Assert.True(game.AdvanceUntil(() =>
        {
            var input = game.Runtime.Input;
            usedI |= input.GetKey(Key.I);
            usedW |= input.GetKey(Key.W);
            usedMiddle |= input.GetKey(Key.MouseMiddle);
            usedRight |= input.GetKey(Key.MouseRight);
            return p.Finished;
        }, 400), p.Doing);
        // Finished says only that the run is over. The exit code tells whether it succeeded, and
        // the report explains a failure.
        Assert.True(p.ExitCode == 0, p.Report);
        Assert.True(usedI && usedMiddle, "walked on I and looked with the middle button");
        Assert.False(usedW || usedRight, "and never on W or the right button");
    }
}
