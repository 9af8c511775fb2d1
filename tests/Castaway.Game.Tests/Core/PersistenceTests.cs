/*
 * Checks how player progress becomes text and comes back, at two depths. The first tests call
 * ProgressDocuments.Write and Read directly on GameData and GA records and compare exact text,
 * field values and the returned list of problems. The later ones put a prefs file into a data
 * folder, start a game on it through TestGame, and look at the loaded record, the files kept
 * aside, the log and what is stored again. Reflection helpers (StoredFields, Describe,
 * ChangeEveryMember, Lost) compare records field by field, so they follow the record types when
 * public fields are added.
 */
using System.Text.Json;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Core;

public class PersistenceTests
{
    /// <summary>
    /// Expected member names in document order, with the record's own name and flag word last.
    /// EnumerateObject yields members in the order they stand in the text, so moving a member fails
    /// the comparison even when its value is right.
    /// </summary>
    private const string Order =
        "LevelCompletedM0,LevelCompletedM1,TotalScores,Coins,Cash,CharacterUnlocked,PlayerName,SetPlayerName," +
        "FirstTime,ShowNightModeAnimation,character,ApplesChk,BandagesChk,CoconutChk,LeavesChk,FishChk,StonesChk,WoodChk,name,hideFlags";

    [Fact]
    public void ProgressDocument_IsCompact_InOrder_WithRecordNameAndFlags()
    {
        var data = new GameData { name = "GameData", LevelCompletedM0 = 3, PlayerName = null };
        data.character.Add(new Characters { isPurchased = true });
        var text = ProgressDocuments.Write(data);
        // None of the texts in this record holds a space or a line break, so one found here could
        // come only from formatting.
        Assert.DoesNotContain(" ", text);
        Assert.DoesNotContain("\n", text);
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(Order, string.Join(",", doc.RootElement.EnumerateObject().Select(p => p.Name)));
        // A null text is written as a JSON null; the member is not left out.
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("PlayerName").ValueKind);
        Assert.Equal("GameData", doc.RootElement.GetProperty("name").GetString());
        Assert.StartsWith("{\"LevelCompletedM0\":3,", text);

