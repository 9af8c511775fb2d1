/*
 * Starts the main menu scene in a TestGame, drives it with keys, typed text, pointer clicks and
 * named button presses, then checks scene objects, stored documents and the live managers. Fakes
 * for ads, the address opener and the window go in through the setup callback, which runs before
 * the scene starts, so calls made on start are recorded too. GameManager, SoundManager and
 * PlayerSettings are reached through static instances, so they are read only after a game has
 * started. Tests of persistence restart or quit the game and then read back what was kept.
 */
using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Services;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Menus;

public class MainMenuTests
{
    /// <summary>
    /// Reads the label the player sees, so a match shows that the menu refreshed its text, not
    /// merely that the name was stored.
    /// </summary>
    private static string NameOnButton(TestGame game) =>
        game.At<Text>("Canvas/MainPanel/NameButton/Label").text;

    [Fact]
    public void OpensOnTheMainPanel_WithTheMusicAndTheMainMenuHooks()
    {
        // The setup lambda fills this in while Start runs, which the compiler cannot see, hence
        // the null! until then.
        RecordingAds ads = null!;
        using var game = TestGame.Start("MainMenu", setup: r => ads = RecordingAds.InstallOn(r));
        Assert.True(game.At("Canvas/MainPanel").activeInHierarchy);
        foreach (var panel in new[] { "NamePanel", "SettingsPanel", "StorePanel", "InfoPanel", "LeaderBoardPanel", "ExitPanel" })
            Assert.False(game.At("Canvas/" + panel).activeSelf, panel);
        // The whole list is compared in order from the scene's start, so an extra, missing or
        // swapped ad call fails here.
        Assert.Equal(new[] { "ShowBanner(False)", "HideBigBanner" }, ads.Calls);
        Assert.Equal("BGMainMenu", SoundManager.Instance!.MusicChannel.clip?.name);
        Assert.Equal("Set your name", NameOnButton(game));
        Assert.True(game.Document("GameAnalytics").GetProperty("MainMenu").GetBoolean());
    }

    [Fact]
    public void TypingANameAndPressingEnter_SavesIt_AndTheButtonShowsItAfterARestart()
    {
        // Held in a plain variable because a using variable cannot be reassigned, and Restart
        // hands back the game to go on with.
        var game = TestGame.Start("MainMenu");
        game.Click("MainMenuHandler.NameButton");
        Assert.True(game.At("Canvas/NamePanel").activeInHierarchy);
        Assert.False(game.At("Canvas/MainPanel").activeSelf);
        // The field has the keyboard as soon as the panel opens, and its hint shows until a letter is typed.
        var hint = game.At("Canvas/NamePanel/NameField/Placeholder");
        Assert.True(game.At<InputField>("Canvas/NamePanel/NameField").isFocused);
        Assert.True(hint.activeInHierarchy);
        // Nine letters with one n too many: Backspace leaves "Robinson", and " C" makes it
        // "Robinson C".
        game.Type("Robinsonn");
        Assert.False(hint.activeInHierarchy);
        game.PressKey(Key.Backspace);
        game.Type(" C");
        game.PressKey(Key.Enter);

        Assert.False(game.At("Canvas/NamePanel").activeSelf);
        Assert.True(game.At("Canvas/MainPanel").activeSelf);
        Assert.Equal("Robinson C", NameOnButton(game));
        Assert.Equal("MainMenu", game.ActiveScene); // the Enter that saved did not also press play
        var stored = game.Document("GameData");
        Assert.Equal("Robinson C", stored.GetProperty("PlayerName").GetString());
        Assert.True(stored.GetProperty("SetPlayerName").GetBoolean());
        // The first visit is kept in two places with opposite senses: the flag in GameData drops
        // to false while the separate FirstTime pref becomes 1. A change to one has to keep the
        // other in step.
        Assert.False(stored.GetProperty("FirstTime").GetBoolean());
        Assert.Equal(1, game.Prefs.GetInt("FirstTime"));

        // After the restart the label has to come from what was saved, since nothing is typed in
        // the second run.
        game = game.Restart("MainMenu");
        using (game) Assert.Equal("Robinson C", NameOnButton(game));
    }

