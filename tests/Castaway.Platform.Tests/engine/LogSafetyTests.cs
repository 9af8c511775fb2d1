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

    [Theory]
    [InlineData("Ultra\nerror: FORGED LINE", "Ultra\\nerror: FORGED LINE")]
    [InlineData("red \u001b[31m and a bell \u0007", "red \\x1b[31m and a bell \\x07")]
    [InlineData("cr\r tab\t del\u007f c1\u009b", "cr\\r tab\\t del\\x7f c1\\x9b")]
    [InlineData("turned \u202eenil, unseen \u200b\u2066, line \u2028 paragraph \u2029", "turned \\u202eenil, unseen \\u200b\\u2066, line \\u2028 paragraph \\u2029")]
    [InlineData("a whole pair 🌴 and accents é stay", "a whole pair 🌴 and accents é stay")]
    public void Text_from_outside_is_shown_with_its_control_characters_escaped(string text, string shown) =>
        Assert.Equal(shown, LogText.Outside(text));

    [Fact]
    public void Text_from_outside_is_cut_to_a_length_and_says_how_much_was_left_out_never_between_the_halves_of_a_character()
    {
        Assert.Equal(new string('x', 200) + "…(59800 more)", LogText.Outside(new string('x', 60_000)));
        // The cut falls inside the pair: the whole character goes.
        var palm = new string('x', 199) + "🌴" + "tail";
        Assert.Equal(new string('x', 199) + "…(6 more)", LogText.Outside(palm));
        Assert.Equal("", LogText.Outside((string?)null));
        // Half a character on its own is shown as its escape.
        Assert.Equal("half \\ud800 a pair", LogText.Outside("half " + (char)0xD800 + " a pair"));
        Assert.Equal("\\udc00 first", LogText.Outside((char)0xDC00 + " first"));
    }

    [Fact]
    public void No_message_starts_a_line_of_its_own_in_the_file_or_runs_on_past_a_line()
    {
        var dir = TempData.NewDir("castaway-logforge-");
        var path = Path.Combine(dir, "castaway.log");
        using (var log = new LogSink(path, toStandardError: false))
        {
            // A message nobody marked as text from outside, carrying it all the same.
            log.Warning("value Ultra\nerror: FORGED LINE\r\n\u001b[2J" + new string('y', 5000));
            log.Info("an error's trace\n   at First()\n   at Second()");
        }
        var lines = FileLines(path);
        Assert.All(lines, l => Assert.True(Stamp(l) || l.StartsWith(' '), $"a line that is not the log's own: {l}"));
        Assert.DoesNotContain(lines, l => l.Contains('\u001b') || l.Contains('\r'));
        Assert.All(lines, l => Assert.True(l.Length <= LogText.MaxLine + 40, $"a line of {l.Length} characters"));
        Assert.Equal("    error: FORGED LINE", lines[1]);
        Assert.StartsWith("    \\x1b[2Jyyy", lines[2]);
        Assert.EndsWith("…(3004 more)", lines[2]);
        // A trace keeps its own indent.
        Assert.Equal("   at Second()", lines[^1]);
    }

    private static bool Stamp(string line) => System.Text.RegularExpressions.Regex.IsMatch(line, @"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d ");
}
