using System.Text.Json;
using Castaway.Platform.Services;
using Xunit;

namespace Castaway.Platform.Tests;

/// <summary>The log and the analytics file stay under their cap, keeping the file before as *.1.*.</summary>
public class LogCapTests
{
    private const long Cap = 4096;

    [Fact]
    public void The_log_moves_aside_at_its_cap_and_keeps_one_previous_file()
    {
        var dir = TempData.NewDir("castaway-logcap-");
        var path = Path.Combine(dir, "castaway.log");
        using (var log = new LogSink(path, toStandardError: false, maxBytes: Cap))
            for (int i = 0; i < 500; i++) log.Info($"line {i:0000} " + new string('x', 40));

        var previous = Path.Combine(dir, "castaway.1.log");
        Assert.Equal(new[] { "castaway.1.log", "castaway.log" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        Assert.True(new FileInfo(path).Length <= Cap, $"the log is {new FileInfo(path).Length} bytes");
        Assert.True(new FileInfo(previous).Length <= Cap + 100, $"the previous log is {new FileInfo(previous).Length} bytes");
        // The newest lines are in the log, the ones just before them in the previous file, in order, none cut.
        var lines = File.ReadAllLines(previous).Concat(File.ReadAllLines(path)).ToList();
        Assert.EndsWith("line 0499 " + new string('x', 40), lines[^1]);
        var numbers = lines.Select(l => int.Parse(l.Split("line ")[1][..4])).ToList();
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
    }

    [Fact]
    public void A_full_disk_under_the_log_does_not_stop_the_game_and_its_lines_are_kept()
    {
        var dir = TempData.NewDir("castaway-logfull-");
        var path = Path.Combine(dir, "castaway.log");
        // The device that is always full: every write to the log fails as on a full disk.
        File.CreateSymbolicLink(path, "/dev/full");
        var heard = new List<string>();
        using (var log = new LogSink(path, toStandardError: false, maxBytes: Cap))
        {
            log.Written += (_, m) => heard.Add(m);
            for (int i = 0; i < 20; i++) log.Error($"line {i}");
            Assert.Equal(20, log.Lines.Count);
            Assert.True(log.Contains("line 19"));
        }
        Assert.Equal(20, heard.Count);
    }

    [Fact]
    public void A_log_left_over_its_cap_by_the_last_run_is_moved_aside_at_the_start()
    {
        var dir = TempData.NewDir("castaway-logcap-");
        var path = Path.Combine(dir, "castaway.log");
        File.WriteAllText(path, new string('o', (int)Cap + 10) + "\n");
        using (var log = new LogSink(path, toStandardError: false, maxBytes: Cap)) log.Info("a new run");
        Assert.Equal("a new run", File.ReadAllText(path).Trim()[20..]);
        Assert.Equal(Cap + 11, new FileInfo(Path.Combine(dir, "castaway.1.log")).Length);
    }

    [Fact]
    public void Analytics_lets_go_of_the_oldest_written_events_only()
    {
        var dir = TempData.NewDir("castaway-analyticscap-");
        using var log = new LogSink(Path.Combine(dir, "castaway.log"), toStandardError: false);
        var client = new AnalyticsClient(dir, log, maxFileBytes: Cap);
        client.Initialize();
        for (int i = 0; i < 300; i++)
        {
            client.AddProgressionEvent(GAProgressionStatus.Start, "Level", i.ToString());
            // A few events a frame, as a level's start and end come.
            if (i % 3 == 2) Assert.True(client.Flush());
        }
        Assert.True(client.Flush());

        var path = Path.Combine(dir, "analytics.jsonl");
        var previous = Path.Combine(dir, "analytics.1.jsonl");
        Assert.True(new FileInfo(path).Length <= Cap);
        Assert.True(new FileInfo(previous).Length <= Cap);
        // What is kept runs without a gap up to the last event sent.
        var kept = File.ReadAllLines(previous).Concat(File.ReadAllLines(path))
            .Select(l => int.Parse(JsonDocument.Parse(l).RootElement.GetProperty("names")[1].GetString()!)).ToList();
        Assert.Equal(299, kept[^1]);
        Assert.Equal(Enumerable.Range(kept[0], kept.Count), kept);
        Assert.True(kept.Count > 50, $"only {kept.Count} events kept");
    }
}
