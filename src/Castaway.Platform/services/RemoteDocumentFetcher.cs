using System.Net.Http;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Castaway.Platform.Services;

/// <summary>
/// Fetches one small text document from an http, https or file address, off the main thread, with a
/// time-out and a size limit. The result always comes back through the runtime's main-thread queue,
/// exactly once, so nothing the game does ever waits on a slow server.
/// </summary>
public sealed class RemoteDocumentFetcher
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);
    /// <summary>Largest body read; a longer one is dropped as too large as soon as reading passes this.</summary>
    public const int MaxBytes = 64 * 1024;
    public const int MaxRedirects = 3;

    // One client for the process: sockets are pooled by the handler, not per fetch. Redirects are
    // followed here, not by the handler, so a loop or a redirect to another kind of address is said
    // as what it is rather than as the last redirect's status.
    private static readonly Lazy<HttpClient> Client = new(() => new HttpClient(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        // A body we stop reading is not drained for reuse: the connection is simply dropped.
        MaxResponseDrainSize = 0,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        // The usual checks decide; what they found is kept, to say it in words when they refuse.
        SslOptions = new SslClientAuthenticationOptions { RemoteCertificateValidationCallback = NoteCertificate },
    })
    {
        // Our own time-out covers the whole exchange, body included.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    });

    /// <summary>How long the whole fetch may take, from the first byte sent to the last one read.</summary>
    public TimeSpan Timeout { get; init; } = DefaultTimeout;

    /// <summary>Why the address is not fetched from, or null when it is: absolute http, https or local file (file:///path) addresses only.</summary>
    public static string? WhyRefused(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return "the address is empty";
        foreach (var c in address)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return "the address holds spaces or control characters";
        // A bare path is not taken for a file address: the scheme must be written out.
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)
            || !address.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase))
            return "the address is not a whole address; it must begin with http:, https: or file:";
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            return string.IsNullOrEmpty(uri.Host) ? "the address names no host" : null;
        if (uri.Scheme == Uri.UriSchemeFile)
            return uri.Host.Length > 0 ? "a file address must name a file on this machine (file:///path)" : null;
        return $"only http, https and file addresses are fetched, not \"{uri.Scheme}\"";
    }

    /// <summary>The address as a log line may show it: any user name and password left out.</summary>
    public static string ForLog(string? address)
    {
        if (address == null) return "(none)";
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.UserInfo.Length == 0) return address;
        return new UriBuilder(uri) { UserName = "", Password = "" }.Uri.ToString();
    }

    /// <summary>
    /// Starts fetching and returns at once. <paramref name="onResult"/> runs on the main loop of
    /// <paramref name="runtime"/>, once, with the text or the reason there is none.
    /// </summary>
    public void Fetch(Runtime runtime, string address, Action<RemoteDocumentResult> onResult)
    {
        var why = WhyRefused(address);
        if (why != null)
        {
            var refused = new RemoteDocumentResult(RemoteDocumentOutcome.RefusedAddress, Detail: why);
            runtime.RunOnMainThread(() => onResult(refused));
            return;
        }
        var uri = new Uri(address);
        var timeout = Timeout;
        // Task.Run so that not even the set-up of the request (proxy lookup, name resolution) runs on the caller.
        _ = Task.Run(async () =>
        {
            RemoteDocumentResult result;
            try
            {
                result = await FetchAsync(uri, timeout).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Whatever went wrong, the caller still gets its one answer.
                result = new RemoteDocumentResult(RemoteDocumentOutcome.Unreachable, Detail: $"{e.GetType().Name}: {e.Message}");
            }
            runtime.RunOnMainThread(() => onResult(result));
        });
    }

    private static async Task<RemoteDocumentResult> FetchAsync(Uri uri, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            return uri.IsFile
                ? await ReadFileAsync(uri.LocalPath, cts.Token).ConfigureAwait(false)
                : await GetAsync(uri, cts.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (cts.IsCancellationRequested && e is OperationCanceledException or IOException or HttpRequestException)
        {
            return new RemoteDocumentResult(RemoteDocumentOutcome.TimedOut, Detail: $"no full answer within {timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            return new RemoteDocumentResult(RemoteDocumentOutcome.Unreachable, Detail: InWords(e));
        }
        catch (IOException e)
        {
            return new RemoteDocumentResult(RemoteDocumentOutcome.Unreachable, Detail: e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            return new RemoteDocumentResult(RemoteDocumentOutcome.Unreachable, Detail: e.Message);
        }
    }

    private static async Task<RemoteDocumentResult> GetAsync(Uri start, CancellationToken ct)
    {
        var uri = start;
        var seen = new HashSet<string>(StringComparer.Ordinal) { uri.AbsoluteUri };
        for (int redirects = 0; ; redirects++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.Accept.ParseAdd("application/json");
            HttpResponseMessage response;
            try { response = await Client.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false); }
            catch (HttpRequestException e) when (e.HttpRequestError == HttpRequestError.SecureConnectionError && !ct.IsCancellationRequested)
            {
                return new RemoteDocumentResult(RemoteDocumentOutcome.Unreachable, Detail: SecureConnectionFailure(uri, e) + "; nothing was fetched");
            }
            using (response)
            {
                if (!IsRedirect((int)response.StatusCode)) return await ReadAnswerAsync(response, ct).ConfigureAwait(false);
                // As sent: a value that is no address is said as it is, not dropped.
                var location = response.Headers.NonValidated.TryGetValues("Location", out var sent) ? sent.FirstOrDefault()?.Trim() : null;
                if (string.IsNullOrEmpty(location)) return await ReadAnswerAsync(response, ct).ConfigureAwait(false);
                if (!Uri.TryCreate(uri, location, out var next))
                    return NotFollowed($"the address redirects to \"{LogText.Outside(location)}\", which is not an address");
                if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                    return NotFollowed($"the address redirects to {LogText.Outside(ForLog(next.AbsoluteUri))}; only http and https redirects are followed");
                if (uri.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                    return NotFollowed($"the address redirects from https to plain http ({LogText.Outside(ForLog(next.AbsoluteUri))}), which is not followed");
                if (!seen.Add(next.AbsoluteUri))
                    return NotFollowed($"the address redirects in a loop (back to {LogText.Outside(ForLog(next.AbsoluteUri))})");
                if (redirects == MaxRedirects)
                    return NotFollowed($"the address redirects more than {MaxRedirects} times");
                uri = next;
            }
        }
    }

    private static bool IsRedirect(int code) => code is 301 or 302 or 303 or 307 or 308;

    private static RemoteDocumentResult NotFollowed(string why) => new(RemoteDocumentOutcome.NotFollowed, Detail: why);

    /// <summary>What the certificate checks found, by host, for the words of a refused connection.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> CertificateFaults = new(StringComparer.OrdinalIgnoreCase);

    private static bool NoteCertificate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        var host = (sender as SslStream)?.TargetHostName ?? "";
        if (errors == SslPolicyErrors.None) CertificateFaults.TryRemove(host, out _);
        else CertificateFaults[host] = CertificateWords(certificate, chain, errors);
        return errors == SslPolicyErrors.None;
    }

    private static string CertificateWords(X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors.HasFlag(SslPolicyErrors.RemoteCertificateNotAvailable)) return "the server sent no certificate";
        var flags = chain?.ChainStatus.Aggregate(X509ChainStatusFlags.NoError, (all, s) => all | s.Status) ?? X509ChainStatusFlags.NoError;
        bool selfSigned = certificate != null && certificate.Subject == certificate.Issuer;
        if (errors.HasFlag(SslPolicyErrors.RemoteCertificateChainErrors))
        {
            if (flags.HasFlag(X509ChainStatusFlags.NotTimeValid)) return "the server's certificate has expired or is not valid yet";
            if (flags.HasFlag(X509ChainStatusFlags.Revoked)) return "the server's certificate has been revoked";
            if (selfSigned) return "the server's certificate is self-signed, so it is not trusted";
            if (flags.HasFlag(X509ChainStatusFlags.UntrustedRoot) || flags.HasFlag(X509ChainStatusFlags.PartialChain))
                return "the server's certificate is from an authority this machine does not trust";
            return $"the server's certificate is not valid ({flags})";
        }
        if (errors.HasFlag(SslPolicyErrors.RemoteCertificateNameMismatch)) return "the server's certificate is for another name than the address's";
        return $"the server's certificate is not accepted ({errors})";
    }

    /// <summary>Why a secure connection failed, in words: the certificate's fault when one was found, else the system's own words.</summary>
    private static string SecureConnectionFailure(Uri uri, HttpRequestException e)
    {
        if (CertificateFaults.TryGetValue(uri.IdnHost, out var words)) return words;
        return "no secure connection could be made" + (e.InnerException != null ? $" ({InWords(e.InnerException)})" : "");
    }

    /// <summary>A failure's own words, with the cause's in place of "see inner exception".</summary>
    private static string InWords(Exception e)
    {
        var words = e.Message;
        const string SeeInner = "See inner exception.";
        int at = words.IndexOf(SeeInner, StringComparison.OrdinalIgnoreCase);
        if (at < 0 || e.InnerException == null) return words;
        return words[..at].TrimEnd(' ', ',', '.') + ": " + InWords(e.InnerException);
    }

    private static async Task<RemoteDocumentResult> ReadAnswerAsync(HttpResponseMessage response, CancellationToken ct)
    {
        int code = (int)response.StatusCode;
        if (code < 200 || code > 299)
            return new RemoteDocumentResult(RemoteDocumentOutcome.ErrorStatus, StatusCode: code, Detail: response.ReasonPhrase ?? "");
        if (response.Content.Headers.ContentLength is long announced && announced > MaxBytes)
            return TooLarge($"{announced} bytes announced");
        await using var body = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        return await ReadLimitedAsync(body, ct).ConfigureAwait(false);
    }

    private static async Task<RemoteDocumentResult> ReadFileAsync(string path, CancellationToken ct)
    {
        // Opening is inside the time limit too: whatever the file system does, the answer comes in time.
        var reading = Task.Run(() =>
        {
            try
            {
                return FileCap.TryReadAll(path, MaxBytes, out var bytes)
                    ? ((byte[]?)bytes, (RemoteDocumentResult?)null)
                    : (null, new RemoteDocumentResult(RemoteDocumentOutcome.Unreachable, Detail: $"no file {path}"));
            }
            catch (FileTooLargeException) { return (null, TooLarge("the file goes on past the limit")); }
        });
        var (bytes, refused) = await reading.WaitAsync(ct).ConfigureAwait(false);
        return refused ?? Decode(bytes!, bytes!.Length);
    }

    /// <summary>Reads at most one byte past the limit, which is enough to know the body is too large.</summary>
    private static async Task<RemoteDocumentResult> ReadLimitedAsync(Stream body, CancellationToken ct)
    {
        var buffer = new byte[MaxBytes + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = await body.ReadAsync(buffer.AsMemory(total), ct).ConfigureAwait(false);
            if (n == 0) break;
            total += n;
        }
        if (total > MaxBytes) return TooLarge("reading stopped past the limit");
        return Decode(buffer, total);
    }

    /// <summary>The first <paramref name="total"/> bytes of a body within the limit, as the document's text.</summary>
    private static RemoteDocumentResult Decode(byte[] buffer, int total)
    {
        if (total == 0) return new RemoteDocumentResult(RemoteDocumentOutcome.EmptyBody);
        int start = total >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
        // Bytes that are not UTF-8 are read as U+FFFD, as in every document the game reads, and said.
        string text, detail = $"{total} bytes";
        try { text = StrictUtf8.GetString(buffer, start, total - start); }
        catch (DecoderFallbackException)
        {
            text = Encoding.UTF8.GetString(buffer, start, total - start);
            detail += ", some of them not text (read as U+FFFD)";
        }
        return new RemoteDocumentResult(RemoteDocumentOutcome.Fetched, text, Detail: detail);
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static RemoteDocumentResult TooLarge(string how) =>
        new(RemoteDocumentOutcome.TooLarge, Detail: $"{how}; the limit is {MaxBytes / 1024} KiB");
}
