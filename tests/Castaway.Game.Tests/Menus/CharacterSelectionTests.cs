/*
 * Plays the character selection scene through a TestGame: the tests click, press keys and advance
 * frames, then read scene objects, stored documents and the static GameManager.instance. The three
 * castaways have indices 0 to 2, and with fresh data the first is open while the other two start
 * locked. The first class covers stepping, locking, the rewarded video, play, going back and
 * turning the view. The second carries a picked castaway into the level and compares its shapes
 * there with the ones on this screen, and the last measures the palms standing in the scene. Each
 * test starts its own game, and a game must be started before GameManager.instance is read.
 */
using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Render;
using Castaway.Platform.UI;
using Castaway.Game.Tests.Monetization;
using Xunit;

namespace Castaway.Game.Tests.Menus;

public class CharacterSelectionTests
{
    /// <summary>
    /// The setup callback is handed the game's Runtime during the start, which is how tests put
    /// recording ads or test networks in place. The caller owns the returned game and disposes it.
    /// </summary>
    private static TestGame Open(string? dataDir = null, Action<Runtime>? setup = null)
    {
        var game = TestGame.Start("CharacterSelection", dataDir, setup);
        return game;
    }

    /// <summary>
    /// Reads activeSelf, so only the model's own switch counts and not whether its parents are
    /// active.
    /// </summary>
    private static bool Shown(TestGame game, int i) => game.At($"Turntable/Character{i}").activeSelf;

    [Fact]
    public void OpensOnTheFirstCastaway_WithPlay_AndClearsTheLoadingFlag()
    {
        // Assigned inside the setup callback, so it may be used only once Start has returned.
        RecordingAds ads = null!;
        var dir = TestGame.NewDataDir();
        // Starts in Boot and not on the selection scene, so that GameManager exists and both flags
        // can be set before the scene under test opens.
        using var game = TestGame.Start("Boot", dir, r => ads = RecordingAds.InstallOn(r));
        GameManager.instance!.LevelToLoading = true;
        ads.MData.CharacterSelectionB = true;
        game.Runtime.LoadScene("CharacterSelection");
        // Gives the loaded scene two frames to start up before anything is read from it.
        game.Frame(); game.Frame();

        Assert.False(GameManager.instance!.LevelToLoading);
        // Compares the whole list, so an extra ad call or a different order since the start fails
        // as well.
        Assert.Equal(new[] { "ShowBanner(True)", "HideBigBanner" }, ads.Calls);
        Assert.True(Shown(game, 0));
        Assert.False(Shown(game, 1));
        Assert.False(game.IsClickable("CharacterSelectionHandler._prevCharacterBtn"));
        Assert.True(game.IsClickable("CharacterSelectionHandler._nextCharacterBtn"));
        Assert.True(game.IsClickable("CharacterPlayButton"));
        Assert.False(game.At("Canvas/WatchVideoButton").activeSelf);
        Assert.Equal("JACK", game.At<Text>("Canvas/NamePlate/Name").text);
        // The visit must also have reached the stored document, not only the running game.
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
        // The second step reaches index 2, the last model, where Next has to stop being clickable.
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
        // The left arrow does what the Previous button does: index 1 goes to 0, and Previous goes
        // dead there.
        game.PressKey(Key.Left);
        Assert.True(Shown(game, 0));
        Assert.False(game.IsClickable("CharacterSelectionHandler._prevCharacterBtn"));
    }

