/*
 * Checks how the preference store reads, saves and protects prefs.json. The tests work on a
 * temporary data folder: they plant a file there or start without one, open the store through an
 * EngineGame or through StartWith, and then compare what the store answers with the bytes on disk.
 * Where a save must last, the first game is closed and a second one opens the same folder. Stores
 * that cannot be read whole come from the Damaged table, whose keys feed the theory. StartWith
 * takes over the creation of the files kept aside, so that full disks and taken names can be
 * played through.
 */
using System.Text.Json;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Platform.Tests;

public sealed class PreferenceStoreTests
{

    [Fact]
    public void StringsAndIntegersRoundTripThroughOneJsonObjectWithNoTemporaryFileLeft()
    {
        // Declared before the games, so the folder is disposed after them and the store never
        // loses its directory while it is open.
        using var folder = new DataFolder();
        var dir = folder.Path;
        using (var game = EngineGame.Create(dir))
        {
            var p = game.Runtime.Prefs;
            p.SetString("name", "Robinson \"Bob\" Crusoe ☂");
            p.SetInt("coins", 1250);
            p.SetInt("level", -3);
            p.SetString("empty", "");
            p.SetInt("coins", 1300); // a key set again keeps one member
            // Asked while the game still runs: the temporary file must be gone once a Set call has
            // returned, not only after the game closes.
            Assert.False(File.Exists(folder.File("prefs.json") + ".tmp"));
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(folder.File("prefs.json")));
        var root = doc.RootElement;
        Assert.Equal(JsonValueKind.Object, root.ValueKind);
        // EnumerateObject would list a repeated member twice, so this proves both that coins is
        // written once and that it keeps its second place, where it was first set, after its value
        // changed to 1300.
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
        // The stored 1300 is not turned into text: a number asked for as a string gives the
        // caller's own default, just as a string asked for as an integer gives 0 above.
        Assert.Equal("none", q.GetString("coins", "none"));
        q.DeleteKey("level");
        Assert.False(q.HasKey("level"));
        // The game is still open here, so DeleteKey itself must have written the file; nothing
        // waits for the store to close.
        Assert.DoesNotContain("level", File.ReadAllText(folder.File("prefs.json")));
    }

    /// <summary>
    /// Encodes as UTF-8 with no byte order mark, so text beyond ASCII also works and takes several
    /// bytes a character.
    /// </summary>
    private static byte[] Bytes(string ascii) => System.Text.Encoding.UTF8.GetBytes(ascii);

    /// <summary>
    /// Glues raw bytes and text into one file image: byte arrays go in untouched, strings through
    /// Bytes. This is how invalid UTF-8 gets into the middle of a JSON string. A part of another
    /// type fails on the cast.
    /// </summary>
    private static byte[] Join(params object[] parts) =>
        parts.SelectMany(p => p is byte[] b ? b : Bytes((string)p)).ToArray();

    /// <summary>
    /// Stores that do not read whole: what must still come out of them ("key=value", a number for an
    /// integer, quoted for a string).
    /// </summary>
    private static readonly Dictionary<string, (byte[] file, string[] kept)> Damaged = new()
    {
        ["empty file"] = (Bytes(""), new string[0]),
        ["a list, not an object"] = (Bytes("[ 1, 2 ]"), new string[0]),
        ["a lone string"] = (Bytes("\"just a string\""), new string[0]),
        ["cut off after a member"] = (Bytes("{ \"coins\": 12, \"name\": \"Fri"), new[] { "coins=12" }),
        ["a key named twice"] = (Bytes("{ \"coins\": 1, \"coins\": 2 }"), new[] { "coins=2" }),
        ["a lone surrogate escape"] = (Bytes("{ \"coins\": 3, \"name\": \"\\ud800\" }"), new[] { "coins=3", "name=\"\uFFFD\"" }),
        ["a lone surrogate in a member name"] = (Bytes("{ \"\\udc00\": \"x\", \"coins\": 4 }"), new[] { "coins=4", "\uFFFD=\"x\"" }),
        ["bytes that are not UTF-8"] = (Join("{ \"coins\": 5, \"name\": \"Fr", new byte[] { 0xFF, 0xC0, 0x80 }, "iday\" }"), new[] { "coins=5", "name=\"Fr\uFFFD\uFFFD\uFFFDiday\"" }),
        ["nesting too deep"] = (Bytes("{ \"coins\": 6, \"deep\": " + new string('[', 400) + new string(']', 400) + ", \"after\": 1 }"), new[] { "coins=6" }),
        ["something after the object"] = (Bytes("{ \"coins\": 7 } {"), new[] { "coins=7" }),
    };

