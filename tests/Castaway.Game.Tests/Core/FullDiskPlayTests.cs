using System.Text.Json;
using Castaway.Game;
using Castaway.Platform;
using Xunit;

namespace Castaway.Game.Tests.Core;

/// <summary>A level played on a data folder whose disk fills mid-level and has room again later.</summary>
public class FullDiskPlayTests
{
    /// <summary>The day levels completed, as the store on disk has them.</summary>
    private static int StoredCompletions(string dir)
    {
        using var store = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "prefs.json")));
        using var data = JsonDocument.Parse(store.RootElement.GetProperty(PersistentDataManager.GameDataKey).GetString()!);
        return data.RootElement.TryGetProperty("LevelCompletedM0", out var n) ? n.GetInt32() : 0;
    }

    [Fact]
    public void A_level_played_to_its_end_on_a_disk_that_fills_mid_level_completes_says_so_and_keeps_the_completion_once_room_is_back()
    {
        var dir = TestGame.NewDataDir();
        var g = TestGame.StartLevel(0, dataDir: dir);
        var play = Playthrough.Attach(g.Runtime, 0, 0);
        var notice = g.Object("SaveNotice").transform.GetChild(0).gameObject;
        // Past the fly-over, into the level, with the start saved.
        g.Advance(20);
        Assert.False(play.Finished);
        Assert.False(notice.activeInHierarchy);

        bool noticeShown = false;
        using (DataDisk.FillUp(dir))
        {
            Assert.True(g.AdvanceUntil(() =>
            {
                noticeShown |= notice.activeInHierarchy;
                return play.Finished;
            }, 400), $"the driver never finished: {play.Doing}");
            Assert.True(play.ExitCode == 0, play.Report);
            Assert.True(UIManager.instance!.LevelCompletePanel!.activeInHierarchy);
            Assert.True(noticeShown, "the player was never told progress is not being saved");
            // The completion is in memory only, for now: the disk has the progress from before it.
            Assert.Equal(1, PersistentDataManager.instance!.gameData.LevelCompletedM0);
            Assert.Equal(0, StoredCompletions(dir));
        }

        // Room again: the quit saves keep the completion, and the log says what it could not write meanwhile.
        g.Advance(11);
        g.Quit();
        var log = File.ReadAllText(Path.Combine(dir, "castaway.log"));
        Assert.Matches(@"\d+ log lines were lost: the log could not be written", log);

        Assert.Equal(1, StoredCompletions(dir));
        using var next = TestGame.Start("MainMenu", dir);
        Assert.Equal(1, PersistentDataManager.instance!.gameData.LevelCompletedM0);
    }
}