    [Fact]
    public void ALockedCastaway_ShowsWatchVideo_HidesPlay_AndAsksForTheRewardedVideo()
    {
        RecordingAds ads = null!;
        using var game = Open(setup: r => ads = RecordingAds.InstallOn(r));
        Assert.False(game.At("Canvas/LockBadge").activeSelf);
        game.Click("CharacterSelectionHandler._nextCharacterBtn");
        Assert.True(game.At("Canvas/WatchVideoButton").activeSelf);
        Assert.False(game.IsClickable("CharacterPlayButton"));
        // A locked castaway does not look like an unlocked one: a dark figure under a padlock.
        Assert.True(game.At("Canvas/LockBadge").activeSelf);
        var shirt = game.At<MeshRenderer>("Turntable/Character1/Body").color;
        // Dark means that the three colour channels add up to less than 1, an average under a
        // third: 0.2 + 0.3 + 0.3 = 0.8 would pass.
        Assert.True(shirt.r + shirt.g + shirt.b < 1.0f, $"the locked shirt is {shirt}");
        // Enter must not get round the hidden Play button, so the scene has to stay the same.
        game.PressKey(Key.Enter);
        Assert.Equal("CharacterSelection", game.ActiveScene);

        // Drops the calls made while the scene opened, so that the comparison below sees only what
        // the click caused.
        ads.Calls.Clear();
        game.Click("CharacterSelectionHandler._watchVideoBtn");
        Assert.Equal(new[] { "ShowRewarded" }, ads.Calls);
        Assert.True(game.At("Canvas/Notice").activeSelf);
        // Nothing unlocks until the reward is reported.
        game.Advance(1);
        Assert.True(game.At("Canvas/WatchVideoButton").activeSelf);
        Assert.False(GameManager.instance!.Gdata.character[1].isPurchased);
    }

    // The notice tells what became of the video: closed early, the castaway stays locked and the
    // player may try again; watched to its end, the castaway is unlocked.
    [Fact]
    public void AVideoClosedEarly_SaysSo_AndLeavesTheCastawayLocked_AndOneWatchedThrough_SaysItIsUnlocked()
    {
        // The video length of 3 sets the times below: closing after 1 second is too early, closing
        // after 3.2 is past the end.
        using var networks = TestNetworks.Filling("always", video: 3);
        using var game = Open(setup: networks.Install);
        var ads = TestNetworks.StartAds();
        // Polled while frames run. The count check covers a tier list that is still empty, and
        // comparing with true turns a null tier into "not ready".
        bool Ready() => ads.Tiers.Count > 0 && ads.Tiers[0]?.IsRewardedLoaded() == true;
        Assert.True(game.AdvanceUntilInRealTime(Ready, 10, 2), "no rewarded video ever loaded");
        // Kept for both halves of the test: the same text object is read after the early close and
        // again after the full video.
        var notice = CharacterSelectionHandler.instance!._notice!;
        game.Click("CharacterSelectionHandler._nextCharacterBtn");

        game.Click("CharacterSelectionHandler._watchVideoBtn");
        Assert.NotNull(networks.Screen.FullScreen);
        game.Advance(1);
        game.Click("AdOverlay.CloseButton");
        game.Advance(1);
        Assert.True(notice.gameObject.activeInHierarchy);
        Assert.Contains("closed before its end", notice.text);
        Assert.Contains("locked", notice.text);
        // Having just closed the video, the player must read the outcome and not the earlier
        // instruction.
        Assert.DoesNotContain("watch it to the end to unlock", notice.text);
        Assert.True(TextFitChecks.Fitted(game.Runtime, notice).Fits, $"\"{notice.text}\" does not fit the notice line");
        Assert.False(GameManager.instance!.Gdata.character[1].isPurchased);
        // The button has to stay usable after the failed try, because the second half clicks it
        // again.
        Assert.True(game.IsClickable("CharacterSelectionHandler._watchVideoBtn"));

        // The second try needs a loaded video again, so wait for one before clicking.
        Assert.True(game.AdvanceUntil(Ready, 2));
        game.Click("CharacterSelectionHandler._watchVideoBtn");
        Assert.NotNull(networks.Screen.FullScreen);
        // 3.2 seconds outlast the video, and the half second after closing leaves time for the
        // reward to arrive.
        game.Advance(3.2);
        game.Click("AdOverlay.CloseButton");
        game.Advance(0.5);
        Assert.True(GameManager.instance.Gdata.character[1].isPurchased);
        Assert.True(notice.gameObject.activeInHierarchy);
        Assert.Contains("unlocked", notice.text);
        Assert.DoesNotContain("closed before", notice.text);
        Assert.True(TextFitChecks.Fitted(game.Runtime, notice).Fits, $"\"{notice.text}\" does not fit the notice line");
        Assert.True(game.IsClickable("CharacterPlayButton"));
    }

