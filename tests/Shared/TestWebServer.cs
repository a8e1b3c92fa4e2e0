/*
 * Serves canned HTTP answers to tests over a loopback socket. The constructor starts the listener
 * and AcceptLoop, which hands each client to its own Serve task. Serve does the TLS handshake if
 * there is a certificate, takes the path from ReadRequestPath, looks it up in the responses and
 * writes the answer before closing. Tests may call Set while requests run, since the dictionary is
 * concurrent, and the two counters are raised with Interlocked because Serve tasks overlap.
 * Dispose stops the accept loop and waits for that loop only.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Brakko.Testing;

/// <summary>What the test server answers for one path.</summary>
public sealed record TestResponse(int Status, byte[] Body, bool SendLength = true, string Reason = "")
{
    /// <summary>When set, the answer waits until this task completes.</summary>
    public Task? Gate { get; init; }

    public static TestResponse Ok(string body) => new(200, Encoding.UTF8.GetBytes(body));

    public static TestResponse Failing(int status, string reason, string body = "") => new(status, Encoding.UTF8.GetBytes(body), true, reason);
}

/// <summary>For tests: a small HTTP/1.1 server on 127.0.0.1 at a free port, plain or over TLS with a self-signed certificate. Paths
/// not set answer 404. Each connection carries one request.</summary>
public sealed class TestWebServer : IDisposable
{
    readonly TcpListener listener;
    readonly X509Certificate2? certificate;
    /// <summary>
    /// Keys are the request target exactly as sent, with its leading slash and any query string,
    /// and case matters.
    /// </summary>
    readonly ConcurrentDictionary<string, TestResponse> responses = new(StringComparer.Ordinal);
    readonly CancellationTokenSource stop = new();
    readonly Task accepting;
    int requests;
    int connections;

    public TestWebServer(bool tls = false)
    {
        if (tls)
        {
            certificate = SelfSigned();
        }
        // Port 0 lets the system pick a free port. The number is known only after Start, so Port
        // is read after it.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        accepting = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The server's folder, ending in "/".</summary>
    public string BaseUrl => (certificate != null ? "https" : "http") + "://127.0.0.1:" + Port + "/";

    /// <summary>Requests that reached the point of being answered.</summary>
    public int Requests => Volatile.Read(ref requests);

    /// <summary>Connections the server has finished with, answered or not.</summary>
    public int Connections => Volatile.Read(ref connections);

    /// <summary>
    /// The slash is added here, so "a/b.json" answers a request for "/a/b.json". Setting a path
    /// again replaces its answer for later lookups.
    /// </summary>
    public void Set(string path, TestResponse response) => responses["/" + path] = response;

    /// <summary>A port on this machine where nothing listens.</summary>
    public static int UnusedPort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // The round trip through PFX gives a certificate that holds its own private key, so it
        // outlives key and cert, which are disposed on return. TLS servers on Windows are also
        // known to reject purely in-memory keys.
        return X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pfx), null);
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (SocketException)
            {
                return;
            }
            // Not awaited, so a gated answer holds up its own connection while others are still
            // accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            SslStream? ssl = null;
            try
            {
                Stream stream = client.GetStream();
                if (certificate != null)
                {
                    ssl = new SslStream(stream, false);
                    try
                    {
                        await ssl.AuthenticateAsServerAsync(certificate, false, SslProtocols.None, false);
                    }
                    catch (Exception e) when (e is AuthenticationException or IOException)
                    {
                        // The finally block still runs, so a failed handshake counts in
                        // Connections but not in Requests.
                        return;
                    }
                    stream = ssl;
                }
                string? path = await ReadRequestPath(stream);
                if (path == null)
                {
                    return;
                }
                // Counted before the lookup and the gate, so a 404 counts too, and a test can see
                // the request arrive while its answer is held back.
                Interlocked.Increment(ref requests);
                var r = responses.TryGetValue(path, out var found) ? found : TestResponse.Failing(404, "Not Found", "<html>no such file</html>");
                if (r.Gate != null)
                {
                    await r.Gate;
                }
                string reason = r.Reason.Length > 0 ? r.Reason : r.Status == 200 ? "OK" : "Error";
                var head = new StringBuilder();
                head.Append("HTTP/1.1 ").Append(r.Status).Append(' ').Append(reason).Append("\r\n");
                head.Append("Content-Type: application/json\r\nConnection: close\r\n");
                // Without a length the client can tell the end of the body only by the connection
                // closing.
                if (r.SendLength)
                {
                    head.Append("Content-Length: ").Append(r.Body.Length).Append("\r\n");
                }
                head.Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
                await stream.WriteAsync(r.Body);
                await stream.FlushAsync();
            }
            catch (IOException)
            {
                // The client hung up (for instance on a body over its bound, or on the certificate).
            }
            finally
            {
                // The TLS stream is closed before the count goes up; the client itself is closed
                // just after, by the outer using.
                ssl?.Dispose();
                Interlocked.Increment(ref connections);
            }
        }
    }

    /// <summary>
    /// Reads a byte at a time until the blank line that ends the headers. "GET /a.json HTTP/1.1"
    /// gives "/a.json". The result is null if the client closes early, if 16384 bytes pass without
    /// a blank line, or if the first line has no space.
    /// </summary>
    static async Task<string?> ReadRequestPath(Stream stream)
    {
        var bytes = new List<byte>();
        var buffer = new byte[1];
        while (bytes.Count < 16384)
        {
            if (await stream.ReadAsync(buffer) == 0)
            {
                return null;
            }
            bytes.Add(buffer[0]);
            int n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n')
            {
                string first = Encoding.ASCII.GetString(bytes.ToArray()).Split("\r\n")[0];
                var parts = first.Split(' ');
                return parts.Length >= 2 ? parts[1] : null;
            }
        }
        return null;
    }

    public void Dispose()
    {
        // Cancelling ends the pending accept, so the wait is normally short; two seconds is its
        // limit. The certificate goes after the wait, once the loop has had time to stop handing
        // out clients.
        stop.Cancel();
        listener.Dispose();
        try
        {
            accepting.Wait(2000);
        }
        catch (AggregateException)
        {
        }
        certificate?.Dispose();
        stop.Dispose();
    }
}