    /// <summary>
    /// The first name is 15 letters and an emoji: 16 characters but 17 UTF-16 units, so a cut by
    /// string length would split the emoji. The next two lose a direction override, a zero-width
    /// space, an isolate, a byte order mark and a trailing joiner. In the last, the joiner stands
    /// between two emoji and binds them into one picture, so it must stay.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJKLMNO\U0001F334", "ABCDEFGHIJKLMNO\U0001F334")]
    [InlineData("Ro\u202Ebin\u200Bson\u2066", "Robinson")]
    [InlineData("\uFEFFMara\u200D", "Mara")]
    [InlineData("Family \U0001F468\u200D\U0001F467", "Family \U0001F468\u200D\U0001F467")]
    public void A_stored_name_is_read_and_saved_back_whole_without_its_invisible_marks(string stored, string saved)
    {
        // The file is written before Start, so the name goes through the loading path and not
        // through the field's own typing filter.
        var dir = TestGame.NewDataDir();
        var data = System.Text.Json.JsonSerializer.Serialize(new { PlayerName = stored, SetPlayerName = true, FirstTime = false });
        // The prefs map strings to strings, so the GameData document is itself JSON text inside
        // JSON and is serialized twice.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["GameData"] = data }));
        using var game = TestGame.Start("MainMenu", dir);
        Assert.Equal(saved, NameOnButton(game));

        game.Click("MainMenuHandler.NameButton");
        Assert.Equal(saved, game.At<InputField>("Canvas/NamePanel/NameField").text);
        // Saving without an edit writes the cleaned name back, replacing the form that was in the
        // file.
        game.PressKey(Key.Enter);

        Assert.Equal(saved, game.Document("GameData").GetProperty("PlayerName").GetString());
    }

    [Fact]
    public void A_typed_name_takes_whole_characters_up_to_its_limit_and_no_direction_or_zero_width_marks()
    {
        using var game = TestGame.Start("MainMenu");
        game.Click("MainMenuHandler.NameButton");
        var field = game.At<InputField>("Canvas/NamePanel/NameField");
        // The direction and zero-width marks are dropped as they are typed, leaving the eight
        // letters that the counts below start from.
        game.Type("Ro\u202Ebin\u200Bson\u200E");
        Assert.Equal("Robinson", field.text);
        // An emoji is one character: typed, it counts one; Backspace takes it whole.
        game.Type("\U0001F334");
        Assert.Equal("Robinson\U0001F334", field.text);
        game.PressKey(Key.Backspace);
        Assert.Equal("Robinson", field.text);
        // Sixteen characters, the last an emoji, and nothing past them.
        game.Type("ABCDEFG\U0001F334xyz");
        // Eight letters, seven more and the emoji make 8 + 7 + 1 = 16, so x, y and z are refused.
        // The string's Length is 17 here, which is why the limit cannot be a plain Length check.
        Assert.Equal("RobinsonABCDEFG\U0001F334", field.text);
        game.PressKey(Key.Enter);
        Assert.Equal("RobinsonABCDEFG\U0001F334", game.Document("GameData").GetProperty("PlayerName").GetString());
    }

    [Fact]
    public void SavingAnEmptyName_KeepsThePanelOpen_StoresNothing_AndSaysWhy()
    {
        using var game = TestGame.Start("MainMenu");
        game.Click("MainMenuHandler.NameButton");
        game.Click("MainMenuHandler.SaveNamebtn");
        Assert.True(game.At("Canvas/NamePanel").activeSelf);
        Assert.True(game.At("Canvas/NamePanel/WarningText").activeSelf);
        // A refused save must not count as a visit; closing the panel does, as the next test
        // shows.
        Assert.False(game.Prefs.HasKey("FirstTime"));
        // GameData may exist for other reasons, so only its SetPlayerName flag matters. The &&
        // keeps Document from being asked for a key that is not there.
        Assert.False(game.Prefs.HasKey("GameData") && game.Document("GameData").GetProperty("SetPlayerName").GetBoolean());

        // Enter on the empty field is the same refusal; the button shake settles back where it was.
        var button = game.At("Canvas/NamePanel/SaveButton").transform;
        var rest = button.localPosition;
        game.PressKey(Key.Enter);
        Assert.True(game.At("Canvas/NamePanel").activeSelf);
        // Time for the shake to end: the positions are compared exactly, so a button still moving
        // would fail.
        game.Advance(0.5);
        Assert.Equal(rest, button.localPosition);

        // Reopening hides the warning again.
        game.Click("MainMenuHandler.CloseNameBtn");
        game.Click("MainMenuHandler.NameButton");
        Assert.False(game.At("Canvas/NamePanel/WarningText").activeSelf);
    }

