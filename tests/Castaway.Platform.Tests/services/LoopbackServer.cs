using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Castaway.Platform.Tests.Services;

/// <summary>
/// A tiny HTTP server on a free loopback port: it reads each request's head and hands the connection
/// to the reply the test gave, so a test can answer properly, badly, slowly or never. Given a
/// certificate, it speaks TLS with it.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>Writes the answer to one request; the path is the request line's target.</summary>
    public delegate Task Reply(Stream connection, string path, CancellationToken stop);

    private readonly TcpListener _listener;
    private readonly Reply _reply;
    private readonly CancellationTokenSource _stop = new();
    private readonly X509Certificate2? _certificate;
    private int _connections, _requests;

    public LoopbackServer(Reply reply, X509Certificate2? certificate = null)
    {
        _reply = reply;
        _certificate = certificate;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }
    public int Connections => Volatile.Read(ref _connections);
    public int Requests => Volatile.Read(ref _requests);
    public string Url(string path = "/ads.json") => $"http://127.0.0.1:{Port}{path}";

    /// <summary>A loopback port that nothing listens on (free a moment ago).</summary>
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            catch (SocketException) { return; }
            Interlocked.Increment(ref _connections);
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            // A small send buffer, so a client that stops reading soon stops the writer too.
            client.SendBufferSize = 16 * 1024;
            Stream stream = client.GetStream();
            try
            {
                if (_certificate != null)
                {
                    var tls = new SslStream(stream);
                    await tls.AuthenticateAsServerAsync(_certificate);
                    stream = tls;
                }
                var path = await ReadRequestHead(stream, _stop.Token);
                if (path == null) return;
                Interlocked.Increment(ref _requests);
                await _reply(stream, path, _stop.Token);
            }
            catch (IOException) { }
            catch (AuthenticationException) { }
            catch (OperationCanceledException) { }
            catch (ObjectDisposedException) { }
        }
    }

    private static async Task<string?> ReadRequestHead(Stream s, CancellationToken ct)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await s.ReadAsync(one, ct) == 0) return null;
            head.Append((char)one[0]);
        }
        var parts = head.ToString().Split(' ', 3);
        return parts.Length > 1 ? parts[1] : "/";
    }

    // ---- replies ----

    public static Task WriteHead(Stream s, int status, long? length, CancellationToken ct, string extra = "") =>
        s.WriteAsync(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status} Status\r\nContent-Type: application/json\r\nConnection: close\r\n{extra}"
            + (length is long n ? $"Content-Length: {n}\r\n" : "") + "\r\n"), ct).AsTask();

    /// <summary>A status and a body; without the length the body simply ends when the connection closes.</summary>
    public static Reply Answer(int status, string body, bool withLength = true) => async (s, _, ct) =>
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        await WriteHead(s, status, withLength ? bytes.Length : null, ct);
        await s.WriteAsync(bytes, ct);
    };

    /// <summary>Reads the request and then says nothing, until the server is disposed.</summary>
    public static Reply Silent => (_, _, ct) => Task.Delay(Timeout.Infinite, ct);

    public static Reply Redirect(string location) => (s, _, ct) => WriteHead(s, 302, 0, ct, $"Location: {location}\r\n");

    /// <summary>A certificate for 127.0.0.1 that signs itself, as a test server or a careless one has.</summary>
    public static X509Certificate2 SelfSignedCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Loaded again from its own export, so the server can use the key on every platform.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

/// <summary>A body of many bytes written in pieces, with how far the writing got and whether the reader hung up.</summary>
public sealed class Flood
{
    public long Total { get; }
    public bool Announce { get; }
    private long _written;
    public long Written => Interlocked.Read(ref _written);
    /// <summary>Set when a write failed because the other side closed the connection.</summary>
    public ManualResetEventSlim HungUp { get; } = new();

    public Flood(long total, bool announce) { Total = total; Announce = announce; }

    public LoopbackServer.Reply Reply => async (s, _, ct) =>
    {
        await LoopbackServer.WriteHead(s, 200, Announce ? Total : null, ct);
        var chunk = new byte[8192];
        Array.Fill(chunk, (byte)' ');
        try
        {
            while (Written < Total)
            {
                int n = (int)Math.Min(chunk.Length, Total - Written);
                await s.WriteAsync(chunk.AsMemory(0, n), ct);
                Interlocked.Add(ref _written, n);
            }
        }
        catch (IOException)
        {
            HungUp.Set();
        }
    };
}
