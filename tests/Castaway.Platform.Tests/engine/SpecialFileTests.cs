using System.Runtime.InteropServices;
using Castaway.Platform.Services;
using Castaway.Platform.Services.Ads;
using Castaway.Platform.Tests.Services;
using Castaway.Platform.Tests.Services.Ads;
using Xunit;

namespace Castaway.Platform.Tests;

/// <summary>
/// Every file the game reads, put in place as something that is not a file with contents: a FIFO (its
/// open waits for a writer that never comes), a device that never ends, a folder. Each reader answers
/// at once, says what is there, and reads nothing.
/// </summary>
public sealed class SpecialFileTests
{
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>Makes the special file at the path; what the reader must say it is.</summary>
    private static readonly Dictionary<string, (Action<string> make, string said)> Kinds = new()
    {
        ["a FIFO"] = (path => Assert.Equal(0, mkfifo(path, 0b110_000_000)), "a FIFO"),
        ["a link to /dev/zero"] = (path => File.CreateSymbolicLink(path, "/dev/zero"), "a device"),
        ["a link to /dev/null"] = (path => File.CreateSymbolicLink(path, "/dev/null"), "a device"),
    };

    /// <summary>Each reader, given a data folder where its file is to be made: it reads, and returns what it said.</summary>
    private static readonly Dictionary<string, (string file, Func<string, string, string> read)> Readers = new()
    {
        ["the preference store"] = ("prefs.json", (dir, path) =>
        {
            using var log = new LogSink(Path.Combine(dir, "castaway.log"), toStandardError: false);
            var store = new PreferenceStore(path, log);
            Assert.False(store.Save(), "a store that could not be read was written over");
            return store.LeftAsItIs ?? "(read as a store)";
        }),
        ["the consent answer"] = (ConsentService.FileName, (dir, _) =>
        {
            using var w = AdWorld.Start(new AdNetworkSettings(), dir);
            Assert.Null(w.Consent.Answer);
            return string.Join("\n", w.Runtime.Log.Lines);
        }),
        ["the ad networks document"] = ("networks.json", (dir, path) =>
        {
            using var log = new LogSink(Path.Combine(dir, "castaway.log"), toStandardError: false);
            Assert.Same(AdNetworkSettings.BuiltIn, AdNetworkSettings.Load(path, log));
            return string.Join("\n", log.Lines);
        }),
        ["a file: configuration address"] = ("ads.json", (dir, path) =>
        {
            using var game = EngineGame.Start("Life");
            var d = FetchWatch.Fetch(game, new Uri(path).AbsoluteUri, realSeconds: 10);
            Assert.Equal(RemoteDocumentOutcome.Unreachable, d.Result.Outcome);
            return d.Result.Detail ?? "";
        }),
        ["a content file"] = (Path.Combine("scenes", "Odd.json"), (dir, path) =>
        {
            using var game = EngineGame.Create(contentDir: dir);
            var e = Assert.Throws<SceneFileException>(() => game.Runtime.Start("Odd"));
            return e.Message;
        }),
    };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var reader in Readers.Keys)
            foreach (var kind in Kinds.Keys)
                data.Add(reader, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Every_reader_refuses_what_is_not_a_regular_file_at_once_and_says_what_it_is(string reader, string kind)
    {
        var (file, read) = Readers[reader];
        var (make, said) = Kinds[kind];
        var dir = TempData.NewDir("castaway-special-");
        var path = Path.Combine(dir, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        make(path);

        // A reader that waits on the FIFO, or reads the device without end, never comes back.
        var reading = Task.Run(() => read(dir, path));
        bool done = await Task.WhenAny(reading, Task.Delay(TimeSpan.FromSeconds(20))) == reading;
        if (!done && kind == "a FIFO") Release(path);
        Assert.True(done, $"{reader} on {kind} did not come back");
        Assert.Contains(said, await reading);
    }

    /// <summary>Lets a reader stuck in the FIFO's open go: a writer comes and goes.</summary>
    private static void Release(string fifo)
    {
        try { using var w = new FileStream(fifo, FileMode.Open, FileAccess.Write); }
        catch (IOException) { }
    }

    [Fact]
    public void A_file_is_read_no_further_than_its_limit_whatever_it_says_its_length_is()
    {
        var dir = TempData.NewDir("castaway-special-");
        var path = Path.Combine(dir, "big.json");
        File.WriteAllBytes(path, new byte[5000]);
        Assert.Equal(5000, FileCap.ReadAll(path, 5000).Length);
        var e = Assert.Throws<FileTooLargeException>(() => FileCap.ReadAll(path, 4999));
        Assert.Contains("more than 4999 bytes", e.Message);
        var head = FileCap.ReadAtMost(path, 100, out bool more);
        Assert.Equal((100, true), (head.Length, more));
        // A link to a regular file is a regular file.
        File.CreateSymbolicLink(Path.Combine(dir, "link.json"), path);
        Assert.Equal(5000, FileCap.ReadAll(Path.Combine(dir, "link.json"), 1 << 20).Length);
        Assert.Throws<FileNotFoundException>(() => FileCap.ReadAll(Path.Combine(dir, "none.json"), 10));
        Assert.Equal("a folder", Assert.Throws<NotAFileException>(() => FileCap.ReadAll(dir, 10)).Kind);
    }

    [Fact]
    public void Nothing_at_the_path_is_no_file_to_read_and_a_new_store_while_a_folder_there_is_refused()
    {
        var dir = TempData.NewDir("castaway-special-");
        var file = Path.Combine(dir, "a.json");
        File.WriteAllBytes(file, new byte[] { 1, 2, 3 });
        Assert.True(FileCap.TryReadAll(file, 10, out var bytes));
        Assert.Equal(new byte[] { 1, 2, 3 }, bytes);
        Assert.Throws<FileTooLargeException>(() => FileCap.TryReadAll(file, 2, out _));
        Assert.Equal("a folder", Assert.Throws<NotAFileException>(() => FileCap.TryReadAll(dir, 10, out _)).Kind);

        // No file, no folder it would be in, a file where that folder would be.
        foreach (var nothing in new[] { Path.Combine(dir, "none.json"), Path.Combine(dir, "none", "a.json"), Path.Combine(file, "a.json") })
        {
            Assert.False(FileCap.TryReadAll(nothing, 10, out bytes), nothing);
            Assert.Empty(bytes);
            using var log = new LogSink(Path.Combine(dir, "castaway.log"), toStandardError: false);
            var store = new PreferenceStore(nothing, log);
            Assert.Null(store.LeftAsItIs);
            Assert.Empty(store.LoadProblems);
        }
    }
}
