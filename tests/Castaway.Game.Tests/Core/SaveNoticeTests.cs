/*
 * Checks the notice that tells the player progress is not being saved, once for a disk that fills
 * up during play and once for a store that cannot be read at start. Both tests read the first
 * child of the SaveNotice object and compare its plain wording with the log, which is where the
 * file path belongs. The full-disk test also runs over several screens and window sizes, and
 * checks that the notice stays inside the window and covers no button or input field.
 */
using System.Numerics;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Core;

public class SaveNoticeTests
{
    public static TheoryData<string, int, int> ScreensAndSizes()
    {
        // Three screens times four sizes give twelve rows, from a narrow 4:3 window to a very wide
        // one, because the controls' positions depend on both.
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { "MainMenu", "Level2", "Level4" })
            foreach (var (w, h) in new[] { (1280, 720), (800, 600), (1920, 1080), (2560, 1080) })
                data.Add(screen, w, h);
        return data;
    }

    /// <summary>A full disk from the next save on: the temporary file is the device that is always full.</summary>
    private static void FillTheDisk(TestGame game) =>
        File.CreateSymbolicLink(Path.Combine(game.DataDir, "prefs.json.tmp"), "/dev/full");

    [Theory]
    [MemberData(nameof(ScreensAndSizes))]
    public void A_full_disk_is_said_in_plain_words_clear_of_every_control_and_the_path_goes_to_the_log(string screen, int width, int height)
    {
        // The digits after "Level" pick the level to start, so "Level2" starts level 2; other
        // names are scene names.
        using var game = screen.StartsWith("Level") ? TestGame.StartLevel(int.Parse(screen[5..])) : TestGame.Start(screen);
        game.Runtime.UI.ScreenSize = new Vector2(width, height);
        // Past the fly-over: the level's own buttons are up.
        game.Advance(screen.StartsWith("Level") ? 20 : 1);
        // The child is what gets shown and hidden, so its active state is the one to watch.
        var notice = game.Object("SaveNotice").transform.GetChild(0).gameObject;
        Assert.False(notice.activeInHierarchy);

        // Writes through the link fail for lack of space. /dev/full is a Linux device, so the test
        // depends on that platform.
        FillTheDisk(game);
        game.Prefs.SetInt("SaveNoticeProbe", 1);
        // Room again: the device is shared with whatever else runs, and the notice stays up its time anyway.
        File.Delete(Path.Combine(game.DataDir, "prefs.json.tmp"));
        game.Frame();

        Assert.True(notice.activeInHierarchy);
        var message = notice.GetComponentInChildren<Text>()!.text;
        Assert.Equal("Progress is not being saved: the disk is full.\nThe game goes on and tries again at the next save.", message);
        Assert.Contains(game.Log.Lines, l => l.Contains("Progress is not being saved") && l.Contains(Path.Combine(game.DataDir, "prefs.json.tmp")));

        // Layout has to run before screenRect is read, so that the rectangles belong to the window
        // size set above.
        var laidOut = game.Runtime.UI.Layout();
        var box = notice.GetComponent<UIRect>()!.screenRect;
        Assert.True(box.x >= 0 && box.y >= 0 && box.x + box.width <= width && box.y + box.height <= height, $"the notice at {box} leaves the window");
        // Leaves out the notice's own subtree, hidden objects and rectangles without area, none of
        // which the notice could cover.
        var controls = laidOut.Where(r => !r.transform.IsChildOf(notice.transform.parent!) && r.gameObject.activeInHierarchy
                                          && (r.GetComponent<Button>() != null || r.GetComponent<InputField>() != null)
                                          && r.screenRect.width > 0 && r.screenRect.height > 0).ToList();
        // Without any control the loop below would pass having compared nothing.
        Assert.NotEmpty(controls);
        foreach (var c in controls)
        {
            var r = c.screenRect;
            // The comparisons are strict, so rectangles that only share an edge do not count as
            // overlapping: a notice ending at x = 100 may sit beside a button starting at 100.
            bool overlap = box.x < r.x + r.width && r.x < box.x + box.width && box.y < r.y + r.height && r.y < box.y + box.height;
            Assert.False(overlap, $"the notice at {box} covers {c.gameObject.path} at {r} ({width}x{height})");
        }
        Assert.True(TextFitChecks.Fitted(game.Runtime, notice.GetComponentInChildren<Text>()!).Fits);

        game.Advance(9);
        Assert.False(notice.activeInHierarchy);
    }

    [Fact]
    public void A_store_that_cannot_be_read_is_said_without_its_path()
    {
        var dir = TestGame.NewDataDir();
        // A directory in the place of the store file makes reading fail, which a missing file
        // would not show: that is simply a first run.
        Directory.CreateDirectory(Path.Combine(dir, "prefs.json"));
        using var game = TestGame.Start("MainMenu", dir);
        var notice = game.Object("SaveNotice").transform.GetChild(0).gameObject;
        // No time is advanced: the failure happens while loading, so the notice must already be
        // up.
        Assert.True(notice.activeInHierarchy);
        var message = notice.GetComponentInChildren<Text>()!.text;
        Assert.StartsWith("Progress is not being saved: the saved progress could not be read", message);
        Assert.DoesNotContain(dir, message);
        Assert.DoesNotContain("/", message);
        Assert.Contains(game.Log.Lines, l => l.Contains(Path.Combine(dir, "prefs.json")));
    }
}
