using System.Diagnostics;
using System.Text;
using Castaway.Platform.Services;
using Xunit;

namespace Castaway.Platform.Tests.Services;

public class RemoteDocumentFetcherTests
{
    private const int Limit = RemoteDocumentFetcher.MaxBytes;

    private static readonly Dictionary<string, (LoopbackServer.Reply reply, RemoteDocumentOutcome outcome, int? code, string? text)> Answers = new()
    {
        ["a document"] = (LoopbackServer.Answer(200, "{\"PI1\":\"Unity\"}"), RemoteDocumentOutcome.Fetched, null, "{\"PI1\":\"Unity\"}"),
        ["a document ended by the close"] = (LoopbackServer.Answer(200, "{\"a\":\"é\"}", withLength: false), RemoteDocumentOutcome.Fetched, null, "{\"a\":\"é\"}"),
        ["exactly the limit"] = (LoopbackServer.Answer(200, new string('x', Limit), withLength: false), RemoteDocumentOutcome.Fetched, null, new string('x', Limit)),
        ["one byte past the limit"] = (LoopbackServer.Answer(200, new string('x', Limit + 1), withLength: false), RemoteDocumentOutcome.TooLarge, null, null),
        ["not found"] = (LoopbackServer.Answer(404, "missing"), RemoteDocumentOutcome.ErrorStatus, 404, null),
        ["server error with a body"] = (LoopbackServer.Answer(503, "{\"PI1\":\"Unity\"}"), RemoteDocumentOutcome.ErrorStatus, 503, null),
        ["empty body"] = (LoopbackServer.Answer(200, ""), RemoteDocumentOutcome.EmptyBody, null, null),
        ["empty body ended by the close"] = (LoopbackServer.Answer(200, "", withLength: false), RemoteDocumentOutcome.EmptyBody, null, null),
        ["no content"] = (LoopbackServer.Answer(204, ""), RemoteDocumentOutcome.EmptyBody, null, null),
    };

    [Theory]
    [InlineData("a document")]
    [InlineData("a document ended by the close")]
    [InlineData("exactly the limit")]
    [InlineData("one byte past the limit")]
    [InlineData("not found")]
    [InlineData("server error with a body")]
    [InlineData("empty body")]
    [InlineData("empty body ended by the close")]
    [InlineData("no content")]
    public void EachAnswer_GivesItsOutcome_OnTheMainLoop(string name)
    {
        var (reply, outcome, code, text) = Answers[name];
        using var server = new LoopbackServer(reply);
        using var game = EngineGame.Start("Life");

        var d = FetchWatch.Fetch(game, server.Url());

        Assert.Equal(outcome, d.Result.Outcome);
        Assert.Equal(code, d.Result.StatusCode);
        Assert.Equal(text, d.Result.Text);
    }

    [Fact]
    public void ARedirect_IsFollowed()
    {
        using var server = new LoopbackServer((s, path, ct) => path == "/moved.json"
            ? LoopbackServer.Answer(200, "{}")(s, path, ct)
            : LoopbackServer.Redirect("/moved.json")(s, path, ct));
        using var game = EngineGame.Start("Life");

        var d = FetchWatch.Fetch(game, server.Url());

        Assert.Equal(RemoteDocumentOutcome.Fetched, d.Result.Outcome);
        Assert.Equal("{}", d.Result.Text);
        Assert.Equal(2, server.Requests);
    }

