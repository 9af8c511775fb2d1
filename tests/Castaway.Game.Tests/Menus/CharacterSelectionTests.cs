using System.Numerics;
using Castaway.Platform;
using Xunit;

namespace Castaway.Game.Tests.Menus;

public class CharacterSelectionTests
{
    private static TestGame Open(string? dataDir = null, Action<Runtime>? setup = null)
    {
        var game = TestGame.Start("CharacterSelection", dataDir, setup);
        return game;
    }

    private static bool Shown(TestGame game, int i) => game.At($"Turntable/Character{i}").activeSelf;

    [Fact]
    public void OpensOnTheFirstCastaway_WithPlay_AndClearsTheLoadingFlag()
    {
        RecordingAds ads = null!;
        var dir = TestGame.NewDataDir();
        using var game = TestGame.Start("Boot", dir, r => ads = RecordingAds.InstallOn(r));
        GameManager.instance!.LevelToLoading = true;
        ads.MData.CharacterSelectionB = true;
        game.Runtime.LoadScene("CharacterSelection");
        game.Frame(); game.Frame();

        Assert.False(GameManager.instance!.LevelToLoading);
        Assert.Equal(new[] { "ShowBanner(True)", "HideBigBanner" }, ads.Calls);
        Assert.True(Shown(game, 0));
        Assert.False(Shown(game, 1));
        Assert.False(game.IsClickable("CharacterSelectionHandler._prevCharacterBtn"));
        Assert.True(game.IsClickable("CharacterSelectionHandler._nextCharacterBtn"));
        Assert.True(game.IsClickable("CharacterPlayButton"));
        Assert.False(game.At("Canvas/WatchVideoButton").activeSelf);
        Assert.Equal("JACK", game.At<Text>("Canvas/NamePlate/Name").text);
        Assert.True(game.Document("GameAnalytics").GetProperty("CharacterSelection").GetBoolean());
    }

    [Fact]
    public void NextAndPrevious_StepThroughTheModels_AndStopAtTheEnds()
    {
        using var game = Open();
        game.Click("CharacterSelectionHandler._nextCharacterBtn");
        Assert.True(Shown(game, 1));
        Assert.False(Shown(game, 0));
        Assert.True(game.IsClickable("CharacterSelectionHandler._prevCharacterBtn"));
        game.Click("CharacterSelectionHandler._nextCharacterBtn");
        Assert.True(Shown(game, 2));
        Assert.Equal(2, game.Find<CharacterSelectionHandler>()._characterIndex);
        Assert.False(game.IsClickable("CharacterSelectionHandler._nextCharacterBtn"));
        // The arrow key past the end does nothing either.
        game.PressKey(Key.Right);
        Assert.Equal(2, game.Find<CharacterSelectionHandler>()._characterIndex);

        game.Click("CharacterSelectionHandler._prevCharacterBtn");
        Assert.True(Shown(game, 1));
        Assert.True(game.IsClickable("CharacterSelectionHandler._nextCharacterBtn"));
        game.PressKey(Key.Left);
        Assert.True(Shown(game, 0));
        Assert.False(game.IsClickable("CharacterSelectionHandler._prevCharacterBtn"));
    }

    [Fact]
    public void ALockedCastaway_ShowsWatchVideo_HidesPlay_AndAsksForTheRewardedVideo()
    {
        RecordingAds ads = null!;
        using var game = Open(setup: r => ads = RecordingAds.InstallOn(r));
        game.Click("CharacterSelectionHandler._nextCharacterBtn");
        Assert.True(game.At("Canvas/WatchVideoButton").activeSelf);
        Assert.False(game.IsClickable("CharacterPlayButton"));
        game.PressKey(Key.Enter);
        Assert.Equal("CharacterSelection", game.ActiveScene);

        ads.Calls.Clear();
        game.Click("CharacterSelectionHandler._watchVideoBtn");
        Assert.Equal(new[] { "ShowRewarded" }, ads.Calls);
        Assert.True(game.At("Canvas/Notice").activeSelf);
        // Nothing unlocks until the reward is reported.
        game.Advance(1);
        Assert.True(game.At("Canvas/WatchVideoButton").activeSelf);
        Assert.False(GameManager.instance!.Gdata.character[1].isPurchased);
    }