    [Fact]
    public void TheReward_UnlocksTheShownCastaway_SavesAtOnce_AndSurvivesARestart()
    {
        // Not a using declaration, because C# does not let such a variable be assigned again and
        // Restart replaces the game below.
        var game = Open();
        game.Click("CharacterSelectionHandler._nextCharacterBtn");
        // Two steps, passing over index 1, so that the checks can tell "the shown castaway" from
        // "the next locked one".
        game.Click("CharacterSelectionHandler._nextCharacterBtn");
        // Taken before the reward, to show below that the unlocked figure loses its dark colour.
        var shaded = game.At<MeshRenderer>("Turntable/Character2/Body").color;
        // Reports the reward directly, with no video, so this test covers only what follows from a
        // reward.
        GameManager.instance!.OnWatchVideoReward();
        Assert.False(game.At("Canvas/WatchVideoButton").activeSelf);
        Assert.True(game.IsClickable("CharacterPlayButton"));
        Assert.False(game.At("Canvas/LockBadge").activeSelf);
        Assert.NotEqual(shaded, game.At<MeshRenderer>("Turntable/Character2/Body").color);
        // Read straight after the reward with no frame or quit between, which is what proves the
        // save is immediate.
        var stored = game.Document("GameData").GetProperty("character");
        Assert.False(stored[1].GetProperty("isPurchased").GetBoolean());
        Assert.True(stored[2].GetProperty("isPurchased").GetBoolean());

        // The new run has only the stored data to go by: index 1 must still be locked and index 2
        // open.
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
        // Unlocked in the data before stepping to it, so that the screen offers Play when index 1
        // comes up.
        GameManager.instance!.Gdata.character[1].isPurchased = true;
        game.Click("CharacterSelectionHandler._nextCharacterBtn");
        game.Click("CharacterPlayButton");
        var gm = GameManager.instance!;
        Assert.Equal(1, gm.characterSelected);
        Assert.True(gm.CharacterToLoading);
        Assert.Equal("Loading", game.ActiveScene);
        // Just short of the two seconds, so a switch that comes too early is caught here.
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
        // The Back button has left the scene, so it is loaded anew for Escape to be tried from the
        // same place.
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

        // The button goes down in a frame of its own at x = 800, so the move to 700 in the next
        // frame is the whole drag.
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
        // A screen point that hits the Next button, so the press begins on the button and not on
        // the open scene.
        var next = UIDriver.AimPoint(game.Runtime, game.At("Canvas/NextButton"))!.Value;
        input.mousePosition = next;
        input.SetMouseButton(true);
        game.Frame();
        // If this counted as a drag, 30 px would turn the table by 30 x 0.3 x 1.5 = 13.5 degrees,
        // enough to fail the comparison.
        input.mousePosition = next + new Vector2(-30, 0);
        game.Frame();
        input.SetMouseButton(false);
        game.Frame();
        Assert.Equal(held, table.localRotation);
    }

    /// <summary>
    /// At 30 degrees a second a frame of 0.5 seconds gives 15 degrees, and a frame of no length
    /// must give none.
    /// </summary>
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

    /// <summary>
    /// Turns the forward axis by q and measures its angle in the ground plane: +Z gives 0 and +X
    /// gives 90. The result lies between -180 and 180, so subtracting two yaws works only if the
    /// turn does not cross that edge: from 170 to -175 would read as -345 and not 15.
    /// </summary>
    private static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}

