/*
 * Sends WebRequest objects to a local server, or to bare TCP ports for connection faults, and
 * checks their result, status, text and error. InitializeAsync maps small endpoints that echo,
 * fail, hang or answer in a given charset. Run sends a request and steps the headless world until
 * it is done, because the outcome is handed over by that loop; a test that calls Send itself must
 * step the world too. Network and URL faults are expected as result values, while a malformed
 * header or a second Send throws.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Qmx.Engine.Web;
using WebRequest = Qmx.Engine.Web.WebRequest;

namespace Qmx.Engine.Tests.Web;

public sealed class WebRequestTests : IAsyncLifetime
{
    private LocalWebServer _server = null!;
    // Made in the constructor, so the test runs in the flow of work that owns it.
    private readonly World _world = World.CreateHeadless();

    public async Task InitializeAsync()
    {
        _server = await LocalWebServer.StartAsync(app =>
        {
            app.MapGet("/hello", () => Results.Text("你好, web", "text/plain; charset=utf-8"));
            // The body repeats the code, so a test can tell that the body survives an error
            // status.
            app.MapGet("/status/{code:int}", (int code) => Results.Text($"body of {code}", statusCode: code));
            app.MapGet("/headers", (HttpRequest r) =>
                Results.Text($"{r.Headers["X-Token"]}|{r.Headers.UserAgent}"));
            app.MapPost("/echo-form", async (HttpRequest r) =>
            {
                var form = await r.ReadFormAsync();
                // Values sent under the same key are joined with a comma when they turn into a
                // string, and files follow the plain fields.
                var lines = form.Select(f => $"{f.Key}={f.Value}")
                    .Concat(form.Files.Select(f => $"file {f.Name} {f.FileName} {f.ContentType} {f.Length}"));
                // Cutting at the semicolon drops parameters such as the multipart boundary, which
                // a test could not predict.
                return Results.Text($"{r.ContentType?.Split(';')[0]}\n{string.Join("\n", lines)}");
            });
            app.MapGet("/hang", async (HttpContext c) =>
            {
                // Ends when the client goes away. The empty continuation absorbs the cancellation,
                // so the handler returns without throwing.
                await Task.Delay(Timeout.Infinite, c.RequestAborted).ContinueWith(_ => { });
            });
            // Latin-1 stores the accented letter as one byte that is not valid UTF-8 by itself, so
            // a client that ignores the charset would show other text.
            app.MapGet("/latin1", () => Results.Bytes(Encoding.Latin1.GetBytes("caf\u00e9"), "text/plain; charset=iso-8859-1"));
            // 你好 in GBK.
            app.MapGet("/gbk", () => Results.Bytes([0xC4, 0xE3, 0xBA, 0xC3], "text/plain; charset=GBK"));
        });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _world.Dispose();
    }

    /// <summary>
    /// Returns the same request on any outcome, so a using declaration can own it and the test
    /// checks Result itself.
    /// </summary>
    private WebRequest Run(WebRequest request)
    {
        request.Send();
        MainLoop.StepUntil(_world, () => request.IsDone, request.Url);
        return request;
    }

    [Fact]
    public void Get_delivers_status_body_and_text()
    {
        using var request = Run(WebRequest.Get(_server.Url("/hello")));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.StatusCode);
        Assert.Null(request.Error);
        Assert.Equal("你好, web", request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("你好, web"), request.Bytes);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Theory]
    [InlineData("/latin1", "caf\u00e9")]
    [InlineData("/gbk", "你好")]
    public void Text_follows_the_charset_the_server_names(string path, string expected)
    {
        using var request = Run(WebRequest.Get(_server.Url(path)));
        Assert.Equal(expected, request.Text);
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(520, "HTTP/1.1 520")]
    public void Error_status_keeps_the_body_and_names_the_status(int code, string expectedError)
    {
        // The text after the code is the standard reason phrase. 520 has none, so its error stops
        // at the number.
        using var request = Run(WebRequest.Get(_server.Url($"/status/{code}")));

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(code, request.StatusCode);
        Assert.Equal(expectedError, request.Error);
        Assert.Equal($"body of {code}", request.Text);
    }

    [Fact]
    public void Outcome_arrives_only_when_the_main_thread_steps()
    {
        using var request = WebRequest.Get(_server.Url("/hello"));
        // Stays null if the event never fires, which makes the last assertion fail.
        int? completedOn = null;
        request.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        request.Send();

        // However long the transfer takes, nothing changes until the loop hands it over.
        var wait = DateTime.UtcNow + MainLoop.Patience;
        // DownloadedBytes moves while the world stands still, so this loop waits for data to
        // arrive without stepping. IsDone must still be false afterwards, and only StepUntil below
        // may change that.
        while (request.DownloadedBytes == 0 && DateTime.UtcNow < wait)
            Thread.Sleep(5);
        Assert.False(request.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);

        MainLoop.StepUntil(_world, () => request.IsDone, "hello");
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
    }

    [Fact]
    public void Url_encoded_form_keeps_order_equal_signs_and_unicode()
    {
        // The equal sign, ampersand and space must be escaped, or the server would split the
        // values wrongly. The server groups by key, so the second "a" shows up beside the first as
        // "a=b=c,again".
        var form = new WebForm().AddField("a", "b=c").AddField("name", "张 三&x").AddField("a", "again");
        using var request = Run(WebRequest.Post(_server.Url("/echo-form"), form));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("application/x-www-form-urlencoded\na=b=c,again\nname=张 三&x", request.Text);
        Assert.Equal(1f, request.UploadProgress);
    }

    [Fact]
    public void Multipart_form_carries_a_file_field()
    {
        var picture = new byte[300_000];
        new Random(7).NextBytes(picture);
        // Adding binary data makes the form go out as multipart instead of url-encoded. The server
        // echoes only the file's length, so its content is not compared.
        var form = new WebForm().AddField("id", "42").AddBinaryData("photo", picture, "upheader_42.jpg", "image/jpeg");
        using var request = Run(WebRequest.Post(_server.Url("/echo-form"), form));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("multipart/form-data\nid=42\nfile photo upheader_42.jpg image/jpeg 300000", request.Text);
        Assert.Equal(1f, request.UploadProgress);
    }

    [Fact]
    public void Request_headers_reach_the_server()
    {
        using var request = WebRequest.Get(_server.Url("/headers"));
        request.SetRequestHeader("X-Token", "first");
        // Header names ignore case, so this replaces "first"; if both were sent, the echo would
        // show two values.
        request.SetRequestHeader("x-token", "abc 123");
        request.SetRequestHeader("User-Agent", "ScriptAgent/2");
        Run(request);

        Assert.Equal("abc 123|ScriptAgent/2", request.Text);
    }

    [Theory]
    [InlineData("", "v")]
    [InlineData("Bad Name", "v")]
    [InlineData("X-Ok", "line\r\nX-Injected: 1")]
    public void Malformed_headers_are_refused(string name, string value)
    {
        using var request = WebRequest.Get(_server.Url("/headers"));
        // The refusal comes when the header is set, before anything is sent. In the last row the
        // line break would otherwise start a header line of its own.
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader(name, value));
    }

    [Fact]
    public void Time_out_ends_a_request_the_server_never_answers()
    {
        using var request = WebRequest.Get(_server.Url("/hang"));
        // Set before Send. The result is ConnectionError, so TransferStatus is what tells a
        // time-out from other connection faults.
        request.Timeout = TimeSpan.FromMilliseconds(300);
        Run(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(TransferStatus.Timeout, request.TransferStatus);
        Assert.Equal("Request timeout", request.Error);
    }

    [Fact]
    public void Abort_ends_a_running_request()
    {
        using var request = WebRequest.Get(_server.Url("/hang")).Send();
        request.Abort();
        // The world is stepped after Abort until the request reports its end, as with any other
        // outcome.
        MainLoop.StepUntil(_world, () => request.IsDone, "abort");

        Assert.Equal(WebRequestResult.Aborted, request.Result);
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void Disposing_a_running_request_silences_it()
    {
        bool completed = false;
        // Has no using declaration, because Dispose in the middle of the transfer is what is being
        // tested.
        var request = WebRequest.Get(_server.Url("/hang"));
        request.Completed += _ => completed = true;
        request.Send();
        request.Dispose();

        // Waits on the Completion task, which still finishes after disposal although the Completed
        // event stays silent.
        MainLoop.StepUntil(_world, () => request.Completion.IsCompleted, "disposed request");
        Assert.False(completed);
        Assert.Equal(WebRequestResult.Aborted, request.Result);
    }

    [Fact]
    public async Task Server_closing_without_answer_is_an_empty_reply()
    {
        // A bare listener is used because the web server would send an answer. Port 0 lets the
        // system pick a free one.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var serve = Task.Run(async () =>
        {
            // Read each request, then hang up without a word (the client retries a few times on fresh connections).
            try
            {
                while (true)
                {
                    using var peer = await listener.AcceptTcpClientAsync();
                    using var reader = new StreamReader(peer.GetStream(), Encoding.ASCII, leaveOpen: true);
                    // Reads up to the blank line that ends the request headers, or to null if the
                    // client closes. Hanging up with unread data could reset the connection, which
                    // is a different fault from an empty reply.
                    while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException) { }
        });

        using var request = Run(WebRequest.Get($"http://127.0.0.1:{port}/nothing"));

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains("Empty reply", request.Error);
        // Stopping the listener makes the pending accept throw, and the catch turns that into a
        // normal end of the serve task. The wait after it is bounded, so a stuck peer cannot hang
        // the test.
        listener.Stop();
        await Task.WhenAny(serve, Task.Delay(1000));
    }

    [Fact]
    public void Refused_connection_is_a_connect_failure()
    {
        // Opening and closing a listener finds a port that was free a moment ago, so connecting to
        // it should be refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        using var request = Run(WebRequest.Get($"http://127.0.0.1:{port}/"));

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(TransferStatus.ConnectFailure, request.TransferStatus);
        Assert.Equal("Cannot connect to destination host", request.Error);
        // No answer ever came, so there is no status to report.
        Assert.Equal(0, request.StatusCode);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("")]
    public void Malformed_url_fails_as_a_result_not_an_exception(string url)
    {
        // Neither Get nor Send throws for a string without a scheme, an unsupported scheme or an
        // empty string; all three end with the same error.
        using var request = Run(WebRequest.Get(url));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Malformed URL", request.Error);
    }

    [Fact]
    public void A_request_is_sent_once()
    {
        using var request = WebRequest.Get(_server.Url("/hello")).Send();
        Assert.Throws<InvalidOperationException>(() => request.Send());
        // The refused second Send must not disturb the first, which still has to run to its end.
        MainLoop.StepUntil(_world, () => request.IsDone, "hello");
    }
}