    [Fact]
    public void ClosingTheNamePanelWithoutSaving_StillMarksTheFirstVisitAndSaves()
    {
        using var game = TestGame.Start("MainMenu");
        // Set to true first, so the false read from the document below can only come from closing
        // the panel.
        GameManager.instance!.Gdata.FirstTime = true;
        game.Click("MainMenuHandler.NameButton");
        game.PressKey(Key.Escape);
        Assert.False(game.At("Canvas/NamePanel").activeSelf);
        Assert.True(game.At("Canvas/MainPanel").activeSelf);
        Assert.Equal(1, game.Prefs.GetInt("FirstTime"));
        Assert.False(game.Document("GameData").GetProperty("FirstTime").GetBoolean());
        Assert.Equal("", game.Document("GameData").GetProperty("PlayerName").GetString());
    }

    // The panel, the button that opens it, the one that closes it, and the ad calls of each.
    public static TheoryData<string, string, string, string[], string[]> Panels => new()
    {
        { "SettingsPanel", "SettingsButton", "SettingsHandler.CloseButton", new[] { "ShowBanner(True)", "HideBigBanner" }, new[] { "ShowBanner(True)", "HideBigBanner" } },
        { "InfoPanel", "InfoButton", "CloseInfoBtn", new[] { "ShowBanner(True)", "HideBigBanner" }, new[] { "ShowBanner(True)", "HideBigBanner" } },
        { "ExitPanel", "ExitButton", "ExitCancelBtn", new[] { "HideBanner", "HideBigBanner", "ShowInterstitial(True)" }, new[] { "ShowBanner(True)", "HideBigBanner" } },
        { "StorePanel", "StoreButton", "CloseStoreBtn", Array.Empty<string>(), Array.Empty<string>() },
        { "LeaderBoardPanel", "LeaderBoardBtn", "CloseLeaderboardBtn", Array.Empty<string>(), Array.Empty<string>() },
    };

    /// <summary>
    /// The store and leaderboard rows expect empty lists, so any ad call there fails, even with the
    /// ad switches below turned on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Panels))]
    public void EachPanel_OpensInPlaceOfTheMainPanel_AndAsksForItsAdsOnOpenAndClose(
        string panel, string open, string close, string[] onOpen, string[] onClose)
    {
        RecordingAds ads = null!;
        using var game = TestGame.Start("MainMenu", setup: r =>
        {
            // The switches are set before the scene starts, so the menu runs with them from its
            // first call. The opening test sets none of them and sees ShowBanner(False), where the
            // rows here expect True.
            ads = RecordingAds.InstallOn(r);
            ads.MData.SettingB = ads.MData.SettingBB = ads.MData.InfoB = ads.MData.InfoBB = true;
            ads.MData.ExitBB = ads.MData.ExitBtnInt = ads.MData.MainMenuB = true;
        });
        // Counted after the start, so a sound played while the scene opened does not enter the
        // sum.
        var clicks = SoundManager.Instance!.EffectsChannel.oneShotCount;
        // The scene's start has already logged calls; clearing them leaves only those of the
        // button pressed next.
        ads.Calls.Clear();
        game.Click("MainMenuHandler." + open);
        Assert.True(game.At("Canvas/" + panel).activeInHierarchy);
        Assert.False(game.At("Canvas/MainPanel").activeSelf);
        Assert.Equal(onOpen, ads.Calls);

        ads.Calls.Clear();
        // A name with a dot already says which handler holds the button, as in
        // SettingsHandler.CloseButton; a bare one such as CloseInfoBtn becomes
        // MainMenuHandler.CloseInfoBtn.
        game.Click(close.Contains('.') ? close : "MainMenuHandler." + close);
        Assert.False(game.At("Canvas/" + panel).activeSelf);
        Assert.True(game.At("Canvas/MainPanel").activeSelf);
        Assert.Equal(onClose, ads.Calls);
        // One click sound for opening and one for closing; a button wired twice would give more.
        Assert.Equal(clicks + 2, SoundManager.Instance!.EffectsChannel.oneShotCount);

        // Escape does the same as the close button.
        game.Click("MainMenuHandler." + open);
        game.PressKey(Key.Escape);
        Assert.False(game.At("Canvas/" + panel).activeSelf);
        Assert.True(game.At("Canvas/MainPanel").activeSelf);
    }

