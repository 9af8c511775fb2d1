using Xunit;

namespace Castaway.Platform.Tests;

/// <summary>The log on a disk that fills and empties again, and the log given text from outside the game.</summary>
public class LogSafetyTests
{
    private sealed class Millis
    {
        public long Now;
    }

    private static string[] FileLines(string path) => File.ReadAllLines(path);

    [Fact]
    public void Lines_lost_to_a_full_disk_are_counted_and_said_once_when_the_log_is_written_again()
    {
        var dir = TempData.NewDir("castaway-logfill-");
        var path = Path.Combine(dir, "castaway.log");
        var clock = new Millis();
        using (var log = new LogSink(path, toStandardError: false, millis: () => clock.Now))
        {
            log.Info("before the disk filled");
            using (DataDisk.FillUp(dir))
            {
                for (int i = 0; i < 5; i++) log.Error($"while full {i}");
                // The file is left alone a while: the lines in that time are lost too, and counted.
                clock.Now += 1000;
                log.Info("still full");
            }
            // Room again, but not yet tried: this one is lost as well.
            log.Info("room again, not yet tried");
            clock.Now += 60_000;
            log.Info("written again");
            log.Info("and on");
            // Every line stays readable in memory, whatever the file took.
            Assert.Contains("while full 4", log.Lines);
        }

        var lines = FileLines(path);
        Assert.EndsWith("before the disk filled", lines[0]);
        Assert.DoesNotContain(lines, l => l.Contains("while full"));
        Assert.Single(lines, l => l.Contains("log lines were lost"));
        Assert.EndsWith("7 log lines were lost: the log could not be written", lines[1]);
        Assert.EndsWith("written again", lines[2]);
        Assert.EndsWith("and on", lines[3]);
        Assert.Equal(4, lines.Length);
    }

    [Fact]
    public void A_line_the_disk_cut_short_is_ended_before_the_next_one()
    {
        var dir = TempData.NewDir("castaway-logshort-");
        var path = Path.Combine(dir, "castaway.log");
        var clock = new Millis();
        using (var log = new LogSink(path, toStandardError: false, millis: () => clock.Now))
        {
            log.Info("a whole line");
            // Room for the stamp and a few letters only: the disk takes part of the line.
            using (DataDisk.FillUp(dir, bytesLeft: 25)) log.Warning("a line the disk cuts");
            clock.Now += 60_000;
            log.Info("the next line");
        }
        var lines = FileLines(path);
        // Every line in the file begins with its time; the cut one is on a line of its own.
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d ", l));
        Assert.EndsWith("the next line", lines[^1]);
        Assert.Contains(lines, l => l.EndsWith("1 log line was lost: the log could not be written"));
    }
}
