using System.Text.Json;
using Castaway.Platform;
using Xunit;

namespace Castaway.Game.Tests.Core;

public class PersistenceTests
{
    private const string Order =
        "LevelCompletedM0,LevelCompletedM1,TotalScores,Coins,Cash,CharacterUnlocked,PlayerName,SetPlayerName," +
        "FirstTime,ShowNightModeAnimation,character,ApplesChk,BandagesChk,CoconutChk,LeavesChk,FishChk,StonesChk,WoodChk,name,hideFlags";

    [Fact]
    public void ProgressDocument_IsCompact_InOrder_WithRecordNameAndFlags()
    {
        var data = new GameData { name = "GameData", LevelCompletedM0 = 3, PlayerName = null };
        data.character.Add(new Characters { isPurchased = true });
        var text = ProgressDocuments.Write(data);
        Assert.DoesNotContain(" ", text);
        Assert.DoesNotContain("\n", text);
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(Order, string.Join(",", doc.RootElement.EnumerateObject().Select(p => p.Name)));
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("PlayerName").ValueKind);
        Assert.Equal("GameData", doc.RootElement.GetProperty("name").GetString());
        Assert.StartsWith("{\"LevelCompletedM0\":3,", text);

        var flags = ProgressDocuments.Write(new GA { name = "GA", MainMenu = true });
        Assert.Equal("{\"FirstLoading\":false,\"MainMenu\":true,\"LevelSelection\":false,\"CharacterSelection\":false," +
                     "\"GarageSelection\":false,\"ModeSelection\":false,\"name\":\"GA\",\"hideFlags\":0}", flags);
    }

    [Fact]
    public void Load_CopiesMembers_MissingScalarsBecomeZero_MissingArraysAreKept()
    {
        var data = new GameData { TotalScores = 50, PlayerName = "Old", CharacterUnlocked = new[] { true } };
        data.character.AddRange(new[] { new Characters(), new Characters(), new Characters() });
        var list = data.character;
        ProgressDocuments.Read("{\"LevelCompletedM1\":2,\"name\":\"x\",\"hideFlags\":61,\"Extra\":[1,2]}", data);
        Assert.Equal(2, data.LevelCompletedM1);
        Assert.Equal(0, data.TotalScores);
        Assert.Null(data.PlayerName);
        Assert.Equal(new[] { true }, data.CharacterUnlocked);
        Assert.Same(list, data.character);
        Assert.Equal(3, data.character.Count);

        ProgressDocuments.Read("{\"character\":[{\"isPurchased\":false},{\"isPurchased\":true}]}", data);
        Assert.True(data.character[1].isPurchased);
        Assert.Equal(3, data.character.Count);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"LevelCompletedM0\":\"five\"}")]
    [InlineData("{\"character\":[true]}")]
    public void BrokenStoredProgress_KeepsTheRecord_KeepsTheTextAside_AndTheGameGoesOn(string stored)
    {
        var prefs = JsonSerializer.Serialize(new Dictionary<string, string> { ["GameData"] = stored });
        var dir = TestGame.DataDirWithPrefs(prefs);
        using var game = TestGame.Start("Splash", dir);
        var data = game.Find<GameManager>().Gdata;
        Assert.True(data.FirstTime);
        var aside = Directory.GetFiles(dir, "GameData.broken-*.json");
        Assert.Single(aside);
        Assert.Equal(stored, File.ReadAllText(aside[0]));
        Assert.True(game.Log.Contains("kept aside"));
        game.Advance(11);
        Assert.Equal("MainMenu", game.ActiveScene);
        Assert.False(game.Document("GameData").GetProperty("FirstTime").GetBoolean());
    }

    [Fact]
    public void GarbledStoreFile_IsKeptAside_AndTheGameStartsFresh()
    {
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
        data.character[2].isPurchased = true;
        data.TotalScores = 77;
        game = game.Restart("Splash");
        using (game)
        {
            data = game.Find<GameManager>().Gdata;
            Assert.True(data.character[2].isPurchased);
            Assert.Equal(77, data.TotalScores);
            Assert.False(data.FirstTime);
            game.Advance(1.1);
            Assert.Equal(77, game.Document("GameData").GetProperty("TotalScores").GetInt32());
            Assert.True(game.Document("GameAnalytics").GetProperty("FirstLoading").GetBoolean());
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
        Assert.Equal(JsonValueKind.Number, file.GetProperty("FirstTime").ValueKind);
        Assert.False(File.Exists(Path.Combine(game.DataDir, "prefs.json.tmp")));
    }
}