    [Fact]
    public void EscapeOnTheMainPanel_AsksBeforeQuitting_AndQuitEndsTheGameWithTheSaves()
    {
        var game = TestGame.Start("MainMenu");
        game.PressKey(Key.Escape);
        Assert.True(game.At("Canvas/ExitPanel").activeSelf);
        // Changed in memory only, so finding it in the file afterwards proves that leaving the
        // game wrote the data.
        GameManager.instance!.Gdata.TotalScores = 4321;
        game.Click("MainMenuHandler.ExitConfirmBtn");
        // The confirm button only has to raise the request; the test then ends the game itself
        // with Quit.
        Assert.True(game.Runtime.QuitRequested);
        game.Quit();
        // Read from the file because the game has ended. GameData is stored as a string, so it
        // needs a second parse.
        var stored = System.Text.Json.JsonDocument.Parse(game.StoredFile().GetProperty("GameData").GetString()!).RootElement;
        Assert.Equal(4321, stored.GetProperty("TotalScores").GetInt32());
    }

    [Fact]
    public void MusicAndEffectsSwitches_FlipTheSoundAndTheirPictures_AndTheMenuRemembersThem()
    {
        var game = TestGame.Start("MainMenu");
        var sound = SoundManager.Instance!;
        game.Click("MainMenuHandler.SettingsButton");
        var musicOn = game.At("Canvas/SettingsPanel/Body/SoundPage/MusicButton/MusicEnableImage");
        var effectsOn = game.At("Canvas/SettingsPanel/Body/SoundPage/EffectsButton/EffectEnableImage");
        Assert.True(musicOn.activeSelf);

        game.Click("SettingsHandler.MusicButton");
        Assert.False(sound.MusicEnabled);
        Assert.False(musicOn.activeSelf);
        // Switching music off has to silence the channel at once, and the next check holds that
        // effects are left alone.
        Assert.False(sound.MusicChannel.isPlaying);
        Assert.True(sound.EffectsEnabled);
        game.Click("SettingsHandler.MusicButton");
        Assert.True(sound.MusicEnabled);
        Assert.True(musicOn.activeSelf);
        // Switched back on, the menu's music plays again at once, not from the next scene.
        Assert.True(sound.MusicChannel.isPlaying);
        Assert.Equal("BGMainMenu", sound.MusicChannel.clip?.name);

        game.Click("SettingsHandler.EffectsButton");
        Assert.False(sound.EffectsEnabled);
        Assert.False(effectsOn.activeSelf);

        // Back on the menu later, the switch shows what is really playing: one press turns effects on.
        game.Runtime.LoadScene("MainMenu");
        game.Frame(); game.Frame();
        game.Click("MainMenuHandler.SettingsButton");
        Assert.False(game.At("Canvas/SettingsPanel/Body/SoundPage/EffectsButton/EffectEnableImage").activeSelf);
        // If the reloaded menu assumed that effects were on, this press would switch them off
        // again and the check would fail.
        game.Click("SettingsHandler.EffectsButton");
        Assert.True(sound.EffectsEnabled);

        // The same with the music: switched off, back to the menu (whose start asks for its music while
        // the channel is off), and one press brings it back.
        game.Click("SettingsHandler.MusicButton");
        game.Runtime.LoadScene("MainMenu");
        game.Frame(); game.Frame();
        Assert.False(sound.MusicChannel.isPlaying);
        game.Click("MainMenuHandler.SettingsButton");
        game.Click("SettingsHandler.MusicButton");
        Assert.True(sound.MusicChannel.isPlaying);
        // The clip asked for while the channel was off must be remembered, or switching on would
        // have nothing to play.
        Assert.Equal("BGMainMenu", sound.MusicChannel.clip?.name);
        game.Dispose();
    }