public class CharacterLookTests
{
    /// <summary>Every shape of a look, by its path under the look, with its mesh, size, colour and place.</summary>
    private static List<string> Shapes(GameObject look)
    {
        var root = look.transform;
        var shapes = new List<string>();
        // Inactive pieces are listed too, so a part that exists in only one of the two looks is
        // found even when it is hidden.
        foreach (var r in look.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var path = new List<string>();
            // Climbs from the renderer to the look and puts each name in front, so the path reads
            // from the top down. The look's own name is left out because it may differ between the
            // two scenes.
            for (var t = r.transform; t != root; t = t.parent!) path.Insert(0, t.gameObject.name);
            var at = r.transform.localPosition;
            // The place is relative to the parent and rounded to two decimals, so where the whole
            // look stands has no effect on the comparison.
            shapes.Add($"{string.Join('/', path)} {r.mesh} {r.size} {r.color} at {at.X:0.00},{at.Y:0.00},{at.Z:0.00}");
        }
        // Sorting makes the result independent of the order of the children.
        shapes.Sort(StringComparer.Ordinal);
        return shapes;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_castaway_picked_on_the_character_screen_is_the_one_that_plays(int character)
    {
        using var game = TestGame.Start("CharacterSelection");
        // Play is hidden for a locked castaway, so all are opened first.
        foreach (var c in GameManager.instance!.Gdata.character) c.isPurchased = true;
        for (int i = 0; i < character; i++) game.Click("CharacterSelectionHandler._nextCharacterBtn");
        var picked = game.At($"Turntable/Character{character}");
        Assert.True(picked.activeSelf);
        // Taken before Play, because the selection scene is replaced after it.
        var shown = Shapes(picked);
        Assert.NotEmpty(shown);

        game.Click("CharacterPlayButton");
        Assert.True(game.AdvanceUntil(() => game.ActiveScene == "Gameplay1" && GamePlayHandler.instance?.CurrentLevel.Player?.activeSelf == true, 20));
        var model = GamePlayHandler.instance!.CurrentLevel.Player!.transform.Find("Model")!;
        // The model's children may include other things, so only those with a LegL child count as
        // looks. Exactly one of them may be active.
        var looks = Enumerable.Range(0, model.childCount).Select(model.GetChild).Where(t => t.Find("LegL") != null).ToList();
        var playing = Assert.Single(looks, t => t.gameObject.activeSelf);
        Assert.Equal(shown, Shapes(playing.gameObject));
    }
}

public class CharacterScreenSceneryTests
{
    [Fact]
    public void Each_palm_trunk_piece_starts_where_the_one_below_it_ends()
    {
        using var game = TestGame.Start("CharacterSelection");
        var palms = game.Runtime.AllObjects().Where(o => o.name.StartsWith("Palm") && o.transform.Find("Trunk1") != null).ToList();
        // Without this the loop would pass with nothing checked if no palm were found.
        Assert.NotEmpty(palms);
        foreach (var palm in palms)
        {
            // World position of one end of a trunk piece, with side 1 for the top and -1 for the
            // bottom. A piece of height 2 has its ends at local Y 1 and -1, which the matrix then
            // places, tilt included.
            Vector3 End(int piece, float side)
            {
                var t = palm.transform.Find($"Trunk{piece}")!;
                var r = t.gameObject.GetComponent<MeshRenderer>()!;
                return Vector3.Transform(new Vector3(0, side * r.size.Y / 2, 0), t.localToWorldMatrix);
            }
            // Starts at 2 because each piece is compared with the one below it, and ends at the
            // first number that has no piece.
            for (int piece = 2; palm.transform.Find($"Trunk{piece}") != null; piece++)
            {
                float gap = Vector3.Distance(End(piece - 1, 1), End(piece, -1));
                Assert.True(gap < 0.06f, $"{palm.name}: Trunk{piece} starts {gap:0.00} m from the top of Trunk{piece - 1}");
            }
        }
    }
}
