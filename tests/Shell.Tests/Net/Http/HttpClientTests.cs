/*
 * Checks the HTTP client as scripts use it: requests go through Qmx_HttpClientAPI to a local
 * server, and answers come back as recorded completion calls or, for the header post, through an
 * action. Routes offers plain texts, chosen status codes, an echo of form and headers, a dropped
 * connection and gated replies; Setup creates the client and registers the callback name. A
 * completion call carries module, task name, error, text and param in that order, so indexes 2 and
 * 3 are the error and the body. A named task keeps its entry in m_TasksTable and refuses a new
 * start until its request has ended.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qmx.Engine;
using Qmx.Engine.Web;
using Qmx.Shell.Net;

namespace Qmx.Shell.Tests.Net.Http;

public sealed class HttpClientTests : NetWorld
{
    private const string Done = "on_http_done";
    /// <summary>
    /// Filled by a request handler on a server thread while the test thread polls its count, hence
    /// the lock around both.
    /// </summary>
    private readonly List<string> _collected = [];
    private Qmx_HttpClient _client = null!;

    protected override void Routes(IEndpointRouteBuilder app)
    {
        app.MapGet("/text/{word}", (string word) => Results.Text(word));
        app.MapMethods("/status/{code:int}", ["GET", "POST"], (int code) => Results.Text($"sorry {code}", statusCode: code));
        app.MapGet("/gated/{key}", async (string key, HttpContext c) =>
        {
            // Counted before the gate, so a hit means that the request has arrived while no part
            // of the answer has been sent.
            Hit("gated/" + key);
            await Gate(key, c.RequestAborted);
            return Results.Text("after " + key);
        });
        // Answers with method, form fields and headers, leaving out empty parts: a bare GET gives
        // "GET", and a form a=1 without headers gives "POST a:1". The colon between name and value
        // keeps an equals sign inside a value recognisable.
        app.MapMethods("/echo", ["GET", "POST"], async (HttpRequest r) =>
        {
            string fields = "";
            if (r.HasFormContentType)
            {
                var form = await r.ReadFormAsync();
                fields = string.Join("&", form.Select(f => $"{f.Key}:{f.Value}"));
            }
            // A lone bar means that neither header came and is dropped below; with just X-Sign set
            // to s1 the part reads "s1|".
            string headers = $"{r.Headers["X-Sign"]}|{r.Headers["X-Uid"]}";
            return Results.Text(string.Join(" ", new[] { r.Method, fields, headers == "|" ? "" : headers }.Where(p => p.Length > 0)));
        });
        // Cuts the connection before any response is written, which the client sees as an empty
        // reply.
        app.MapMethods("/hangup", ["GET", "POST"], (HttpContext c) => c.Abort());
        app.MapPost("/collect", async (HttpRequest r) =>
        {
            var form = await r.ReadFormAsync();
            lock (_collected)
                _collected.Add(string.Join("&", form.Select(f => $"{f.Key}:{f.Value}")));
            return Results.Text("thanks");
        });
    }

    protected override void Setup()
    {
        _client = new SceneObject("http").AddComponent<Qmx_HttpClient>();
        Qmx_HttpClientAPI.Qmx_SetOption("COMPLETE_FUNC", Done);
    }

    private List<ScriptRecorder.Call> Results_ => Scripts.Named(Done).ToList();

    /// <summary>
    /// Waits for the transfer without running a frame, so its result stays undelivered. A finished
    /// task has its request set to null, which counts as ended; the task must have been started
    /// before, or the table lookup throws.
    /// </summary>
    private void WaitTransferEnded(string task) =>
        WaitFor(() => _client.m_TasksTable[task].request?.TransferEnded ?? true, $"task {task}");

    [Fact]
    public void Facade_does_nothing_without_a_client()
    {
        // Instance must be null before the next line, with no frame in between, so the object is
        // destroyed immediately.
        SceneObject.DestroyImmediate(_client.SceneObject);
        Assert.Null(Qmx_HttpClient.Instance);

        Assert.Equal(0, Qmx_HttpClientAPI.Qmx_SendGet("t", Server.Url("/gated/none"), "m", null));
        Assert.Equal(0, Qmx_HttpClientAPI.Qmx_SendPost(Server.Url("/gated/none"), ["a=1"], "m", null));
        Assert.Equal(0, Qmx_HttpClientAPI.Qmx_SetOption("COMPLETE_FUNC", "x"));
        Frames(5);
        // The server's hit counter is the real proof here, as the return value 0 alone does not
        // show that nothing was sent.
        Assert.Equal(0, Hits("gated/none"));
        Assert.Empty(Scripts.Calls);
    }

    [Fact]
    public void Unnamed_get_reports_at_once_with_module_and_param()
    {
        var param = new object();
        Qmx_HttpClientAPI.Qmx_SendGet(Server.Url("/text/hello"), "lobby", param);
        StepUntil(() => Results_.Count == 1, "the result");

        var args = Results_[0].Args;
        // An unnamed request reports null as its task name, and null again as the error on
        // success.
        Assert.Equal(["lobby", null, null, "hello"], args[..4]);
        Assert.Same(param, args[4]);
    }

    [Fact]
    public void Named_result_is_delivered_in_a_fixed_step()
    {
        Qmx_HttpClientAPI.Qmx_SendGet("notice", Server.Url("/text/news"), "hall", 7);
        StepUntil(() => Results_.Count == 1, "the result");

        Assert.Equal(["hall", "notice", null, "news", 7], Results_[0].Args);
        // After delivery the entry stays in the table for reuse, but it no longer holds on to the
        // finished request.
        Assert.True(_client.m_TasksTable["notice"].bTaskIdle);
        Assert.Null(_client.m_TasksTable["notice"].request);
    }

    [Fact]
    public void Busy_named_get_is_refused_without_a_log_line()
    {
        Qmx_HttpClientAPI.Qmx_SendGet("once", Server.Url("/gated/g1"), "m", 1);
        // Same name and same address, but param 2. One hit and a single result with param 1 then
        // show that this call was dropped.
        Qmx_HttpClientAPI.Qmx_SendGet("once", Server.Url("/gated/g1"), "m", 2);
        WaitFor(() => Hits("gated/g1") >= 1, "the first request");
        // Gives a wrongly started second request time to reach the server while the first is still
        // held.
        Frames(10);
        Open("g1");
        StepUntil(() => Results_.Count == 1, "the result");
        Frames(10);

        Assert.Equal(1, Hits("gated/g1"));
        Assert.Single(Results_);
        Assert.Equal(1, Results_[0].Args[4]);
        Assert.DoesNotContain(LogLines, l => l.Contains("is not idle"));
    }

    [Fact]
    public void Busy_named_form_task_is_refused_with_the_log_line()
    {
        Qmx_HttpClientAPI.Qmx_SendPost("pay", Server.Url("/gated/g2"), ["a=1"], "m", null);
        Qmx_HttpClientAPI.Qmx_SendPost("pay", Server.Url("/gated/g2"), ["a=1"], "m", null);
        // Form tasks log the refusal, whereas a named GET is refused silently, as the test above
        // checks.
        Assert.Contains("HttpClient: AsyncSendPost fail ,task pay is not idle.", LogLines);

        Open("g2");
        StepUntil(() => Results_.Count == 1, "the result");
        // Idle again: the name may start anew.
        Qmx_HttpClientAPI.Qmx_SendPost("pay", Server.Url("/echo"), ["a=2"], "m", null);
        StepUntil(() => Results_.Count == 2, "the second result");
        Assert.Equal("POST a:2", Results_[1].Args[3]);
    }

    [Fact]
    public void Name_is_free_again_once_the_request_ends_even_before_delivery()
    {
        Qmx_HttpClientAPI.Qmx_SetOption("COMPLETE_FUNC", "");
        Qmx_HttpClientAPI.Qmx_SendGet("again", Server.Url("/text/one"), "m", null);
        // The idle flag is the signal to wait for, since no recorded call can appear while no
        // callback is named.
        StepUntil(() => _client.m_TasksTable["again"].bTaskIdle, "the first request");
        Qmx_HttpClientAPI.Qmx_SetOption("COMPLETE_FUNC", Done);

        Qmx_HttpClientAPI.Qmx_SendGet("again", Server.Url("/text/two"), "m", null);
        StepUntil(() => Results_.Count == 1, "the second result");
        // The first result was dropped: no callback was named when its step came.
        Assert.Equal("two", Results_[0].Args[3]);
    }

    [Fact]
    public void Three_named_results_finishing_together_arrive_in_three_consecutive_fixed_steps()
    {
        foreach (var name in new[] { "a", "b", "c" })
            Qmx_HttpClientAPI.Qmx_SendGet(name, Server.Url("/gated/" + name), "m", name);
        WaitFor(() => Hits("gated/a") + Hits("gated/b") + Hits("gated/c") == 3, "three requests");

        // Finish them in the order c, a, b, all before the next frame.
        foreach (var name in new[] { "c", "a", "b" })
        {
            // Each transfer is seen to end before the next gate opens, which fixes the finishing
            // order. Delivery must follow that order and not the starting order a, b, c.
            Open(name);
            WaitTransferEnded(name);
        }
        StepUntil(() => Results_.Count == 3, "three results");

        Assert.Equal(["c", "a", "b"], Results_.Select(r => (string?)r.Args[1]));
        var steps = Results_.Select(r => r.At).ToArray();
        // The three results were waiting together, so a gap of exactly one step shows that a step
        // delivers one result and that none is skipped in between.
        Assert.Equal(steps[0] + 1, steps[1]);
        Assert.Equal(steps[1] + 1, steps[2]);
    }

    [Fact]
    public void Error_status_passes_the_body_along_with_the_error()
    {
        Qmx_HttpClientAPI.Qmx_SendGet("e", Server.Url("/status/404"), "m", null);
        StepUntil(() => Results_.Count == 1, "the result");

        // The error is the status line, and the body of the error page still arrives as the text.
        Assert.Equal("HTTP/1.1 404 Not Found", Results_[0].Args[2]);
        Assert.Equal("sorry 404", Results_[0].Args[3]);
        Assert.Contains($"HttpClient: Task[e], error. HTTP/1.1 404 Not Found, URL: {Server.Url("/status/404")}", LogLines);
    }

    /// <summary>
    /// 52 is curl's code for an empty reply. A 520 status is treated the same way because its
    /// status line contains 52, so it too is logged as curl error 52 and reported with the
    /// user-facing text.
    /// </summary>
    [Theory]
    [InlineData("/status/520", "HTTP/1.1 520")]
    [InlineData("/hangup", "Empty reply from server")]
    public void Empty_reply_and_any_52_become_the_user_facing_text(string path, string _)
    {
        string url = Server.Url(path);
        Qmx_HttpClientAPI.Qmx_SendGet(url, "m", null);
        StepUntil(() => Results_.Count == 1, "the result");

        Assert.Equal(ServerErrorText.NoResponse, Results_[0].Args[2]);
        Assert.Contains($"HttpClient: Task[unknown], Curl error 52 (Empty reply from server). URL: {url}", LogLines);
    }

    [Fact]
    public void Form_task_keeps_everything_after_the_first_equals()
    {
        // The first entry splits at its first equals sign into a and b=c, the second has none and
        // is left out, and the third checks that non-ASCII text survives form encoding.
        Qmx_HttpClientAPI.Qmx_SendPost(Server.Url("/echo"), ["a=b=c", "skip-me", "n=张三"], "m", null);
        StepUntil(() => Results_.Count == 1, "the result");
        Assert.Equal("POST a:b=c&n:张三", Results_[0].Args[3]);
        Assert.Null(Results_[0].Args[2]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("no-equals|also none|=nameless")]
    public void Form_task_without_usable_entries_is_a_get(string entries)
    {
        // The bar lets one inline string carry several entries. None is usable: two have no equals
        // sign and "=nameless" has no name before it.
        string[] form = entries.Length == 0 ? [] : entries.Split('|');
        Qmx_HttpClientAPI.Qmx_SendPost("g", Server.Url("/echo"), form, "m", null);
        StepUntil(() => Results_.Count == 1, "the result");
        // With no field left the request goes out as a GET, so the echo has neither fields nor
        // headers to add.
        Assert.Equal("GET", Results_[0].Args[3]);
    }

    [Fact]
    public void Form_task_reports_the_plain_error_text_without_rewriting()
    {
        Qmx_HttpClientAPI.Qmx_SendPost("f", Server.Url("/status/520"), ["a=1"], "m", null);
        StepUntil(() => Results_.Count == 1, "the result");
        // The same status becomes the user-facing text on a plain GET; a form task must hand over
        // the raw status line.
        Assert.Equal("HTTP/1.1 520", Results_[0].Args[2]);
        Assert.Equal("sorry 520", Results_[0].Args[3]);
        Assert.DoesNotContain(LogLines, l => l.Contains("Curl error 52"));
    }

    [Fact]
    public void Header_post_sends_headers_and_cuts_a_value_at_its_second_equals()
    {
        var answers = new List<string>();
        // Headers come as a flat list of name, value, name, value. In this variant a=b=c is sent
        // as a with value b, unlike the form task above, which keeps b=c.
        Qmx_HttpClientAPI.Qmx_SendPostWithParam(Server.Url("/echo"), ["a=b=c", "x"], ["X-Sign", "s1", "X-Uid", "u2"], answers.Add);
        StepUntil(() => answers.Count == 1, "the answer");
        Assert.Equal("POST a:b s1|u2", answers[0]);
    }

    [Fact]
    public void Header_post_with_an_odd_header_count_ignores_the_last_name()
    {
        var answers = new List<string>();
        Qmx_HttpClientAPI.Qmx_SendPostWithParam(Server.Url("/echo"), ["k=v"], ["X-Sign", "s1", "X-Uid"], answers.Add);
        StepUntil(() => answers.Count == 1, "the answer");

        // Three entries make one pair and a lone name. The pair is still sent, X-Uid stays empty
        // behind the bar, and the warning names the entry left over.
        Assert.Equal("POST k:v s1|", answers[0]);
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("odd count") && e.Message.Contains("X-Uid"));
    }

    [Fact]
    public void Header_post_skips_a_header_that_would_inject_another()
    {
        var answers = new List<string>();
        // Sent unchanged, the line break would end the X-Sign header and start a second X-Uid. The
        // whole header must be skipped, so the echo shows nothing before the bar, while the proper
        // X-Uid still goes out.
        Qmx_HttpClientAPI.Qmx_SendPostWithParam(Server.Url("/echo"), ["k=v"], ["X-Sign", "s1\r\nX-Uid: forged", "X-Uid", "real"], answers.Add);
        StepUntil(() => answers.Count == 1, "the answer");
        Assert.Equal("POST k:v |real", answers[0]);
    }

    [Theory]
    [InlineData("/status/500", "HTTP/1.1 500 Internal Server Error")]
    [InlineData("/status/521", ServerErrorText.NoResponse)]
    [InlineData("/hangup", ServerErrorText.NoResponse)]
    public void Header_post_hands_error_texts_to_the_action(string path, string expected)
    {
        var answers = new List<string>();
        Qmx_HttpClientAPI.Qmx_SendPostWithParam(Server.Url(path), ["k=v"], [], answers.Add);
        StepUntil(() => answers.Count == 1, "the answer");
        // The action has a single text argument, so on failure the error takes the place of the
        // body: a 500 gives its status line and not "sorry 500".
        Assert.Equal(expected, answers[0]);
    }

    [Fact]
    public void Header_post_needs_a_script_state()
    {
        // Disposing the recorder takes the script state away; the hit counter then shows that the
        // request was not even started.
        Scripts.Dispose();
        var answers = new List<string>();
        Qmx_HttpClientAPI.Qmx_SendPostWithParam(Server.Url("/gated/never"), ["k=v"], [], answers.Add);
        Frames(20);
        Assert.Equal(0, Hits("gated/never"));
    }

    [Fact]
    public void Crash_report_post_sends_the_form_and_ignores_the_answer()
    {
        var form = new WebForm().AddField("uid", "9").AddField("content", "stack = here");
        // Called on the component with a ready form instead of through the facade. Name and value
        // are given separately, so the equals sign in the second value needs no splitting rule.
        _client.Qmx_SendPost(Server.Url("/collect"), form);
        WaitFor(() => { lock (_collected) return _collected.Count == 1; }, "the report");
        Frames(20);

        Assert.Equal("uid:9&content:stack = here", _collected[0]);
        Assert.Empty(Scripts.Calls);
    }

    [Fact]
    public void Destroying_the_client_aborts_what_is_in_flight()
    {
        Qmx_HttpClientAPI.Qmx_SendGet("late", Server.Url("/gated/late"), "m", null);
        WaitFor(() => Hits("gated/late") == 1, "the request");
        // The request is kept in a local variable because its outcome is examined after the client
        // is gone.
        var request = _client.m_TasksTable["late"].request!;
        SceneObject.Destroy(_client.SceneObject);
        Frame();
        // The gate stays closed, so the abort is the one thing that can complete the request; it
        // may take a few frames to come through.
        StepUntil(() => request.Completion.IsCompleted, "the abort");

        Assert.Equal(WebRequestResult.Aborted, request.Result);
        Assert.Null(Qmx_HttpClient.Instance);
        Assert.Empty(Results_);
    }
}
