/*
 * Runs a small web server on the loopback address and checks the form fields that the crash
 * reporter posts to it. The request handler puts each form on a queue, and the test thread takes
 * it off again while it steps the world. The server must be listening and the HTTP component must
 * be in the world before a report is sent, which InitializeAsync sees to before each test.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Qmx.Engine;
using Qmx.Shell.Boot;
using Qmx.Shell.Net;

namespace Qmx.Shell.Tests.Boot;

/// <summary>Crash reports posted to a real local web server.</summary>
public sealed class CrashReportTests : IAsyncLifetime
{
    private WebApplication? _server;
    private string _address = "";
    /// <summary>
    /// Filled by the server's request handler and emptied by the test thread, so it has to be a
    /// collection that both can use at once.
    /// </summary>
    private readonly BlockingCollection<Dictionary<string, string>> _posts = new();
    // Made in the constructor, so the test runs in the flow of work that owns it.
    private readonly World _world = World.CreateHeadless();

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so the address can only be read from Urls
        // after StartAsync.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _server = builder.Build();
        _server.MapPost("/report", async (HttpRequest request) =>
        {
            var form = await request.ReadFormAsync();
            _posts.Add(form.ToDictionary(f => f.Key, f => f.Value.ToString()));
            return Results.Ok();
        });
        await _server.StartAsync();
        _address = _server.Urls.First() + "/report";
        new SceneObject("main").AddComponent<Qmx_HttpClient>();
    }

    public async Task DisposeAsync()
    {
        _world.Dispose();
        if (_server is not null)
            await _server.DisposeAsync();
    }

    /// <summary>
    /// Steps the world by a sixtieth of a second at a time and waits up to 10 ms for a post after
    /// each step. Null means that none came before the deadline.
    /// </summary>
    private Dictionary<string, string>? NextPost(int timeoutMs = 10000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (Environment.TickCount64 < deadline)
        {
            _world.Step(1.0 / 60);
            if (_posts.TryTake(out var post, 10))
                return post;
        }
        return null;
    }

    [Fact]
    public void A_report_carries_the_fields_with_a_key_the_later_value_of_a_key_and_the_content()
    {
        Qmx_CrashReportAPI.Qmx_SetService(_address);
        Qmx_CrashReportAPI.Qmx_SetParam("uid", 7);
        Qmx_CrashReportAPI.Qmx_SetParam("uid", 100042);
        Qmx_CrashReportAPI.Qmx_SetParam("channel", "demo");
        // A field with an empty key is dropped, so the count below is 3: uid, channel and content.
        Qmx_CrashReportAPI.Qmx_SetParam("", "dropped");
        Qmx_CrashReportAPI.Qmx_SendReport("stack: 报错了");

        var post = NextPost();
        Assert.NotNull(post);
        Assert.Equal("100042", post!["uid"]);
        Assert.Equal("demo", post["channel"]);
        Assert.Equal("stack: 报错了", post["content"]);
        Assert.Equal(3, post.Count);
    }

    [Fact]
    public void Nothing_is_sent_before_a_service_is_set_and_removed_fields_stay_out()
    {
        Qmx_CrashReportAPI.Qmx_SetParam("uid", 1);
        Qmx_CrashReportAPI.Qmx_SendReport("lost");
        Assert.Null(NextPost(timeoutMs: 500));

        Qmx_CrashReportAPI.Qmx_SetService(_address);
        // The uid set above would otherwise be posted along with the content.
        Qmx_CrashReportAPI.Qmx_RemoveParams();
        Qmx_CrashReportAPI.Qmx_SendReport("only content");
        var post = NextPost();
        Assert.Equal(new Dictionary<string, string> { ["content"] = "only content" }, post);
    }
}
