using Castaway.Game.Tests.Level;
using Castaway.Platform;
using Xunit;

namespace Castaway.Game.Tests.Menus;

/// <summary>The settings panel's pages and tabs, in the main menu and over a level's pause panel.</summary>
public class SettingsShellTests
{
    private const string Menu = "menu", Pause = "pause";

    private static (TestGame game, string root, RecordingAds ads) Open(string where)
    {
        RecordingAds ads = null!;
        void Setup(Runtime r) { ads = RecordingAds.InstallOn(r); ads.MData.SettingB = ads.MData.PauseBB = true; }
        if (where == Menu)
        {
            var menu = TestGame.Start("MainMenu", setup: Setup);
            menu.Click("MainMenuHandler.SettingsButton");
            menu.Advance(0.4);
            return (menu, "Canvas/SettingsPanel", ads);
        }
        var game = TestGame.StartLevel(0, setup: Setup);
        game.Advance(GamePlayHandler.instance!.CamLength + 4.5);
        game.Click("UIManager.PauseBtnTPS");
        game.Click("SettingsBtn");
        return (game, "HUD/PanelCanvas/SettingsPanel", ads);
    }

    // Each tab shows its page alone and marks itself by a bar under its name as well as by colour.
    [Theory]
    [InlineData(Menu)]
    [InlineData(Pause)]
    public void The_tabs_show_one_page_at_a_time_and_the_chosen_tab_is_marked(string where)
    {
        var (game, root, _) = Open(where);
        using (game)
        {
            string[] pages = { "SoundPage", "ControlsPage", "DisplayPage" };
            string[] tabs = { "SoundTab", "ControlsTab", "DisplayTab" };
            void Showing(int chosen)
            {
                for (int i = 0; i < 3; i++)
                {
                    Assert.Equal(i == chosen, game.At($"{root}/Body/{pages[i]}").activeSelf);
                    Assert.Equal(i == chosen, game.At($"{root}/Body/Tabs/{tabs[i]}/Chosen").activeSelf);
                }
            }
            Showing(0);
            Assert.True(game.IsClickable("SettingsHandler.MusicButton"));
            Assert.False(game.IsClickable("SettingsHandler.InvertButton"));

            game.Click("SettingsHandler.ControlsTab");
            Showing(1);
            Assert.True(game.IsClickable("SettingsHandler.InvertButton"));
            bool inverted = PlayerSettings.instance!.InvertLook;
            game.Click("SettingsHandler.InvertButton");
            Assert.Equal(!inverted, PlayerSettings.instance.InvertLook);
            Assert.False(game.IsClickable("SettingsHandler.MusicButton"));

            game.Click("SettingsHandler.DisplayTab");
            Showing(2);
            game.Click("SettingsHandler.SoundTab");
            Showing(0);

            // Closed on another page, it opens on the sound page again.
            game.Click("SettingsHandler.DisplayTab");
            game.Click("SettingsHandler.DoneButton");
            if (where == Menu) game.Click("MainMenuHandler.SettingsButton");
            else game.Click("SettingsBtn");
            Showing(0);
        }
    }

    // Over the pause panel the settings own the input; the level stays held under them, Escape closes
    // them before it resumes anything, and DONE comes back to the pause panel with its big banner.
    [Fact]
    public void Settings_over_the_pause_panel_keep_the_level_paused_and_close_back_to_it()
    {
        var (game, _, ads) = Open(Pause);
        using (game)
        {
            var ui = UIManager.instance!;
            var timer = TimerScript.instance!;
            var settings = ui.Settings!;
            Assert.True(settings.IsOpen);
            Assert.True(ui.pausePanel!.activeSelf);
            Assert.False(game.IsClickable("ResumeBtn"));
            float left = timer.timeLeft;
            game.Advance(10);
            Assert.Equal(left, timer.timeLeft);
            Assert.Equal(0f, game.Runtime.Time.timeScale);

            game.PressKey(Key.Escape);
            Assert.False(settings.IsOpen);
            Assert.True(ui.pausePanel.activeSelf);
            Assert.Equal(0f, game.Runtime.Time.timeScale);
            Assert.True(game.IsClickable("ResumeBtn"));

            // The pause's big banner would cover the card's corner: it goes while the settings show and comes back after.
            ads.Calls.Clear();
            game.Click("SettingsBtn");
            Assert.Equal(new[] { "ShowBanner(True)", "HideBigBanner" }, ads.Calls);
            ads.Calls.Clear();
            game.Click("SettingsHandler.DoneButton");
            Assert.Equal(new[] { "HideBanner", "ShowBigBanner(True)" }, ads.Calls);
            Assert.True(ui.pausePanel.activeSelf);
            Assert.Equal(left, timer.timeLeft);

            game.PressKey(Key.Escape);
            Assert.False(ui.pausePanel.activeSelf);
            Assert.Equal(1f, game.Runtime.Time.timeScale);
        }
    }
}