    [Fact]
    public void TheReward_UnlocksTheShownCastaway_SavesAtOnce_AndSurvivesARestart()
    {
        var game = Open();
        game.Click("CharacterSelectionHandler._nextCharacterBtn");
        game.Click("CharacterSelectionHandler._nextCharacterBtn");
        GameManager.instance!.OnWatchVideoReward();
        Assert.False(game.At("Canvas/WatchVideoButton").activeSelf);
        Assert.True(game.IsClickable("CharacterPlayButton"));
        var stored = game.Document("GameData").GetProperty("character");
        Assert.False(stored[1].GetProperty("isPurchased").GetBoolean());
        Assert.True(stored[2].GetProperty("isPurchased").GetBoolean());

        game = game.Restart("CharacterSelection");
        using (game)
        {
            game.Click("CharacterSelectionHandler._nextCharacterBtn");
            Assert.True(game.At("Canvas/WatchVideoButton").activeSelf);
            game.Click("CharacterSelectionHandler._nextCharacterBtn");
            Assert.False(game.At("Canvas/WatchVideoButton").activeSelf);
            Assert.True(game.IsClickable("CharacterPlayButton"));
        }
    }

    [Fact]
    public void Play_StoresTheShownIndex_AndGameplayFollowsAfterTwoSeconds()
    {
        using var game = Open();
        GameManager.instance!.Gdata.character[1].isPurchased = true;
        game.Click("CharacterSelectionHandler._nextCharacterBtn");
        game.Click("CharacterPlayButton");
        var gm = GameManager.instance!;
        Assert.Equal(1, gm.characterSelected);
        Assert.True(gm.CharacterToLoading);
        Assert.Equal("Loading", game.ActiveScene);
        game.Advance(1.9);
        Assert.Equal("Loading", game.ActiveScene);
        // The gameplay scene is big: it is built a slice a frame for a few seconds.
        Assert.True(game.AdvanceUntil(() => game.ActiveScene == "Gameplay1", 6));
    }

    [Fact]
    public void BackAndEscape_ReturnToLevelSelection()
    {
        using var game = Open();
        game.Click("BackButton");
        Assert.Equal("LevelSelection", game.ActiveScene);
        game.Runtime.LoadScene("CharacterSelection");
        game.Frame(); game.Frame();
        game.PressKey(Key.Escape);
        Assert.Equal("LevelSelection", game.ActiveScene);
    }

    [Fact]
    public void DraggingAcrossTheScreen_TurnsTheTurntable_ButAPressOnAButtonDoesNot()
    {
        using var game = Open();
        var table = game.At("Turntable").transform;
        var input = game.Runtime.Input;
        var start = table.localRotation;

        // The mouse merely moving turns nothing.
        input.mousePosition = new Vector2(600, 300);
        game.Frame();
        input.mousePosition = new Vector2(800, 300);
        input.mouseDelta = new Vector2(200, 0);
        game.Frame();
        Assert.Equal(start, table.localRotation);

        input.SetMouseButton(true);
        game.Frame();
        input.mousePosition = new Vector2(700, 300);
        game.Frame();
        input.SetMouseButton(false);
        game.Frame();
        // 100 px left at 0.3 units a pixel and 1.5 degrees a unit: 45 degrees, to the right seen from above.
        float turned = Yaw(table.localRotation) - Yaw(start);
        Assert.Equal(45f, turned, 1);

        var held = table.localRotation;
        var next = UIDriver.AimPoint(game.Runtime, game.At("Canvas/NextButton"))!.Value;
        input.mousePosition = next;
        input.SetMouseButton(true);
        game.Frame();
        input.mousePosition = next + new Vector2(-30, 0);
        game.Frame();
        input.SetMouseButton(false);
        game.Frame();
        Assert.Equal(held, table.localRotation);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 15f)]
    public void Rotator_TurnsThirtyDegreesASecond(float seconds, float degrees)
    {
        using var game = Open();
        var gulls = game.At("Gulls").transform;
        var before = Yaw(gulls.localRotation);
        game.Runtime.Time.maximumDeltaTime = 1f; // one long frame, not clipped to a third of a second
        game.Runtime.Frame(seconds);
        Assert.Equal(degrees, Yaw(gulls.localRotation) - before, 2);
    }

    private static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}