    [Fact]
    public void VolumeSliders_ClickAndDragSetTheVolumeAtOnce()
    {
        using var game = TestGame.Start("MainMenu");
        var sound = SoundManager.Instance!;
        game.Click("MainMenuHandler.SettingsButton");
        game.Advance(0.4); // the panel has finished popping in
        // The click points are worked out from screenRect, so the rectangles must be current: a
        // stale one would put a quarter of the width at some other value.
        game.Runtime.UI.Layout();
        var music = game.At<UIRect>("Canvas/SettingsPanel/Body/SoundPage/MusicSlider").screenRect;
        Assert.Equal(1f, game.At<Slider>("Canvas/SettingsPanel/Body/SoundPage/MusicSlider").value);

        // A quarter of the way along the track gives volume 0.25, compared to two decimals to
        // allow for rounding.
        game.ClickAt(new Vector2(music.x + music.width * 0.25f, music.center.Y));
        Assert.Equal(0.25f, sound.MusicChannel.volume, 2);

        var effects = game.At<UIRect>("Canvas/SettingsPanel/Body/SoundPage/EffectsSlider").screenRect;
        var input = game.Runtime.Input;
        // The pointer is placed before the button goes down, so the press lands on the slider. It
        // starts at 0.9 and is held while moving to 0.4; the result must follow the move, not stay
        // at the press.
        input.mousePosition = new Vector2(effects.x + effects.width * 0.9f, effects.center.Y);
        input.SetMouseButton(true);
        game.Frame();
        input.mousePosition = new Vector2(effects.x + effects.width * 0.4f, effects.center.Y);
        game.Frame();
        Assert.Equal(0.4f, sound.EffectsChannel.volume, 2);
        // Far left of the track with the button still down: the drag keeps hold outside the
        // slider, and the value stops at 0 instead of going negative.
        input.mousePosition = new Vector2(effects.x - 200, effects.center.Y);
        game.Frame();
        input.SetMouseButton(false);
        game.Frame();
        Assert.Equal(0f, sound.EffectsChannel.volume, 2);
        // The effects drag must leave the music volume where the earlier click put it.
        Assert.Equal(0.25f, sound.MusicChannel.volume, 2);
    }

    [Theory]
    [InlineData("MoreGamesButton", "https://castaway-game.example.com/more-games")]
    [InlineData("RateUsButton", "https://castaway-game.example.com/rate")]
    [InlineData("PrivacyButton", "https://castaway-game.example.com/privacy")]
    public void WebButtons_HandTheirAddressToTheOpener(string button, string url)
    {
        var opener = new RecordingOpener();
        using var game = TestGame.Start("MainMenu", setup: r => r.SetService<IUrlOpener>(opener));
        game.Click("MainMenuHandler." + button);
        // Exactly one address, so a button that opened its page twice would fail.
        Assert.Equal(new[] { url }, opener.Opened);
        Assert.True(game.At("Canvas/MainPanel/Notice").activeSelf);
        // The notice has to clear by itself within three seconds, with no press from the player.
        game.Advance(3);
        Assert.False(game.At("Canvas/MainPanel/Notice").activeSelf);
    }

    /// <summary>
    /// Each row fails in its own way: nothing at all, a local file, a script scheme, a space inside
    /// an otherwise good address, and text shaped like a command-line option.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://example.com/a b")]
    [InlineData("--help")]
    public void AnAddressThatIsNotAPlainWebPage_IsNeverHandedOver_AndTheLogSaysWhy(string url)
    {
        var opener = new RecordingOpener();
        using var game = TestGame.Start("MainMenu", setup: r => r.SetService<IUrlOpener>(opener));
        // Replaced on the running handler, which works because the address is read when the button
        // is pressed.
        game.Find<MainMenuHandler>().PrivacyPolicy = url;
        game.Click("MainMenuHandler.PrivacyButton");
        Assert.Empty(opener.Opened);
        Assert.True(game.Log.Contains("Not opening"));
        // The player gets a general sentence, while the reason goes to the log.
        Assert.Equal("That page is not available right now.", game.At<Text>("Canvas/MainPanel/Notice").text);
    }

