/*
 * Runs ContentCheck over whole folders and compares its faults with what is expected: the broken
 * engine fixtures, the kit fixtures that must all build, and an empty folder.
 */
using Castaway.Platform;
using Xunit;

namespace Castaway.Platform.Tests;

/// <summary>The content check builds every scene of a folder without playing it and keeps every fault it finds.</summary>
public sealed class ContentCheckTests
{
    [Fact]
    public void Every_broken_scene_is_reported_as_its_load_reports_it_and_the_sound_ones_pass()
    {
        var check = ContentCheck.Scenes(EngineGame.ContentDir, new[] { typeof(EngineGame).Assembly });
        var expected = SceneFileTests.BrokenFiles.Select(row => (file: Path.Combine("content", "scenes", (string)row[0] + ".json"), place: (string)row[1], fault: (string)row[2])).ToList();
        // Place is matched by its start and the fault by a part of its text, so the table can hold
        // shortened forms.
        foreach (var (file, place, fault) in expected)
            Assert.Contains(check.Faults, f => f.File == file && f.Place.StartsWith(place, StringComparison.Ordinal) && f.Fault.Contains(fault));
        // Equal counts rule out faults beyond the expected ones, and the messages are listed if
        // they differ.
        Assert.True(check.Faults.Count == expected.Count, string.Join("\n", check.Faults.Select(f => f.Message)));
        Assert.Contains("Life", check.SceneNames);
    }

    [Fact]
    public void The_kits_fixture_scenes_all_build()
    {
        var check = ContentCheck.Scenes(Path.Combine(AppContext.BaseDirectory, "content"), new[] { typeof(KitWorld).Assembly });
        // Comparing messages instead of fault objects makes a failure show what is wrong.
        Assert.Empty(check.Faults.Select(f => f.Message));
        Assert.Contains("MiniMap", check.SceneNames);
    }

    [Fact]
    public void A_folder_without_scenes_is_one_fault()
    {
        var empty = TempData.NewDir("castaway-empty-");
        var check = ContentCheck.Scenes(empty, Array.Empty<System.Reflection.Assembly>());
        var fault = Assert.Single(check.Faults);
        Assert.Equal("there is no scenes folder", fault.Fault);
    }
}