    /// <summary>Redirects that are not followed, by path: where each path sends the fetch.</summary>
    public static TheoryData<string, string, int> Redirects => new()
    {
        // how the server redirects, what the fetch says (in its own words), how many requests it made
        { "to itself", "the address redirects in a loop (back to http://127.0.0.1:PORT/ads.json)", 1 },
        { "in a loop of two", "the address redirects in a loop (back to http://127.0.0.1:PORT/ads.json)", 2 },
        { "on and on", $"the address redirects more than {RemoteDocumentFetcher.MaxRedirects} times", 1 + RemoteDocumentFetcher.MaxRedirects },
        { "to a file", "the address redirects to file:///etc/passwd; only http and https redirects are followed", 1 },
        { "to no address", "the address redirects to \"http://[oops\", which is not an address", 1 },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public void ARedirectThatIsNotFollowed_SaysWhyInPlainWords(string how, string said, int requests)
    {
        int hops = 0;
        string first = "";
        using var server = new LoopbackServer((s, path, ct) => LoopbackServer.Redirect((how, path) switch
        {
            ("to itself", _) => "/ads.json",
            // The way back names the first address whole.
            ("in a loop of two", "/ads.json") => "/other.json",
            ("in a loop of two", _) => first,
            ("on and on", _) => $"/next{Interlocked.Increment(ref hops)}.json",
            ("to a file", _) => "file:///etc/passwd",
            _ => "http://[oops",
        })(s, path, ct));
        first = server.Url();
        using var game = EngineGame.Start("Life");

        var d = FetchWatch.Fetch(game, server.Url());

        Assert.Equal(RemoteDocumentOutcome.NotFollowed, d.Result.Outcome);
        Assert.Null(d.Result.Text);
        Assert.Equal("redirect not followed (" + said.Replace("PORT", server.Port.ToString()) + ")", d.Result.Describe());
        Assert.Equal(requests, server.Requests);
    }

    [Fact]
    public void AServerWhoseCertificateIsSelfSigned_IsNotTrusted_AndTheWordsSaySo()
    {
        using var certificate = LoopbackServer.SelfSignedCertificate();
        using var server = new LoopbackServer(LoopbackServer.Answer(200, "{}"), certificate);
        using var game = EngineGame.Start("Life");

        var d = FetchWatch.Fetch(game, $"https://127.0.0.1:{server.Port}/ads.json");

        Assert.Equal(RemoteDocumentOutcome.Unreachable, d.Result.Outcome);
        Assert.Equal("unreachable (the server's certificate is self-signed, so it is not trusted; nothing was fetched)", d.Result.Describe());
        Assert.Equal(0, server.Requests);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TenMegabytes_AreTooLarge_AndTheConnectionIsDroppedEarly(bool announced)
    {
        var flood = new Flood(10 * 1024 * 1024, announced);
        using var server = new LoopbackServer(flood.Reply);
        using var game = EngineGame.Start("Life");

        var d = FetchWatch.Fetch(game, server.Url());

        Assert.Equal(RemoteDocumentOutcome.TooLarge, d.Result.Outcome);
        Assert.Null(d.Result.Text);
        // The reader hangs up instead of taking the rest: the writer is stopped far short of the end.
        Assert.True(flood.HungUp.Wait(TimeSpan.FromSeconds(10)), "the connection was kept open");
        Assert.True(flood.Written < flood.Total / 4, $"{flood.Written} of {flood.Total} bytes were taken");
    }

    [Fact]
    public void AServerThatNeverAnswers_TimesOut_WhileTheFramesGoOn()
    {
        using var server = new LoopbackServer(LoopbackServer.Silent);
        using var game = EngineGame.Start("Life");
        var root = game.Get<Probe>("Root");
        int updatesBefore = root.updates;
        var watch = Stopwatch.StartNew();

        var d = FetchWatch.Fetch(game, server.Url(), timeout: TimeSpan.FromMilliseconds(400));

        Assert.Equal(RemoteDocumentOutcome.TimedOut, d.Result.Outcome);
        Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(380), $"timed out after only {watch.ElapsedMilliseconds} ms");
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(4), $"timed out after {watch.ElapsedMilliseconds} ms");
        Assert.Equal(1, server.Requests);
        // The scene went on while the server said nothing.
        Assert.True(d.Frame - d.FrameAtStart >= 10, $"only {d.Frame - d.FrameAtStart} frames ran meanwhile");
        Assert.True(root.updates - updatesBefore >= 10, $"the scene updated {root.updates - updatesBefore} times meanwhile");
    }