    /// <summary>
    /// Only the key travels as the theory's argument and the test looks up the rest, so an entry
    /// added to Damaged becomes a case of its own with no other change.
    /// </summary>
    public static TheoryData<string> DamagedNames => new(Damaged.Keys);

    [Theory]
    [MemberData(nameof(DamagedNames))]
    public void AStoreThatDoesNotReadWholeIsKeptAsideByteForByteAndWhatReadIsUsed(string name)
    {
        var (file, kept) = Damaged[name];
        using var folder = new DataFolder();
        File.WriteAllBytes(folder.File("prefs.json"), file);

        using var game = EngineGame.Create(folder.Path);

        var p = game.Runtime.Prefs;
        foreach (var pair in kept)
        {
            // Splits at the first '=' only: "coins=12" gives key coins and value 12. A value that
            // opens with a quote is checked as a string, any other as an integer, so a key in the
            // table must not contain '='.
            var (key, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            // The fallbacks "(missing)" and -999 match no expected value in the table, so a key
            // that was lost cannot pass as one that was read.
            if (value.StartsWith('"')) Assert.Equal(value.Trim('"'), p.GetString(key, "(missing)"));
            else Assert.Equal(int.Parse(value), p.GetInt(key, -999));
        }
        var aside = Directory.GetFiles(folder.Path, "prefs.broken-*.json");
        Assert.Single(aside);
        Assert.Equal(aside[0], p.SetAsidePath);
        // The copy must equal the damaged input itself, not a repaired or re-encoded form of it,
        // so that nothing the reader dropped is lost for good.
        Assert.Equal(file, File.ReadAllBytes(aside[0]));
        Assert.NotEmpty(p.LoadProblems);
        // One line says what happened and where the original went.
        Assert.Single(game.Runtime.Log.Lines, l => l.Contains("prefs.json") && l.Contains(Path.GetFileName(aside[0])));
        // The store works from there on, and writes what it read.
        p.SetInt("saved", 1);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(folder.File("prefs.json")));
        Assert.Equal(1, doc.RootElement.GetProperty("saved").GetInt32());
        // Counts the members to show that nothing beyond the kept ones was written. For "a key
        // named twice" one member is kept, so with "saved" there are 2; a second coins would make
        // 3. For "empty file" the count is 1.
        Assert.Equal(kept.Length + 1, doc.RootElement.EnumerateObject().Count());
    }

    [Fact]
    public void MembersOfOtherKindsAndAByteOrderMarkReadWithoutComplaintAndGoBackUnchanged()
    {
        using var folder = new DataFolder();
        // What a newer version might write: fractions, big numbers, flags, objects, lists, nulls.
        var members = "\"f\": 1.5, \"big\": 3000000000, \"on\": true, \"gone\": null, \"o\": {\"x\": [true, null, \"\\ud83c\\udf34\"]}";
        File.WriteAllBytes(folder.File("prefs.json"), Join(new byte[] { 0xEF, 0xBB, 0xBF }, "{ \"coins\": 8, " + members + " }"));

        using (var game = EngineGame.Create(folder.Path))
        {
            var p = game.Runtime.Prefs;
            Assert.Empty(p.LoadProblems);
            Assert.Null(p.SetAsidePath);
            Assert.Equal(8, p.GetInt("coins"));
            Assert.True(p.HasKey("o"));
            // 3000000000 is above the largest int, 2147483647, so it reads as the default rather
            // than wrapping round, while the member itself stays in the store.
            Assert.Equal(0, p.GetInt("big"));
            // GetJson hands back the source text as it stood, with its spacing and with the
            // surrogate escapes not decoded.
            Assert.Equal("{\"x\": [true, null, \"\\ud83c\\udf34\"]}", p.GetJson("o"));
            // Changing one key makes the store write the whole file again, which is what puts the
            // members it does not understand at risk.
            p.SetInt("coins", 9);
        }

        Assert.Empty(Directory.GetFiles(folder.Path, "prefs.broken-*.json"));
        var written = File.ReadAllText(folder.File("prefs.json"));
        // Compared as text, not as parsed values, so a rewrite such as 3E9 for the big number or a
        // decoded escape would fail here.
        foreach (var member in new[] { "\"f\": 1.5", "\"big\": 3000000000", "\"on\": true", "\"gone\": null", "\"o\": {\"x\": [true, null, \"\\ud83c\\udf34\"]}" })
            Assert.Contains(member, written);
        using var again = EngineGame.Create(folder.Path);
        Assert.Equal(9, again.Runtime.Prefs.GetInt("coins"));
        Assert.Empty(again.Runtime.Prefs.LoadProblems);
    }

