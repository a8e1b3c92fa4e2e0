using System.Net;
using System.Net.Security;
using System.Text;

namespace Brakko.Engine;

/// <summary>A web GET that runs in the background. Start it with <see cref="Get"/>; a routine waits for it with
/// <c>yield return request.Completion</c> and reads the result on the main thread. The body is bounded: a larger response
/// fails instead of filling memory.</summary>
public sealed class WebRequest
{
    /// <summary>Largest body accepted unless a request names another bound.</summary>
    public const int DefaultMaxBytes = 1024 * 1024;

    /// <summary>Longest a request may take from start to the last byte.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    static readonly Lazy<HttpClient> shared = new(() => new HttpClient(WebTransfer.NewHandler(null), true)
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    });

    volatile bool isDone;

    WebRequest(string url, int maxBytes)
    {
        Url = url;
        MaxBytes = maxBytes;
        Completion = new WaitUntil(() => isDone);
    }

    public string Url { get; }

    public int MaxBytes { get; }

    /// <summary>The request has ended, well or not. The other results are set before this turns true.</summary>
    public bool IsDone => isDone;

    /// <summary>Yield this from a routine to resume once the request has ended.</summary>
    public WaitUntil Completion { get; }

    /// <summary>The HTTP status, or 0 when no response came.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>No HTTP response came at all (no connection, refused certificate, time-out).</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>Why the request failed, naming the address; null when it succeeded.</summary>
    public string? Error { get; private set; }

    /// <summary>The body decoded as UTF-8; null when the request failed.</summary>
    public string? Text { get; private set; }

    /// <summary>The response body as it came, for callers that check its encoding themselves; null when the request failed.</summary>
    public byte[]? Data { get; private set; }

    /// <summary>Starts a GET of the address. Certificates are checked by the platform's standard validation.</summary>
    public static WebRequest Get(string url, int maxBytes = DefaultMaxBytes)
    {
        var request = new WebRequest(url, maxBytes);
        if (!WebTransfer.TryParse(url, out var uri, out var problem))
        {
            request.Finish(0, true, "GET " + url + " failed: " + problem, null);
            return request;
        }
        _ = request.RunAsync(uri);
        return request;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Runs unobserved in the background: every failure must end the request so the routine waiting on it resumes.")]
    async Task RunAsync(Uri uri)
    {
        using var cancel = new CancellationTokenSource(Timeout);
        try
        {
            using var body = new MemoryStream();
            int code = await WebTransfer.FetchAsync(shared.Value, uri, body, MaxBytes, cancel.Token).ConfigureAwait(false);
            byte[] data = body.ToArray();
            string text = new UTF8Encoding(false, false).GetString(data);
            if (text.Length > 0 && text[0] == '\uFEFF')
            {
                text = text[1..];
            }
            Finish(code, false, null, text, data);
        }
        catch (WebTransferException e)
        {
            Finish(e.StatusCode, false, "GET " + Url + " failed: " + e.Message, null);
        }
        catch (Exception e)
        {
            // Whatever goes wrong in the background ends the request, so a routine waiting on it always resumes.
            Finish(0, true, "GET " + Url + " failed: " + WebTransfer.Describe(e), null);
        }
    }

    void Finish(int code, bool network, string? error, string? text, byte[]? data = null)
    {
        Data = data;
        ResponseCode = code;
        IsNetworkError = network;
        Error = error;
        Text = text;
        isDone = true;
    }
}