    [Fact]
    public void ANothingListening_IsUnreachable()
    {
        using var game = EngineGame.Start("Life");

        var d = FetchWatch.Fetch(game, $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/ads.json");

        Assert.Equal(RemoteDocumentOutcome.Unreachable, d.Result.Outcome);
        Assert.NotEqual("", d.Result.Detail);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1:{port}/ads.json", "\"ftp\"")]
    [InlineData("javascript:fetch('http://127.0.0.1:{port}/')", "\"javascript\"")]
    [InlineData("gopher://127.0.0.1:{port}/", "\"gopher\"")]
    [InlineData("ads/remote-config.json", "not a whole address")]
    [InlineData("/etc/castaway/ads.json", "not a whole address")]
    [InlineData("//127.0.0.1:{port}/ads.json", "not a whole address")]
    [InlineData("http:///ads.json", "not a whole address")]
    [InlineData("file://fileserver/share/ads.json", "this machine")]
    [InlineData("http://127.0.0.1:{port}/ads.json\nHost: elsewhere", "control characters")]
    [InlineData("", "empty")]
    public void AnAddressWeDoNotFetchFrom_IsRefusedBeforeAnythingIsSent(string address, string reason)
    {
        using var server = new LoopbackServer(LoopbackServer.Answer(200, "{}"));
        using var game = EngineGame.Start("Life");
        address = address.Replace("{port}", server.Port.ToString());

        var d = FetchWatch.Fetch(game, address);

        Assert.Equal(RemoteDocumentOutcome.RefusedAddress, d.Result.Outcome);
        Assert.Contains(reason, d.Result.Detail);
        Assert.Equal(d.Result.Detail, RemoteDocumentFetcher.WhyRefused(address));
        Assert.Equal(0, server.Connections);
    }

    [Theory]
    [InlineData("http://example.com/ads.json")]
    [InlineData("HTTPS://example.com:8443/ads.json?v=2")]
    [InlineData("file:///var/lib/castaway/ads.json")]
    public void WebAndLocalFileAddresses_AreAccepted(string address) =>
        Assert.Null(RemoteDocumentFetcher.WhyRefused(address));

    [Fact]
    public void TheLog_NeverShowsAPasswordInTheAddress()
    {
        var shown = RemoteDocumentFetcher.ForLog("https://ops:hunter2@config.example.com/ads.json");
        Assert.DoesNotContain("hunter2", shown);
        Assert.DoesNotContain("ops", shown);
        Assert.Contains("config.example.com/ads.json", shown);
    }

    public static TheoryData<string, byte[]?, RemoteDocumentOutcome, string?> Files => new()
    {
        { "a document", Encoding.UTF8.GetBytes("{\"PI1\":\"Unity\"}"), RemoteDocumentOutcome.Fetched, "{\"PI1\":\"Unity\"}" },
        { "a document with a byte-order mark", new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}' }, RemoteDocumentOutcome.Fetched, "{}" },
        { "exactly the limit", Encoding.ASCII.GetBytes(new string(' ', Limit)), RemoteDocumentOutcome.Fetched, new string(' ', Limit) },
        { "one byte past the limit", Encoding.ASCII.GetBytes(new string(' ', Limit + 1)), RemoteDocumentOutcome.TooLarge, null },
        { "an empty file", Array.Empty<byte>(), RemoteDocumentOutcome.EmptyBody, null },
        { "no file", null, RemoteDocumentOutcome.Unreachable, null },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void AFileAddress_ReadsALocalFile_UnderTheSameLimit(string name, byte[]? content, RemoteDocumentOutcome outcome, string? text)
    {
        using var game = EngineGame.Start("Life");
        var path = Path.Combine(game.DataDir, "ads " + name + ".json");
        if (content != null) File.WriteAllBytes(path, content);

        var d = FetchWatch.Fetch(game, new Uri(path).AbsoluteUri);

        Assert.Equal(outcome, d.Result.Outcome);
        Assert.Equal(text, d.Result.Text);
    }
}
