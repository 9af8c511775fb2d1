/*
 * Checks how preferences survive on disk in prefs.json: round trips, unreadable files and
 * interrupted saves. Each test works in its own DataFolder, starts an engine game on it, and
 * compares what Prefs returns with the files in the folder. Starting a second game on the same
 * folder shows what was really stored rather than remembered. A save goes through a .tmp file
 * beside the store, so that file must be gone after a good save and must never be read as the
 * store.
 */
using System.Text.Json;
using Castaway.Platform;
using Xunit;

namespace Castaway.Game.Tests.Engine;

public sealed class PreferenceStoreTests
{

    [Fact]
    public void StringsAndIntegersRoundTripThroughOneJsonObjectWithNoTemporaryFileLeft()
    {
        using var folder = new DataFolder();
        var dir = folder.Path;
        // This game ends before the file is parsed and before the second one opens the same
        // folder.
        using (var game = EngineGame.Create(dir))
        {
            var p = game.Runtime.Prefs;
            p.SetString("name", "Robinson \"Bob\" Crusoe ☂");
            p.SetInt("coins", 1250);
            p.SetInt("level", -3);
            p.SetString("empty", "");
            p.SetInt("coins", 1300); // a key set again keeps one member
            Assert.False(File.Exists(folder.File("prefs.json") + ".tmp"));
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(folder.File("prefs.json")));
        var root = doc.RootElement;
        Assert.Equal(JsonValueKind.Object, root.ValueKind);
        // Also fixes the order: members stay where they were first set, so changing coins later
        // does not move it to the end.
        Assert.Equal(new[] { "name", "coins", "level", "empty" }, root.EnumerateObject().Select(m => m.Name));
        Assert.Equal(JsonValueKind.String, root.GetProperty("name").ValueKind);
        Assert.Equal(JsonValueKind.Number, root.GetProperty("coins").ValueKind);
        Assert.Equal(1300, root.GetProperty("coins").GetInt32());

        using var again = EngineGame.Create(dir);
        var q = again.Runtime.Prefs;
        Assert.Equal("Robinson \"Bob\" Crusoe ☂", q.GetString("name"));
        Assert.Equal(1300, q.GetInt("coins"));
        Assert.Equal(-3, q.GetInt("level"));
        Assert.True(q.HasKey("empty"));
        // A key of the other kind reads as the default.
        Assert.Equal(0, q.GetInt("name"));
        // The stored number is not turned into text; the caller's own default comes back.
        Assert.Equal("none", q.GetString("coins", "none"));
        q.DeleteKey("level");
        Assert.False(q.HasKey("level"));
        // Read while the game is still running, so the deletion must reach the file at once and
        // not wait for the end.
        Assert.DoesNotContain("level", File.ReadAllText(folder.File("prefs.json")));
    }

    /// <summary>
    /// Covers a cut-off object, an empty file, valid JSON whose root is not an object, and an
    /// object with a repeated key.
    /// </summary>
    public static TheoryData<string> Garbled => new()
    {
        "{ \"coins\": 12, ",
        "",
        "[ 1, 2 ]",
        "{ \"coins\": 1, \"coins\": 2 }",
        "\"just a string\"",
    };

    [Theory]
    [MemberData(nameof(Garbled))]
    public void AGarbledStoreIsKeptAsideExactlyAndTheGameStartsEmpty(string text)
    {
        using var folder = new DataFolder();
        var dir = folder.Path;
        File.WriteAllText(folder.File("prefs.json"), text);

        using var game = EngineGame.Create(dir);

        var p = game.Runtime.Prefs;
        // Nothing is salvaged, even from the texts in which coins has a readable value.
        Assert.False(p.HasKey("coins"));
        var aside = Directory.GetFiles(dir, "prefs.broken-*.json");
        Assert.Single(aside);
        Assert.Equal(aside[0], p.SetAsidePath);
        // The set-aside copy must match character for character, so a player's data can still be
        // recovered by hand.
        Assert.Equal(text, File.ReadAllText(aside[0]));
        Assert.Contains(game.Runtime.Log.Lines, l => l.Contains("prefs.json") && l.Contains(Path.GetFileName(aside[0])));
        // The store works from there on.
        p.SetInt("coins", 5);
        using var doc = JsonDocument.Parse(File.ReadAllText(folder.File("prefs.json")));
        Assert.Equal(5, doc.RootElement.GetProperty("coins").GetInt32());
    }

    [Fact]
    public void AStaleHalfWrittenTemporaryFileNeverCostsTheLastGoodStore()
    {
        using var folder = new DataFolder();
        var dir = folder.Path;
        File.WriteAllText(folder.File("prefs.json"), "{ \"coins\": 40, \"name\": \"Friday\" }");
        // A save that died before its rename.
        File.WriteAllText(folder.File("prefs.json") + ".tmp", "{ \"coins\": 41, \"na");

        using (var game = EngineGame.Create(dir))
        {
            var p = game.Runtime.Prefs;
            Assert.Equal(40, p.GetInt("coins"));
            Assert.Equal("Friday", p.GetString("name"));
            // A leftover temporary file does not make the good store count as broken.
            Assert.Empty(Directory.GetFiles(dir, "prefs.broken-*.json"));
            // This save has to get past the stale file, and the check below shows that it is gone
            // afterwards.
            p.SetInt("coins", 42);
        }

        Assert.False(File.Exists(folder.File("prefs.json") + ".tmp"));
        using var again = EngineGame.Create(dir);
        Assert.Equal(42, again.Runtime.Prefs.GetInt("coins"));
        Assert.Equal("Friday", again.Runtime.Prefs.GetString("name"));
    }
}
