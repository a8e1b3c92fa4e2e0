/*
 * Runs web requests and downloads against a TestWebServer on the same machine. Requests finish
 * while frames go by, so those tests own a HeadlessRunner and use StepUntil to keep stepping it
 * until the answer is in. The download test blocks its thread instead and needs no runner.
 */
using System.Collections;
using System.Diagnostics;
using Brakko.Engine;

namespace Brakko.Engine.Tests;

public class WebRequestTests
{
    /// <summary>
    /// Limits the wait by wall-clock time, since the answer comes in real time and not after a set
    /// number of frames. The short sleep gives the other threads room, and after 20 seconds the
    /// test fails instead of hanging.
    /// </summary>
    static void StepUntil(HeadlessRunner run, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < 20, "timed out waiting on the server");
            run.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void ARoutineWaitsForARequestOverFramesThatKeepRunning()
    {
        using var run = new HeadlessRunner();
        using var server = new TestWebServer();
        // Continuations run asynchronously so that SetResult does not run the waiting code inline
        // on the test's own thread.
        var answer = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The body starts with a byte order mark, which must be gone from the request's text. The
        // gate holds the answer back until the test releases it.
        server.Set("doc.json", TestResponse.Ok("\uFEFF{\"a\":1}") with { Gate = answer.Task });
        var host = new SceneObject("host").AddComponent<Counter>();
        string? text = null;
        int resumedAt = -1;
        IEnumerator Body()
        {
            var request = WebRequest.Get(server.BaseUrl + "doc.json");
            yield return request.Completion;
            text = request.Text;
            resumedAt = host.Frames;
        }
        host.StartRoutine(Body());

        run.Step(30);
        Assert.Equal(30, host.Frames);
        Assert.Equal(-1, resumedAt);

        answer.SetResult();
        StepUntil(run, () => resumedAt >= 0);
        Assert.Equal("{\"a\":1}", text);
        Assert.True(resumedAt > 30);
    }

    [Fact]
    public void FailuresNameTheAddressAndLeaveNoText()
    {
        using var run = new HeadlessRunner();
        using var server = new TestWebServer();
        server.Set("big", TestResponse.Ok(new string('x', 2000)) with { SendLength = false });
        // The network flag is true with code 0 where no HTTP response was received. A 404 or an
        // oversized body did get a response, so its code is kept and the flag is false.
        var cases = new (WebRequest request, string error, bool network, int code)[]
        {
            (WebRequest.Get(server.BaseUrl + "missing"), "HTTP 404", false, 404),
            (WebRequest.Get(server.BaseUrl + "big", 1000), "larger than 1000 bytes", false, 200),
            (WebRequest.Get("http://127.0.0.1:" + TestWebServer.UnusedPort() + "/x"), "refused", true, 0),
            (WebRequest.Get("file:///etc/passwd"), "not an http or https address", true, 0),
        };
        StepUntil(run, () => cases.All(c => c.request.IsDone));
        foreach (var (request, error, network, code) in cases)
        {
            Assert.Null(request.Text);
            Assert.StartsWith("GET " + request.Url + " failed: ", request.Error, StringComparison.Ordinal);
            Assert.Contains(error, request.Error, StringComparison.OrdinalIgnoreCase);
            Assert.Equal(network, request.IsNetworkError);
            Assert.Equal(code, request.ResponseCode);
        }
    }

    [Fact]
    public void ABlockingDownloadWritesTheWholeFileOrNoFile()
    {
        using var server = new TestWebServer();
        server.Set("ok", TestResponse.Ok("{\"fine\":true}"));
        server.Set("big", TestResponse.Ok(new string('x', 5000)) with { SendLength = false });
        string dir = Path.Combine(Path.GetTempPath(), "brakko-download-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            WebDownload.DownloadFile(server.BaseUrl + "ok", Path.Combine(dir, "ok.json"), null);
            Assert.Equal("{\"fine\":true}", File.ReadAllText(Path.Combine(dir, "ok.json")));

            var e = Assert.Throws<WebTransferException>(() => WebDownload.DownloadFile(server.BaseUrl + "big", Path.Combine(dir, "big.json"), null, 1000));
            Assert.Contains("larger than 1000 bytes", e.Message, StringComparison.Ordinal);
            Assert.Throws<WebTransferException>(() => WebDownload.DownloadFile(server.BaseUrl + "gone", Path.Combine(dir, "gone.json"), null));
            // Listing the folder also catches a partial file left under another name, which
            // checking the two failed targets would miss.
            Assert.Equal(new[] { "ok.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