    [Fact]
    public void Leaderboard_ShowsThePlayersOwnNameAndScore()
    {
        using var game = TestGame.Start("MainMenu");
        var data = GameManager.instance!.Gdata;
        data.PlayerName = "Mara";
        data.TotalScores = 12345;
        // Name and score were changed after the scene started, so the row has to be filled when
        // the panel opens. The score is shown with a thousands separator: 12345 becomes 12,345.
        game.Click("MainMenuHandler.LeaderBoardBtn");
        Assert.Equal("Mara", game.At<Text>("Canvas/LeaderBoardPanel/Rows/YouRow/Who").text);
        Assert.Equal("12,345", game.At<Text>("Canvas/LeaderBoardPanel/Rows/YouRow/Score").text);
    }

    /// <summary>
    /// Mode 0 takes its count from LevelCompletedM0 and mode 1 from LevelCompletedM1; the two
    /// differ so that reading the wrong one shows.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 7)]
    public void Play_TakesTheCompletedCountOfTheCurrentMode_AndHeadsForModeSelection(int mode, int expected)
    {
        RecordingAds ads = null!;
        using var game = TestGame.Start("MainMenu", setup: r => ads = RecordingAds.InstallOn(r));
        var gm = GameManager.instance!;
        gm.Gdata.LevelCompletedM0 = 3;
        gm.Gdata.LevelCompletedM1 = 7;
        gm.ModeSelected = mode;
        // Set after the start, so this switch has to be read at the moment play is pressed.
        ads.MData.PlayBtnInt = true;
        game.Click("MainMenuHandler.PlayButton");
        Assert.Equal(expected, gm.levels);
        Assert.True(gm.MmToLoading);
        Assert.Equal("Loading", game.ActiveScene);
        Assert.Contains("ShowInterstitial(True)", ads.Calls);
    }

    [Fact]
    public void EnterOnTheMainPanel_Plays()
    {
        using var game = TestGame.Start("MainMenu");
        // With the main panel showing, Enter means play; with the name panel open the same key
        // saves the name instead.
        game.PressKey(Key.Enter);
        Assert.Equal("Loading", game.ActiveScene);
        Assert.True(GameManager.instance!.MmToLoading);
    }

    /// <summary>
    /// Stands in for the system's opener and keeps the addresses in order. It reports success, so
    /// the menu follows the path of a page that opened, without starting a browser.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = new();
        public bool Open(string url) { Opened.Add(url); return true; }
    }
}

/// <summary>
/// Covers the settings that outlast the panel: when they take effect, when they are written, how
/// odd stored values are read, and the fullscreen row, which depends on a window service being
/// present.
/// </summary>
public class SettingsPanelTests
{
    private sealed class FakeWindow : IGameWindow
    {
        public bool Fullscreen { get; private set; }
        /// <summary>
        /// Counted apart from the flag, because a press that switched twice would leave Fullscreen
        /// looking untouched.
        /// </summary>
        public int Switches;
        public void SetFullscreen(bool on) { Fullscreen = on; Switches++; }
    }

    /// <summary>
    /// Sets a slider with a single click at the given share of its width: 0 is the left edge, 1 the
    /// right. The slider's page must be the one on show, so callers press its tab first.
    /// </summary>
    private static void DragTo(TestGame game, string slider, float share)
    {
        game.Runtime.UI.Layout();
        var r = game.At<UIRect>($"Canvas/SettingsPanel/Body/{slider}").screenRect;
        game.ClickAt(new Vector2(r.x + r.width * share, r.center.Y));
    }