    [Fact]
    public void ATemporaryFileLeftByAnInterruptedSaveIsRemovedAtStartAndTheLastGoodStoreIsKept()
    {
        using var folder = new DataFolder();
        var dir = folder.Path;
        File.WriteAllText(folder.File("prefs.json"), "{ \"coins\": 40, \"name\": \"Friday\" }");
        // A save that died before its rename.
        File.WriteAllText(folder.File("prefs.json.tmp"), "{ \"coins\": 41, \"na");

        using (var game = EngineGame.Create(dir))
        {
            // Checked before anything is set, so the removal belongs to the start and not to a
            // later save.
            Assert.False(File.Exists(folder.File("prefs.json.tmp")));
            var p = game.Runtime.Prefs;
            Assert.Equal(40, p.GetInt("coins"));
            Assert.Equal("Friday", p.GetString("name"));
            // A leftover temporary file does not count as damage to the store: 40 is read from
            // prefs.json, the 41 in the unfinished file is ignored, and nothing is kept aside.
            Assert.Empty(Directory.GetFiles(dir, "prefs.broken-*.json"));
            p.SetInt("coins", 42);
        }

        using var again = EngineGame.Create(dir);
        Assert.Equal(42, again.Runtime.Prefs.GetInt("coins"));
        Assert.Equal("Friday", again.Runtime.Prefs.GetString("name"));
    }

    [Fact]
    public void AFailedSaveKeepsTheLastGoodStoreSaysSoOnceAndTheNextSaveTriesAgain()
    {
        using var folder = new DataFolder();
        using var game = EngineGame.Create(folder.Path);
        var p = game.Runtime.Prefs;
        var reasons = new List<string>();
        // Subscribed before the first failure, since the event is raised when saving starts to
        // fail and not again for the failures that follow it.
        p.SaveFailed += reasons.Add;
        p.SetInt("coins", 1);
        var good = File.ReadAllBytes(folder.File("prefs.json"));

        // A full disk: the temporary file is the system's device that is always full.
        File.CreateSymbolicLink(folder.File("prefs.json.tmp"), "/dev/full");
        // Opening the temporary file works through the link and the write then fails. The save
        // goes to that file first, so prefs.json is still the last good one.
        Assert.False(p.Save());
        Assert.Equal(good, File.ReadAllBytes(folder.File("prefs.json")));
        Assert.False(p.IsSaving);
        // The failed save must clear its temporary file away; the test also relies on this, as it
        // makes a folder under the same name next.
        Assert.False(File.Exists(folder.File("prefs.json.tmp")));
        // The player is told in plain words; the path and the system's message are for the log.
        Assert.True(reasons.SequenceEqual(new[] { "the disk is full" }), $"told [{string.Join(", ", reasons)}] for \"{p.LastSaveError}\"");
        Assert.Contains(game.Runtime.Log.Lines, l => l.Contains("Progress is not being saved") && l.Contains(folder.File("prefs.json.tmp")));

        // A folder in the way of the temporary file: every save fails, and it is said once.
        Directory.CreateDirectory(folder.File("prefs.json.tmp"));
        // Both calls try to save and fail, which with the Save above makes three failures. The
        // reasons list and the log must still hold a single entry each.
        p.SetInt("coins", 2);
        p.SetInt("coins", 3);
        Assert.Equal(good, File.ReadAllBytes(folder.File("prefs.json")));
        Assert.Single(reasons);
        Assert.Single(game.Runtime.Log.Lines, l => l.Contains("Progress is not being saved"));

        Directory.Delete(folder.File("prefs.json.tmp"));
        // No explicit Save is needed: the next Set tries again by itself, and success clears
        // LastSaveError and logs the count of 3.
        p.SetInt("coins", 4);
        Assert.True(p.IsSaving);
        Assert.Null(p.LastSaveError);
        Assert.Contains(game.Runtime.Log.Lines, l => l.Contains("saved again, after 3 failed save(s)"));
        using var doc = JsonDocument.Parse(File.ReadAllBytes(folder.File("prefs.json")));
        Assert.Equal(4, doc.RootElement.GetProperty("coins").GetInt32());
    }