/// <summary>A download that blocks the calling thread until the file is written or the transfer has failed.</summary>
public static class WebDownload
{
    /// <summary>Longest a blocking download may hold the caller.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    /// <summary>Writes the body of a GET of the address to the file, flushed to disk. A client of its own is made for the
    /// transfer and released in every case; on failure no file is left behind and the failure is thrown after the release.
    /// The certificate check, when given, decides alone whether a TLS server is accepted.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2000:Dispose objects before losing scope", Justification = "The client owns the handler (disposeHandler: true) and is disposed in every case.")]
    public static void DownloadFile(string url, string filePath, RemoteCertificateValidationCallback? certificateCheck,
        int maxBytes = WebRequest.DefaultMaxBytes)
    {
        if (!WebTransfer.TryParse(url, out var uri, out var problem))
        {
            throw new WebTransferException(problem);
        }
        var client = new HttpClient(WebTransfer.NewHandler(certificateCheck), true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        bool opened = false;
        try
        {
            using var cancel = new CancellationTokenSource(Timeout);
            // The caller waits here on purpose: this transfer is meant to hold it until the file is complete.
            Task.Run(async () =>
            {
                await using var file = new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.None);
                opened = true;
                await WebTransfer.FetchAsync(client, uri, file, maxBytes, cancel.Token).ConfigureAwait(false);
                file.Flush(true);
            }).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is WebTransferException or IOException or UnauthorizedAccessException)
        {
            Fail(filePath, opened);
            throw;
        }
        catch (Exception e)
        {
            // Network and protocol failures of every kind reach the caller as one type.
            Fail(filePath, opened);
            throw new WebTransferException(WebTransfer.Describe(e), e);
        }
        finally
        {
            client.Dispose();
        }
    }

    static void Fail(string filePath, bool written)
    {
        if (!written)
        {
            return;
        }
        try
        {
            File.Delete(filePath);
        }
        catch (IOException e)
        {
            Log.Error("Could not remove the partial download " + filePath + ". Message = " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error("Could not remove the partial download " + filePath + ". Message = " + e.Message);
        }
    }
}

/// <summary>A transfer refused for what came back (status, size) rather than for the network.</summary>
public sealed class WebTransferException : Exception
{
    public WebTransferException(string message, int statusCode = 0) : base(message)
    {
        StatusCode = statusCode;
    }

    public WebTransferException(string message, Exception inner) : base(message, inner)
    {
    }

    /// <summary>The HTTP status that came back, or 0.</summary>
    public int StatusCode { get; }
}

/// <summary>What the background request and the blocking download share.</summary>
static class WebTransfer
{
    internal static SocketsHttpHandler NewHandler(RemoteCertificateValidationCallback? certificateCheck)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(10),
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
        };
        if (certificateCheck != null)
        {
            handler.SslOptions.RemoteCertificateValidationCallback = certificateCheck;
        }
        return handler;
    }

    internal static bool TryParse(string url, out Uri uri, out string problem)
    {
        problem = "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri!) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            problem = "\"" + url + "\" is not an http or https address";
            return false;
        }
        return true;
    }

    internal static string StatusText(HttpResponseMessage response) =>
        "HTTP " + ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture) +
        (string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase);

    /// <summary>GETs the address into the stream; returns the status. A failing status or a body over the bound throws
    /// <see cref="WebTransferException"/>; the token bounds the whole transfer, body included.</summary>
    internal static async Task<int> FetchAsync(HttpClient client, Uri uri, Stream destination, int maxBytes, CancellationToken cancel)
    {
        using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        int code = (int)response.StatusCode;
        if (!response.IsSuccessStatusCode)
        {
            throw new WebTransferException(StatusText(response), code);
        }
        long? length = response.Content.Headers.ContentLength;
        if (length > maxBytes)
        {
            throw new WebTransferException(TooLarge(maxBytes) + " (it declares " + length.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")", code);
        }
        await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        await CopyBoundedAsync(body, destination, maxBytes, code, cancel).ConfigureAwait(false);
        return code;
    }

    static string TooLarge(int maxBytes) =>
        "the response is larger than " + maxBytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes";

    static async Task CopyBoundedAsync(Stream from, Stream to, int maxBytes, int code, CancellationToken cancel)
    {
        byte[] buffer = new byte[16384];
        long total = 0;
        int n;
        while ((n = await from.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            total += n;
            if (total > maxBytes)
            {
                throw new WebTransferException(TooLarge(maxBytes), code);
            }
            await to.WriteAsync(buffer.AsMemory(0, n), cancel).ConfigureAwait(false);
        }
    }

    /// <summary>The failure and its innermost cause in one line ("… could not be established: The remote certificate is invalid …").</summary>
    internal static string Describe(Exception e)
    {
        if (e is OperationCanceledException)
        {
            return "no answer in time";
        }
        var inner = e;
        while (inner.InnerException != null)
        {
            inner = inner.InnerException;
        }
        return inner == e || e.Message.Contains(inner.Message, StringComparison.Ordinal) ? e.Message : e.Message + " " + inner.Message;
    }
}
