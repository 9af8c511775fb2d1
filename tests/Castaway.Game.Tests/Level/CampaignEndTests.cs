using System.Numerics;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Render;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Level;

/// <summary>The end of the last level: the rescue by helicopter, then the campaign's complete screen.</summary>
public sealed class CampaignEndTests
{
    private static GameObject Marker(HudGame g, string name) => g.UI.BuildingMarkers!.transform.Find(name)!.gameObject;

    private static void WalkInto(HudGame g, GameObject marker)
    {
        var p = marker.transform.position;
        g.Record.Player!.transform.position = new Vector3(p.X, p.Y + 0.1f, p.Z);
        g.Game.Frame();
        g.Game.Frame();
    }

    /// <summary>The camera the world is drawn from: the enabled one of the highest depth.</summary>
    private static Camera Seen(HudGame g) =>
        g.Game.Runtime.AllObjects().Where(o => o.activeInHierarchy).Select(o => o.GetComponent<Camera>())
            .Where(c => c != null && c.enabled).OrderByDescending(c => c!.depth).First()!;

    private static string Shown(GameObject o) => o.activeInHierarchy ? o.GetComponent<Text>()!.text : "";

    // Mode, whether the night mode's unlock is still to be announced, character played, the title,
    // words the screen must carry.
    [Theory]
    [InlineData(0, true, 0, "CAMPAIGN COMPLETE!", "Night mode unlocked")]
    [InlineData(0, false, 1, "CAMPAIGN COMPLETE!", "night mode is open")]
    [InlineData(1, false, 2, "NIGHT CAMPAIGN COMPLETE!", "Rescued by night")]
    public void The_helicopter_lifts_off_with_the_player_then_the_campaign_complete_screen_shows(
        int mode, bool announce, int character, string title, string words)
    {
        using var g = new HudGame(13, mode, character);
        g.PastStart();
        g.Data.ShowNightModeAnimation = announce;
        // A player who has come this far: every level of the mode but the last is done.
        g.Data.LevelCompletedM0 = mode == 0 ? 13 : 14;
        g.Data.LevelCompletedM1 = mode == 1 ? 13 : 0;
        WalkInto(g, Marker(g, "TableMarker"));
        var rescue = g.Game.Runtime.FindObjectOfType<HeliRescue>()!;
        var heli = g.Game.At("World/IslandEnv/HeliFlight/Craft/Helicopter");
        float pad = heli.transform.position.Y;
        g.Game.Advance(4);
        Assert.Equal(pad, heli.transform.position.Y);

        WalkInto(g, Marker(g, "HeliMarker"));
        // Aboard: gone from the ground, seen in the doorway dressed as played, watched from the side.
        Assert.True(rescue.boarded);
        Assert.False(g.Record.Player!.activeSelf);
        Assert.False(g.Record.PlayerControls!.activeSelf);
        var passenger = heli.transform.Find("Passenger")!;
        Assert.True(passenger.gameObject.activeSelf);
        Assert.Equal($"Material{character + 1}", Enumerable.Range(0, 3).Select(passenger.GetChild).Single(c => c.gameObject.activeSelf).gameObject.name);
        Assert.Equal("WatchCam", Seen(g).gameObject.name);

        // The lift-off comes before the panel: up and away while the stamp runs.
        g.Game.Advance(3);
        Assert.False(g.UI.LevelCompletePanel!.activeSelf);
        Assert.True(rescue.lifted > 3f, $"the helicopter has risen {rescue.lifted:0.0} m");
        var cam = Seen(g).transform;
        Assert.True(Vector3.Dot(cam.forward, Vector3.Normalize(heli.transform.position - cam.position)) > 0.9f, "the camera follows it up");
        Assert.True(g.Game.AdvanceUntil(() => g.UI.LevelCompletePanel.activeSelf, 3));
        Assert.True(rescue.lifted > 6f);

        // The campaign-complete screen, on the complete panel and its flow.
        var panel = g.UI.LevelCompletePanel;
        Assert.Equal(title, panel.transform.Find("Body/Ribbon/Title")!.gameObject.GetComponentInChildren<Text>()!.text);
        Assert.False(panel.transform.Find("Body/Stars")!.gameObject.activeSelf);
        var said = Shown(panel.transform.Find("Body/CampaignLine")!.gameObject) + " " + Shown(g.UI.NightModeText!);
        Assert.Contains(words, said);
        Assert.Equal(announce && mode == 0, g.UI.NightModeText!.activeSelf);
        Assert.False(g.UI.NextBtnLevelComplete!.activeSelf);
        // Progress as on any last level: the mode is done and saved, the announcement left for the mode screen.
        var stored = g.Game.Document(PersistentDataManager.GameDataKey);
        Assert.Equal(14, stored.GetProperty(mode == 0 ? "LevelCompletedM0" : "LevelCompletedM1").GetInt32());
        Assert.Equal(announce, stored.GetProperty("ShowNightModeAnimation").GetBoolean());
        // Its buttons grow in as on every complete panel: home and restart, no next.
        g.Game.Advance(8);
        Assert.Equal(Vector3.One, panel.transform.Find("Body/MainMenuBtn")!.localScale);
        Assert.Equal(Vector3.One, panel.transform.Find("Body/RestartBtn")!.localScale);
    }

    [Fact]
    public void The_campaigns_end_unlocks_the_night_mode_on_the_mode_screen_after_a_restart()
    {
        var dir = TestGame.NewDataDir();
        using (var g = new HudGame(13, 0, dataDir: dir))
        {
            g.PastStart();
            g.Data.LevelCompletedM0 = 13;
            WalkInto(g, Marker(g, "TableMarker"));
            WalkInto(g, Marker(g, "HeliMarker"));
            Assert.True(g.Game.AdvanceUntil(() => g.UI.LevelCompletePanel!.activeSelf, 8));
            Assert.Equal(14, g.Data.LevelCompletedM0);
        }
        using var menu = TestGame.Start("ModeSelection", dir);
        menu.Advance(2.5);
        Assert.False(menu.At("Canvas/RibbonLocked").activeSelf);
        Assert.True(menu.IsClickable("NightButton"));
        Assert.False(menu.Document(PersistentDataManager.GameDataKey).GetProperty("ShowNightModeAnimation").GetBoolean());
    }

    [Fact]
    public void Other_levels_keep_their_level_complete_screen()
    {
        using var g = new HudGame(12);
        g.PastStart();
        g.UI.OnLevelComplete();
        var panel = g.UI.LevelCompletePanel!;
        Assert.Equal("LEVEL COMPLETE!", panel.transform.Find("Body/Ribbon/Title")!.gameObject.GetComponentInChildren<Text>()!.text);
        Assert.True(panel.transform.Find("Body/Stars")!.gameObject.activeSelf);
        Assert.False(panel.transform.Find("Body/CampaignLine")!.gameObject.activeSelf);
        Assert.True(g.UI.NextBtnLevelComplete!.activeSelf);
        Assert.False(g.Game.Runtime.FindObjectOfType<HeliRescue>()?.boarded ?? false);
    }
}