    [Fact]
    public void AStoreThatIsAFolderIsNeverWrittenOverAndSaysWhy()
    {
        using var folder = new DataFolder();
        Directory.CreateDirectory(folder.File("prefs.json"));
        // A file inside the folder shows whether the store emptied or replaced it: it must still
        // read "mine" after a Set.
        File.WriteAllText(Path.Combine(folder.File("prefs.json"), "keep.txt"), "mine");
        using var game = EngineGame.Create(folder.Path);
        var p = game.Runtime.Prefs;
        Assert.NotNull(p.LeftAsItIs);
        p.SetInt("coins", 1); // does not throw
        Assert.False(p.IsSaving);
        Assert.Equal(1, p.GetInt("coins")); // the run goes on with it in memory
        Assert.Equal("mine", File.ReadAllText(Path.Combine(folder.File("prefs.json"), "keep.txt")));
    }

    /// <summary>Starts a store on the folder while new files kept aside are made by <paramref name="create"/> (by the data disk where it gives none); it must come back.</summary>
    private static async Task<(PreferenceStore store, LogSink log)> StartWith(DataFolder folder, Func<string, Stream?> create)
    {
        // The log is handed back open, and the caller disposes it. Its file lies in the same
        // folder as the store, so a filled disk reaches both.
        var log = new LogSink(folder.File("castaway.log"), toStandardError: false);
        var starting = Task.Run(() =>
        {
            // Set inside the task that runs the constructor, because the files kept aside are
            // created while the store is starting.
            PreferenceStore.CreateNewFile.Value = create;
            return new PreferenceStore(folder.File("prefs.json"), log);
        });
        // A store that went on trying names without end would hang the run; after 20 seconds this
        // fails instead. Awaiting the finished task below passes on an exception thrown by the
        // constructor.
        Assert.True(await Task.WhenAny(starting, Task.Delay(TimeSpan.FromSeconds(20))) == starting, "the store never finished starting");
        return (await starting, log);
    }

    [Fact]
    public async Task ADiskThatFillsWhileTheStoreIsKeptAsideLeavesNoEmptyCopyAndTheStorePlaysOnUnsaved()
    {
        using var folder = new DataFolder();
        var damaged = Bytes("{ \"coins\": 12, \"name\": \"Fri");
        File.WriteAllBytes(folder.File("prefs.json"), damaged);
        int creates = 0;

        // The new file is made; every byte written to it finds the disk full.
        using var full = DataDisk.FillUp(folder.Path);
        // Giving null leaves the creation to the data disk, so the callback only counts the
        // attempts.
        var (store, log) = await StartWith(folder, path =>
        {
            Interlocked.Increment(ref creates);
            return null;
        });

        using (log)
        {
            // A full disk is not a taken name: another name would fail the same way, so there must
            // be one attempt, and the empty file it made must be gone.
            Assert.Equal(1, creates);
            Assert.Empty(Directory.GetFiles(folder.Path, "prefs.broken-*"));
            Assert.Equal(damaged, File.ReadAllBytes(folder.File("prefs.json")));
            Assert.Equal(12, store.GetInt("coins"));
            Assert.Contains("could not be kept aside", store.LeftAsItIs);
            Assert.Contains("No space left on device", store.LeftAsItIs);
            Assert.Single(log.Lines, l => l.Contains("could not be kept aside"));
            // With no copy kept aside, writing would destroy the only original, so Set reports
            // false and the file keeps its bytes.
            Assert.False(store.SetInt("coins", 13));
            Assert.Equal(damaged, File.ReadAllBytes(folder.File("prefs.json")));
        }
    }