        var flags = ProgressDocuments.Write(new GA { name = "GA", MainMenu = true });
        Assert.Equal("{\"FirstLoading\":false,\"MainMenu\":true,\"LevelSelection\":false,\"CharacterSelection\":false," +
                     "\"GarageSelection\":false,\"ModeSelection\":false,\"name\":\"GA\",\"hideFlags\":0}", flags);
    }

    /// <summary>A progress record with every stored member away from its default, texts that need escaping.</summary>
    private static GameData FullyPopulated()
    {
        // The values sit at awkward spots: a negative number, the largest int, and texts with
        // quotes, a backslash, a line break, a control character and a non-ASCII letter. A change
        // here must be matched in the literal text of AFullyPopulatedRecord_IsWrittenToTheByte.
        var data = new GameData
        {
            name = "Save \"1\" \u00e9 <b>&",
            hideFlags = 61,
            LevelCompletedM0 = 4,
            LevelCompletedM1 = 14,
            TotalScores = 123456,
            Coins = -3,
            Cash = int.MaxValue,
            CharacterUnlocked = new[] { true, false, true },
            PlayerName = "Ann \u00e9\"\\ /\n\u0001",
            SetPlayerName = true,
            FirstTime = false,
            ShowNightModeAnimation = true,
            ApplesChk = true,
            BandagesChk = false,
            CoconutChk = true,
            LeavesChk = false,
            FishChk = true,
            StonesChk = false,
            WoodChk = true,
        };
        // Three entries with an unpurchased one between two purchased ones, so a lost or shifted
        // entry changes the sequence.
        data.character.AddRange(new[] { new Characters { isPurchased = true }, new Characters(), new Characters { isPurchased = true } });
        return data;
    }

    // The stored text itself, to the byte: member order, number and text spelling, escaping.
    [Fact]
    public void AFullyPopulatedRecord_IsWrittenToTheByte()
    {
        // Quotes, backslashes, the line break and U+0001 are escaped, while the accented letter,
        // the slash and the characters <, > and & stand as themselves. The default encoder of
        // System.Text.Json would escape the accented letter and those three as well, so the
        // writer's escaping cannot be swapped for it without changing stored text.
        Assert.Equal(
            "{\"LevelCompletedM0\":4,\"LevelCompletedM1\":14,\"TotalScores\":123456,\"Coins\":-3,\"Cash\":2147483647," +
            "\"CharacterUnlocked\":[true,false,true],\"PlayerName\":\"Ann \u00e9\\\"\\\\ /\\n\\u0001\",\"SetPlayerName\":true," +
            "\"FirstTime\":false,\"ShowNightModeAnimation\":true,\"character\":[{\"isPurchased\":true},{\"isPurchased\":false},{\"isPurchased\":true}]," +
            "\"ApplesChk\":true,\"BandagesChk\":false,\"CoconutChk\":true,\"LeavesChk\":false,\"FishChk\":true,\"StonesChk\":false," +
            "\"WoodChk\":true,\"name\":\"Save \\\"1\\\" \u00e9 <b>&\",\"hideFlags\":61}",
            ProgressDocuments.Write(FullyPopulated()));
        Assert.Equal(
            "{\"FirstLoading\":true,\"MainMenu\":false,\"LevelSelection\":true,\"CharacterSelection\":false," +
            "\"GarageSelection\":true,\"ModeSelection\":true,\"name\":\"G\\\"A\",\"hideFlags\":-1}",
            ProgressDocuments.Write(new GA { name = "G\"A", hideFlags = -1, FirstLoading = true, LevelSelection = true, GarageSelection = true, ModeSelection = true }));
    }

    // Read back into a record of the same shape, every stored member equals the written one; the record's
    // own name and flag word are written but never read.
    [Fact]
    public void AFullyPopulatedRecord_ReadsBackEqual_FieldByField()
    {
        var written = FullyPopulated();
        // The target starts with a name, a flag word and one character entry of its own. That
        // shows which parts Read replaces, which it leaves alone, and that the list grows from one
        // entry to three.
        var read = new GameData { name = "kept", hideFlags = 7 };
        read.character.Add(new Characters());
        var list = read.character;
        // Read returns one message for each thing that did not fit, so an empty result means the
        // written text was accepted whole.
        Assert.Empty(ProgressDocuments.Read(ProgressDocuments.Write(written), read));
        foreach (var f in StoredFields(written))
            Assert.True(Describe(f.GetValue(written)) == Describe(f.GetValue(read)), $"{f.Name}: wrote {Describe(f.GetValue(written))}, read {Describe(f.GetValue(read))}");
        // The list object itself must survive the load: Read fills the existing list, so a
        // reference taken earlier still sees the loaded entries.
        Assert.Same(list, read.character);
        Assert.Equal("kept", read.name);
        Assert.Equal(7, read.hideFlags);

        var flags = new GA { FirstLoading = true, CharacterSelection = true, ModeSelection = true };
        // MainMenu starts on here but is stored as false, so the comparison below also shows that
        // a stored false overwrites a true.
        var flagsRead = new GA { MainMenu = true };
        Assert.Empty(ProgressDocuments.Read(ProgressDocuments.Write(flags), flagsRead));
        foreach (var f in StoredFields(flags))
            Assert.Equal(f.GetValue(flags), f.GetValue(flagsRead));
    }

    // Several members that do not fit: each is named once, in the order the members are read (the
    // character list last), whatever their order in the document; what does not fit keeps its value.
    [Fact]
    public void MembersThatDoNotFit_AreNamedInReadingOrder()
    {
        // Each starting value differs from what a reset would give (9, not 0; "Old", not null), so
        // a kept value can be told from a cleared one.
        var data = new GameData { TotalScores = 9, PlayerName = "Old", WoodChk = true, FirstTime = true, CharacterUnlocked = new[] { false, true } };
        data.character.Add(new Characters { isPurchased = true });
        var problems = ProgressDocuments.Read(
            "{\"character\":[1,{\"isPurchased\":2}],\"WoodChk\":\"x\",\"FirstTime\":\"no\",\"PlayerName\":5,\"CharacterUnlocked\":[0,null,true]," +
            "\"TotalScores\":1.5,\"LevelCompletedM1\":-2,\"LevelCompletedM0\":99,\"Coins\":7}", data);
        // Two kinds of misfit are told apart: a whole number outside the level range is pulled to
        // the nearer end and used ("read as 14"), while a value of the wrong kind is "not used".
        // The texts are compared whole, so rewording a message in ProgressDocuments breaks this
        // test.
        Assert.Equal(new[]
        {
            "\"LevelCompletedM0\" is 99, outside 0 to 14; read as 14",
            "\"LevelCompletedM1\" is -2, outside 0 to 14; read as 0",
            "\"TotalScores\" is not a whole number from -2147483648 to 2147483647; not used",
            "\"CharacterUnlocked[0]\" is not true or false; not used",
            "\"CharacterUnlocked[1]\" is not true or false; not used",
            "\"PlayerName\" is not a text; not used",
            "\"FirstTime\" is not true or false; not used",
            "\"WoodChk\" is not true or false; not used",
            "\"character\" entry 0 is not an object",
            "\"character[1].isPurchased\" is not true or false; not used",
        }, problems);
        Assert.Equal(14, data.LevelCompletedM0);
        Assert.Equal(0, data.LevelCompletedM1);
        Assert.Equal(9, data.TotalScores);
        Assert.Equal(7, data.Coins);
        // Elements are judged one by one: 0 and null do not fit, so positions 0 and 1 keep the old
        // false and true, and position 2 takes the stored true, one place beyond the old array's
        // end.
        Assert.Equal(new[] { false, true, true }, data.CharacterUnlocked);
        Assert.Equal("Old", data.PlayerName);
        // FirstTime is the exception to keeping the old value: it was true, "no" does not fit, and
        // it still ends up false. A true left here would send a player with stored progress
        // through the first-run defaults.
        Assert.False(data.FirstTime);
        Assert.True(data.WoodChk);
        // The number 1 at entry 0 leaves the existing purchase alone. Entry 1 had no counterpart,
        // so it is added, and its unusable flag leaves it unpurchased.
        Assert.Equal(2, data.character.Count);
        Assert.True(data.character[0].isPurchased);
        Assert.False(data.character[1].isPurchased);

        var flags = new GA { MainMenu = true, ModeSelection = true };
        // The document puts ModeSelection before MainMenu, but the messages come in reading order.
        Assert.Equal(new[] { "\"MainMenu\" is not true or false; not used", "\"ModeSelection\" is not true or false; not used" },
            ProgressDocuments.Read("{\"ModeSelection\":0,\"MainMenu\":[],\"FirstLoading\":true}", flags));
        Assert.True(flags.MainMenu);
        Assert.True(flags.ModeSelection);
        Assert.True(flags.FirstLoading);
        // LevelSelection is absent from the document and reads as false without a message.
        Assert.False(flags.LevelSelection);
    }

    [Fact]
    public void Load_CopiesMembers_MissingScalarsBecomeZero_MissingArraysAreKept()
    {
        // Starts from non-default values so that a member missing from the document shows whether
        // it was cleared or kept.
        var data = new GameData { TotalScores = 50, PlayerName = "Old", CharacterUnlocked = new[] { true } };
        data.character.AddRange(new[] { new Characters(), new Characters(), new Characters() });
        var list = data.character;
        // Only LevelCompletedM1 is of use here. The name, the flag word and the unknown Extra must
        // be passed over without disturbing the load.
        ProgressDocuments.Read("{\"LevelCompletedM1\":2,\"name\":\"x\",\"hideFlags\":61,\"Extra\":[1,2]}", data);
        Assert.Equal(2, data.LevelCompletedM1);
        Assert.Equal(0, data.TotalScores);
        Assert.Null(data.PlayerName);
        Assert.Equal(new[] { true }, data.CharacterUnlocked);
        Assert.Same(list, data.character);
        Assert.Equal(3, data.character.Count);

        // Two stored entries meet a list of three: they are applied by position and the third
        // stays, so a shorter stored list does not shrink the record's list.
        ProgressDocuments.Read("{\"character\":[{\"isPurchased\":false},{\"isPurchased\":true}]}", data);
        Assert.True(data.character[1].isPurchased);
        Assert.Equal(3, data.character.Count);
    }

    /// <summary>
    /// Three ways of being no progress document: text that does not parse, a JSON array, and a JSON
    /// string that merely holds a member's name. The last two parse, so parsing alone is not enough
    /// to accept a document.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("\"LevelCompletedM0\"")]
    public void StoredProgressThatIsNoDocument_KeepsTheRecord_KeepsTheTextAside_AndTheGameGoesOn(string stored)
    {
        // The outer prefs file is valid JSON and holds the bad text as an ordinary string. The
        // fault is therefore in the one entry and not in the store, which decides the name of the
        // file kept aside.
        var prefs = JsonSerializer.Serialize(new Dictionary<string, string> { ["GameData"] = stored });
        var dir = TestGame.DataDirWithPrefs(prefs);
        using var game = TestGame.Start("Splash", dir);
        var data = game.Find<GameManager>().Gdata;
        // True is what a fresh record holds, so nothing of the stored text reached it.
        Assert.True(data.FirstTime);
        var aside = Directory.GetFiles(dir, "GameData.broken-*.json");
        Assert.Single(aside);
        // The text is kept character for character, so the player's data could still be recovered
        // by hand.
        Assert.Equal(stored, File.ReadAllText(aside[0]));
        Assert.True(game.Log.Contains("kept aside"));
        // Long enough for the splash screen to hand over to the main menu. By then a new document
        // has been stored with the first-time mark cleared.
        game.Advance(11);
        Assert.Equal("MainMenu", game.ActiveScene);
        Assert.False(game.Document("GameData").GetProperty("FirstTime").GetBoolean());
    }

    /// <summary>
    /// A valid older save that leaves out members such as Coins and CharacterUnlocked. OneMemberOff
    /// depends on both cases: members it can replace and members it has to add.
    /// </summary>
    private const string GoodStored =
        "{\"LevelCompletedM0\":5,\"LevelCompletedM1\":2,\"TotalScores\":700,\"PlayerName\":\"Ann\",\"SetPlayerName\":true," +
        "\"FirstTime\":false,\"character\":[{\"isPurchased\":true},{\"isPurchased\":true},{\"isPurchased\":false}]}";

    /// <summary>
    /// A stored progress document with one member replaced (or added): what that member reads as, and
    /// whether the document had to be kept aside because the member did not fit.
    /// </summary>
    public static TheoryData<string, string, string, string> OneMemberOff => new()
    {
        // member as stored, field, what the field holds after the load, what the log says of it ("" when
        // the document is used as it is and not kept aside)
        { "\"TotalScores\":1200.0", "TotalScores", "1200", "" },
        { "\"TotalScores\":3000000000", "TotalScores", "0", "\"TotalScores\" is not a whole number" },
        { "\"TotalScores\":\"lots\"", "TotalScores", "0", "\"TotalScores\" is not a whole number" },
        { "\"SetPlayerName\":\"false\"", "SetPlayerName", "False", "\"SetPlayerName\" is not true or false" },
        { "\"PlayerName\":\"\\ud800\"", "PlayerName", "\uFFFD", "1 text(s) held characters that are not text (read as U+FFFD)" },
        { "\"PlayerName\":7", "PlayerName", "", "\"PlayerName\" is not a text" },
        { "\"FirstTime\":\"no\"", "FirstTime", "False", "\"FirstTime\" is not true or false" },
        { "\"LevelCompletedM0\":-5", "LevelCompletedM0", "0", "\"LevelCompletedM0\" is -5, outside 0 to 14" },
        { "\"LevelCompletedM0\":99999", "LevelCompletedM0", "14", "\"LevelCompletedM0\" is 99999, outside 0 to 14; read as 14" },
        { "\"LevelCompletedM0\":14", "LevelCompletedM0", "14", "" },
        { "\"LevelCompletedM1\":0", "LevelCompletedM1", "0", "" },
        { "\"LevelCompletedM1\":2.5", "LevelCompletedM1", "0", "\"LevelCompletedM1\" is not a whole number" },
        { "\"character\":[true,{\"isPurchased\":true},{\"isPurchased\":\"yes\"}]", "character", "True,True,False", "\"character\" entry 0 is not an object" },
        { "\"CharacterUnlocked\":[true,0]", "CharacterUnlocked", "True,False", "\"CharacterUnlocked[1]\" is not true or false" },
        // A list from a build with more characters: the known ones load, the others are kept for it.
        { "\"character\":[{\"isPurchased\":true},{\"isPurchased\":true},{\"isPurchased\":false},{\"isPurchased\":true},{}]", "character", "True,True,False,True,False", "" },
    };

    /// <summary>
    /// Looks the field up by name and returns Describe's spelling, so the table's expected values
    /// must be written that way: "True,False" for a list, "" for null. A name that is no public
    /// field of GameData throws here.
    /// </summary>
    private static string Field(GameData d, string field) => Describe(typeof(GameData).GetField(field)!.GetValue(d));

    /// <summary>
    /// Each row spoils or varies one member of GoodStored, then checks three things: what that
    /// field reads as, whether the whole document was kept aside, and that the other members
    /// survive the start.
    /// </summary>
    [Theory]
    [MemberData(nameof(OneMemberOff))]
    public void AMemberThatDoesNotFit_IsNotUsed_TheRestOfTheProgressIs_AndTheDefaultsNeverOverwriteIt(
        string member, string field, string expected, string logged)
    {
        // An empty log text in the table doubles as the mark for a document that is accepted as it
        // is.
        bool keptAside = logged.Length > 0;
        // Takes the name between the first two quotes: "TotalScores":1200.0 gives TotalScores. The
        // pattern below then matches that name with either an array up to its first closing
        // bracket or a plain value up to the next comma or brace. The member serves as a
        // replacement pattern, so a dollar sign in a new row would be read as a substitution.
        var name = member[1..member.IndexOf('"', 1)];
        // The member replaces the good one of that name, or joins the document.
        var doc = System.Text.RegularExpressions.Regex.Replace(GoodStored, $"\"{name}\":(\\[[^\\]]*\\]|[^,}}]*)", member);
        // Reached when the good document lacks the member, as with CharacterUnlocked. GoodStored
        // ends in "]}", so trimming takes off just the outer brace before the member is appended
        // and the object closed again.
        if (!doc.Contains(member)) doc = doc.TrimEnd('}') + "," + member + "}";
        var dir = TestGame.DataDirWithPrefs(JsonSerializer.Serialize(new Dictionary<string, string> { ["GameData"] = doc }));

        using var game = TestGame.Start("Splash", dir);
        var data = game.Find<GameManager>().Gdata;
        Assert.Equal(expected, Field(data, field));
        var aside = Directory.GetFiles(dir, "GameData.broken-*.json");
        Assert.Equal(keptAside ? 1 : 0, aside.Length);
        if (keptAside)
        {
            // The copy holds the document as it was stored, with the misfit still in it, not the
            // corrected record.
            Assert.Equal(doc, File.ReadAllText(aside[0]));
            Assert.True(game.Log.Contains(logged), $"the log does not say {logged}");
        }

        // The first-run defaults come and go without touching the stored progress.
        game.Advance(1.5);
        var stored = game.Document("GameData");
        // The spoiled field is skipped because its good value is gone. ToString gives a JSON
        // number's digits and a string's bare content, so both kinds compare with plain text.
        foreach (var (good, value) in new[] { ("LevelCompletedM0", "5"), ("LevelCompletedM1", "2"), ("TotalScores", "700"), ("PlayerName", "Ann") })
            if (good != field) Assert.Equal(value, stored.GetProperty(good).ToString());
        Assert.False(data.FirstTime);
        // The second character is purchased in GoodStored. Rows that replace the list have already
        // been checked through Field.
        if (field != "character") Assert.True(data.character[1].isPurchased);
    }

    [Fact]
    public void ProgressStoredAsAnObjectInsteadOfText_IsReadKeptAsideAndSavedBackAsText()
    {
        // GameData is a nested object here, where the game itself stores a string holding JSON.
        // Later is a key the game does not know, with a space inside its array so that any
        // respelling would show.
        var dir = TestGame.DataDirWithPrefs("{\"GameData\": " + GoodStored + ", \"Later\": {\"kind\": [1, 2.5]}}");
        using var game = TestGame.Start("Splash", dir);
        var data = game.Find<GameManager>().Gdata;
        Assert.Equal(5, data.LevelCompletedM0);
        Assert.Equal("Ann", data.PlayerName);
        var aside = Directory.GetFiles(dir, "GameData.broken-*.json");
        Assert.Single(aside);
        // The copy kept aside is the object's text as it stood in the file.
        Assert.Equal(GoodStored, File.ReadAllText(aside[0]));
        game.Advance(1.5);
        // An explicit save rewrites the store. Only after it can the entry be expected in string
        // form again.
        game.Find<PersistentDataManager>().SaveData();
        var file = game.StoredFile();
        Assert.Equal(JsonValueKind.String, file.GetProperty("GameData").ValueKind);
        Assert.Equal(5, game.Document("GameData").GetProperty("LevelCompletedM0").GetInt32());
        // What this version does not know stays as it was.
        Assert.Equal("[1, 2.5]", file.GetProperty("Later").GetProperty("kind").GetRawText());
    }

    [Fact]
    public void GarbledStoreFile_IsKeptAside_AndTheGameStartsFresh()
    {
        // The file breaks off inside a string, so the store as a whole does not parse. It is
        // therefore set aside under the prefs name, not under GameData as a single bad entry is.
        var dir = TestGame.DataDirWithPrefs("{\"GameData\": \"{\\\"Level");
        using var game = TestGame.Start("Splash", dir);
        Assert.Single(Directory.GetFiles(dir, "prefs.broken-*.json"));
        game.Advance(1.1);
        Assert.False(game.Document("GameData").GetProperty("FirstTime").GetBoolean());
    }

    [Fact]
    public void SecondRun_KeepsStoredValues_AndQuitSavesBothDocuments()
    {
        var game = TestGame.Start("Splash");
        game.Advance(3.1);
        var data = game.Find<GameManager>().Gdata;
        // These changes are made in memory with no save call, so the restart's quit is what has to
        // store them.
        data.character[2].isPurchased = true;
        data.TotalScores = 77;
        game = game.Restart("Splash");
        using (game)
        {
            // The record must be fetched again: the earlier reference belongs to the run that has
            // ended.
            data = game.Find<GameManager>().Gdata;
            Assert.True(data.character[2].isPurchased);
            Assert.Equal(77, data.TotalScores);
            Assert.False(data.FirstTime);
            // Lets the start-up steps run, then checks that they did not write first-run values
            // over the stored score.
            game.Advance(1.1);
            Assert.Equal(77, game.Document("GameData").GetProperty("TotalScores").GetInt32());
            Assert.True(game.Document("GameAnalytics").GetProperty("FirstLoading").GetBoolean());
        }
    }

    /// <summary>
    /// Gives every stored field of a record a value unlike the one it has, and returns what each now
    /// holds as text: counters get small distinct numbers (inside the level range), switches go on,
    /// texts and lists get values of their own. The first-time marker stays off, as every stored record has it.
    /// </summary>
    private static Dictionary<string, string> ChangeEveryMember(object record)
    {
        var now = new Dictionary<string, string>();
        // Counts fields of every type, not just numbers, so a counter's value depends on its place
        // in the walk. The result runs from 1 to LevelCount and is never 0, which is what a lost
        // member would read as.
        int n = 0;
        foreach (var f in StoredFields(record))
        {
            n++;
            // The order of the arms matters: the FirstTime case must stand before the general
            // bool. A null carries no type, so the text and array arms ask the field's declared
            // type instead. A field of a new type reaches the last arm and fails the test instead
            // of going unchecked.
            object value = f.GetValue(record) switch
            {
                // A stored "first time" would hand the next start to the first-run defaults.
                bool when f.Name == nameof(GameData.FirstTime) => false,
                int => n % GameData.LevelCount + 1,
                // A member missing from the document reads as false, 0 or nothing, so none of these is.
                bool => true,
                string or null when f.FieldType == typeof(string) => $"Castaway {n} \u00e9\"",
                bool[] or null when f.FieldType == typeof(bool[]) => new[] { true, false, true, true },
                List<Characters> list => Flipped(list),
                var other => throw new InvalidOperationException($"{f.Name} holds a {other?.GetType().Name}; teach this test to change it"),
            };
            f.SetValue(record, value);
            // Keeps text, not the value: the list is changed in place, so a stored reference would
            // follow later changes.
            now[f.Name] = Describe(value);
        }
        return now;
    }

    /// <summary>
    /// Flips each entry in place and returns the same list, so every entry differs from its earlier
    /// state whichever way it started.
    /// </summary>
    private static List<Characters> Flipped(List<Characters> list)
    {
        foreach (var c in list) c.isPurchased = !c.isPurchased;
        return list;
    }

    /// <summary>
    /// Public instance fields declared by the record's own class. Inherited ones are left out,
    /// which keeps the unread name and flag word out of the comparisons. A property would not be
    /// seen here.
    /// </summary>
    private static IEnumerable<System.Reflection.FieldInfo> StoredFields(object record) =>
        record.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly);

    /// <summary>
    /// Names each field whose text differs from the saved one. The query runs when it is
    /// enumerated, and a field absent from the saved dictionary throws.
    /// </summary>
    private static IEnumerable<string> Lost(Dictionary<string, string> saved, object record) =>
        from f in StoredFields(record)
        let got = Describe(f.GetValue(record))
        where saved[f.Name] != got
        select $"{f.Name}: saved {saved[f.Name]}, came back {got}";

    /// <summary>A stored field's value as text: lists joined with commas, nothing as "".</summary>
    private static string Describe(object? v) => v switch
    {
        bool[] flags => string.Join(",", flags),
        List<Characters> list => string.Join(",", list.Select(c => c.isPurchased)),
        _ => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };

    // Every member of the progress record and of the analytics flags, changed in memory and saved only
    // by the quit, is back after the next start: a member written or read under another key is lost here.
    [Fact]
    public void Every_stored_member_comes_back_after_a_quit_and_a_restart()
    {
        var game = TestGame.Start("Boot");
        var keeper = game.Find<PersistentDataManager>();
        // With an empty list, flipping would change nothing and the comparison after the restart
        // would prove nothing about characters.
        Assert.Equal(3, keeper.gameData.character.Count);
        var progress = ChangeEveryMember(keeper.gameData);
        var flags = ChangeEveryMember(keeper.GA);
        // Guards against reflection finding no fields, in which case nothing could be reported as
        // lost and the test would pass idly.
        Assert.Contains("Coins", progress.Keys);
        Assert.Contains("ModeSelection", flags.Keys);

        game = game.Restart("Boot");
        using (game)
        {
            keeper = game.Find<PersistentDataManager>();
            var lost = Lost(progress, keeper.gameData).Concat(Lost(flags, keeper.GA)).ToList();
            Assert.Empty(lost);
        }
    }

    [Fact]
    public void StoreFile_HoldsStringsAsJsonStrings_AndTheIntegerKeyAsANumber()
    {
        using var game = TestGame.Start("Splash");
        game.Advance(1.1);
        game.Prefs.SetInt("FirstTime", 1);
        var file = game.StoredFile();
        Assert.Equal(JsonValueKind.String, file.GetProperty("GameData").ValueKind);
        // The type is part of the format: a number set through SetInt must not turn into a quoted
        // string.
        Assert.Equal(JsonValueKind.Number, file.GetProperty("FirstTime").ValueKind);
        // Saving goes through this temporary file, and a finished save must not leave it behind.
        Assert.False(File.Exists(Path.Combine(game.DataDir, "prefs.json.tmp")));
    }
}