    [Fact]
    public void LookSpeedInvertAndVolumes_ApplyAtOnce_AreKeptWhenThePanelCloses_AndComeBackNextStart()
    {
        var game = TestGame.Start("MainMenu");
        var input = game.Runtime.Input;
        float before = input.mouseSensitivity;
        game.Click("MainMenuHandler.SettingsButton");
        game.Advance(0.4);
        game.Click("ControlsTab");
        DragTo(game, "ControlsPage/LookSlider", 1f);
        // The right end of the slider stands for maxSensitivity, and the input takes it while the
        // panel is still open.
        Assert.Equal(PlayerSettings.instance!.maxSensitivity, input.mouseSensitivity, 3);
        Assert.NotEqual(before, input.mouseSensitivity);
        game.Click("InvertButton");
        Assert.True(input.invertLook);
        Assert.True(game.At("Canvas/SettingsPanel/Body/ControlsPage/InvertButton/On").activeSelf);
        game.Click("SoundTab");
        DragTo(game, "SoundPage/MusicSlider", 0.25f);
        // Nothing is written while the sliders move; closing the panel keeps it all.
        Assert.False(game.Prefs.HasKey(PlayerSettings.SensitivityKey));
        // Closing the panel is what writes the settings, so the restart below depends on this
        // press.
        game.Click("DoneButton");
        Assert.Equal("True", game.Prefs.GetString(PlayerSettings.InvertKey));

        game = game.Restart("MainMenu");
        using (game)
        {
            // Fetched again because the restarted game has its own runtime; the old input would
            // only show the values set before.
            input = game.Runtime.Input;
            Assert.Equal(PlayerSettings.instance!.maxSensitivity, input.mouseSensitivity, 3);
            Assert.True(input.invertLook);
            input.mouseDelta = new Vector2(0, -10); // the mouse moves up
            // Screen y grows downward, so a delta of -10 is an upward move. That normally gives a
            // positive look axis, and inverting makes it negative.
            Assert.True(input.GetAxis("Mouse Y") < 0, "inverted look turns down when the mouse goes up");
            Assert.Equal(0.25f, SoundManager.Instance!.MusicChannel.volume, 2);
            game.Click("MainMenuHandler.SettingsButton");
            // The stored speed has to be turned back into a slider position: the maximum speed
            // sits at 1.
            Assert.Equal(1f, game.At<Slider>("Canvas/SettingsPanel/Body/ControlsPage/LookSlider").value, 2);
            Assert.True(game.At("Canvas/SettingsPanel/Body/ControlsPage/InvertButton/On").activeSelf);
        }
    }

    /// <summary>
    /// Speeds are held between 0.03 and 0.3, so 5 comes down to 0.3 and -1 goes up to 0.03. Text
    /// that is no number falls back to 0.1. NaN does too, though it parses as a float: comparisons
    /// with it are false, so a clamp alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"", 0.1f)]
    [InlineData("\"5\"", 0.3f)]
    [InlineData("\"-1\"", 0.03f)]
    [InlineData("\"NaN\"", 0.1f)]
    public void A_stored_look_speed_that_makes_no_sense_is_clamped_or_ignored(string stored, float expected)
    {
        using var game = TestGame.Start("MainMenu", TestGame.DataDirWithPrefs($"{{\"MouseSensitivity\":{stored},\"InvertLook\":\"maybe\"}}"));
        Assert.Equal(expected, game.Runtime.Input.mouseSensitivity, 3);
        // "maybe" is neither true nor false, so the look stays uninverted and the game still
        // starts.
        Assert.False(game.Runtime.Input.invertLook);
    }

    [Fact]
    public void Fullscreen_is_offered_where_there_is_a_window_and_switches_it()
    {
        // The block ends the windowless game before the second one starts, as both would use the
        // same static managers.
        using (var headless = TestGame.Start("MainMenu"))
        {
            headless.Click("MainMenuHandler.SettingsButton");
            Assert.False(headless.At("Canvas/SettingsPanel/Body/DisplayPage/FullscreenRow").activeSelf);
        }
        var window = new FakeWindow();
        using var game = TestGame.Start("MainMenu", setup: r => r.SetService<IGameWindow>(window));
        game.Click("MainMenuHandler.SettingsButton");
        game.Advance(0.4);
        game.Click("DisplayTab");
        Assert.True(game.IsClickable("FullscreenButton"));
        game.Click("FullscreenButton");
        Assert.True(window.Fullscreen);
        Assert.True(game.At("Canvas/SettingsPanel/Body/DisplayPage/FullscreenRow/FullscreenButton/On").activeSelf);
        game.Click("FullscreenButton");
        Assert.False(window.Fullscreen);
        // Two presses, two switches: on and back off, with no extra call from opening the panel or
        // its tab.
        Assert.Equal(2, window.Switches);
    }
}
