using System.Text.Json;
using Castaway.Platform.Services;
using Xunit;

namespace Castaway.Platform.Tests;

/// <summary>analytics.jsonl holds whole lines only, whatever the disk did to a write before.</summary>
public class AnalyticsFileTests
{
    private static (AnalyticsClient client, LogSink log, string dir) NewClient()
    {
        var dir = TempData.NewDir("castaway-analyticsfile-");
        var log = new LogSink(Path.Combine(dir, "castaway.log"), toStandardError: false);
        var client = new AnalyticsClient(dir, log);
        client.Initialize();
        return (client, log, dir);
    }

    /// <summary>The file's lines, each of which must be a whole event.</summary>
    private static List<string> Events(string dir)
    {
        var text = File.ReadAllText(Path.Combine(dir, "analytics.jsonl"));
        Assert.EndsWith("\n", text);
        var lines = text.TrimEnd('\n').Split('\n');
        return lines.Select(l =>
        {
            using var doc = JsonDocument.Parse(l);
            return string.Join('/', doc.RootElement.GetProperty("names").EnumerateArray().Select(n => n.GetString()));
        }).ToList();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(20)]
    [InlineData(50)]
    public void A_write_the_disk_cut_short_leaves_no_torn_line_and_the_retry_writes_each_event_once(int bytesLeft)
    {
        var (client, log, dir) = NewClient();
        using var _ = log;
        client.AddProgressionEvent(GAProgressionStatus.Start, "Level", "1");
        Assert.True(client.Flush());
        client.AddProgressionEvent(GAProgressionStatus.Complete, "Level", "1", "Mode Campaign");
        client.AddProgressionEvent(GAProgressionStatus.Start, "Level", "2", "Mode Campaign");
        using (DataDisk.FillUp(dir, bytesLeft)) Assert.False(client.Flush());

        Assert.True(client.Flush());
        Assert.Equal(new[] { "Level/1", "Level/1/Mode Campaign", "Level/2/Mode Campaign" }, Events(dir));
    }

    [Fact]
    public void A_torn_line_left_by_an_earlier_run_is_taken_back_before_new_events()
    {
        var (client, log, dir) = NewClient();
        using var _ = log;
        File.WriteAllText(Path.Combine(dir, "analytics.jsonl"),
            "{\"status\":\"Start\",\"names\":[\"Level\",\"0\"]}\n{\"status\":\"Complete\",\"names\":[\"Level\",\"0\",\"Mode Campaig");
        client.AddProgressionEvent(GAProgressionStatus.Start, "Level", "1");
        Assert.True(client.Flush());
        Assert.Equal(new[] { "Level/0", "Level/1" }, Events(dir));
    }
}