    [Fact]
    public async Task KeepingAsideTriesTheNextNameOnlyWhileNamesAreTakenAndGivesUpAfterItsLimit()
    {
        // Every name is taken by the time it is created.
        using var folder = new DataFolder();
        File.WriteAllBytes(folder.File("prefs.json"), Bytes("[1]"));
        var tried = new List<string>();
        var (store, log) = await StartWith(folder, path =>
        {
            // Puts a real file under the name before throwing, so the name is taken on disk as
            // well and the exception can be understood as a collision rather than another failure.
            tried.Add(Path.GetFileName(path));
            File.WriteAllText(path, "someone else's");
            throw new IOException($"The file '{path}' already exists.");
        });
        using (log)
        {
            Assert.Equal(PreferenceStore.MaxAsideNames, tried.Count);
            // Trying one name over and over would reach the limit too; each attempt has to use a
            // new name.
            Assert.Equal(tried.Count, tried.Distinct().Count());
            Assert.Contains("no name is free", store.LeftAsItIs);
            Assert.Equal(Bytes("[1]"), File.ReadAllBytes(folder.File("prefs.json")));
        }

        // Two names taken: the third is used.
        using var other = new DataFolder();
        var bytes = Bytes("[2]");
        File.WriteAllBytes(other.File("prefs.json"), bytes);
        int taken = 0;
        var (kept, log2) = await StartWith(other, path =>
        {
            // The counter is 0 and 1 on the first two calls, which fail; on the third it is 2 and
            // a real stream is returned, hence the "-3.json" ending below.
            if (taken++ < 2) { File.WriteAllText(path, "taken"); throw new IOException("exists"); }
            return new FileStream(path, FileMode.CreateNew);
        });
        using (log2)
        {
            Assert.EndsWith("-3.json", kept.SetAsidePath);
            Assert.Equal(bytes, File.ReadAllBytes(kept.SetAsidePath!));
            Assert.Null(kept.LeftAsItIs);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStoreAnEditorSavedAsUtf16WithAByteOrderMarkIsReadWholeAndSavedBackAsUtf8(bool bigEndian)
    {
        using var folder = new DataFolder();
        var text = "{ \"coins\": 21, \"name\": \"Vendredi \u00e9\u2602 \U0001F334\", \"o\": [true] }";
        var encoding = new System.Text.UnicodeEncoding(bigEndian, byteOrderMark: true);
        // GetBytes leaves out the byte order mark, so the preamble is put in front by hand;
        // bigEndian decides the order of both.
        File.WriteAllBytes(folder.File("prefs.json"), encoding.GetPreamble().Concat(encoding.GetBytes(text)).ToArray());

        using (var game = EngineGame.Create(folder.Path))
        {
            var p = game.Runtime.Prefs;
            Assert.Empty(p.LoadProblems);
            Assert.Null(p.SetAsidePath);
            Assert.Equal(21, p.GetInt("coins"));
            Assert.Equal("Vendredi \u00e9\u2602 \U0001F334", p.GetString("name"));
            Assert.Equal("[true]", p.GetJson("o"));
            p.SetInt("coins", 22);
        }

        Assert.Empty(Directory.GetFiles(folder.Path, "prefs.broken-*"));
        // Parsing from bytes accepts UTF-8 only and no byte order mark, so this line alone proves
        // that the save changed the encoding.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(folder.File("prefs.json")));
        Assert.Equal(22, doc.RootElement.GetProperty("coins").GetInt32());
        Assert.Equal("Vendredi \u00e9\u2602 \U0001F334", doc.RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void AStoreOverItsSizeIsReadAsFarAsTheLimitAndKeptAsideWholeNotStartedFromZero()
    {
        using var folder = new DataFolder();
        // Good members, a member that runs past the limit, and one after it.
        var pad = new string('w', (int)PreferenceStore.MaxFileBytes);
        // The padding alone is as long as the limit, so its value starts within it and must end
        // beyond it. Coins and name lie before the cut, "after" lies past it.
        var file = Bytes("{ \"coins\": 31, \"name\": \"Friday\", \"pad\": \"" + pad + "\", \"after\": 1 }");
        File.WriteAllBytes(folder.File("prefs.json"), file);

        using (var game = EngineGame.Create(folder.Path))
        {
            var p = game.Runtime.Prefs;
            Assert.Equal(31, p.GetInt("coins"));
            Assert.Equal("Friday", p.GetString("name"));
            // A value cut by the limit is dropped whole, not kept as a shortened string.
            Assert.False(p.HasKey("pad"));
            Assert.Contains(p.LoadProblems, l => l.Contains("more than 32 MB"));
            Assert.NotNull(p.SetAsidePath);
            Assert.Equal(file, File.ReadAllBytes(p.SetAsidePath!));
            Assert.Null(p.LeftAsItIs);
            p.SetInt("coins", 32);
        }

        using var again = EngineGame.Create(folder.Path);
        // The save wrote only the members that were read, without the padding, so the new file is
        // under the limit and loads with no complaint.
        Assert.Empty(again.Runtime.Prefs.LoadProblems);
        Assert.Equal((32, "Friday"), (again.Runtime.Prefs.GetInt("coins"), again.Runtime.Prefs.GetString("name")));
    }
}
