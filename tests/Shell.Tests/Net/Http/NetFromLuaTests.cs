/*
 * Runs the HTTP, download and upload facades from real Lua code, with a LuaHost in place of the
 * script recorder. A test defines global callbacks in Lua, registers them by name or passes a
 * function, and starts requests to the local server. Stepping the world delivers the answers,
 * which the callbacks gather in Lua tables. C# polls the length of such a table and then reads the
 * entries back through Evaluate, so the values cross the binding in both directions.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Net;
using NetDefaults = Qmx.Shell.Net.Net;

namespace Qmx.Shell.Tests.Net.Http;

/// <summary>The HTTP, download and upload facades as the hall's Lua scripts use them, through the generated bindings.</summary>
public sealed class NetFromLuaTests : NetWorld
{
    private LuaHost _lua = null!;

    protected override void Routes(IEndpointRouteBuilder app)
    {
        app.MapGet("/text/{word}", (string word) => Results.Text(word));
        app.MapGet("/status/{code:int}", (int code) => Results.Text($"sorry {code}", statusCode: code));
        app.MapPost("/echo", async (HttpRequest r) =>
        {
            // Echoes the form as key:value pairs joined by &, then a space and the X-Sign header,
            // so one string shows how the client parsed both fields and headers.
            var form = await r.ReadFormAsync();
            return Results.Text(string.Join("&", form.Select(f => $"{f.Key}:{f.Value}")) + " " + r.Headers["X-Sign"]);
        });
        app.MapGet("/file", () => Results.Bytes(new byte[123_456], "application/octet-stream"));
        app.MapPost("/upload", async (HttpRequest r) =>
        {
            var photo = (await r.ReadFormAsync()).Files["photo"]!;
            return Results.Text($"{photo.FileName} {photo.Length}");
        });
    }

    protected override void Setup()
    {
        // The recorder stands where the script state belongs, so it has to go before the LuaHost
        // is made. The base class disposes it a second time at the end.
        Scripts.Dispose();
        // Naming the type loads the assembly that holds the facades before the LuaHost is created.
        _ = typeof(Qmx_HttpClientAPI).Assembly;
        _lua = new LuaHost();
        new SceneObject("http").AddComponent<Qmx_HttpClient>();
        new SceneObject("downloads").AddComponent<Qmx_DownloadManage>();
        _lua.SetGlobal("base_url", Server.BaseUrl);
    }

    public override async Task DisposeAsync()
    {
        // The Lua state goes first, while the world that the base class tears down still exists.
        _lua.Dispose();
        await base.DisposeAsync();
    }

    /// <summary>
    /// Works for global Lua tables used as lists, since the name is pasted into the chunk and #
    /// gives the list length.
    /// </summary>
    private int Count(string table) => _lua.Evaluate<int>($"return #{table}");

    [Fact]
    public void Named_get_reaches_the_lua_completion_function_with_its_param_table()
    {
        // The second SetOption passes a number, and results still reach on_http, so a value that
        // is not a string leaves the registered name in place. The two SendGet calls use different
        // overloads: the one without a name hands nil to the callback.
        _lua.DoString("""
            results = {}
            function on_http(module, name, err, text, param)
              results[#results + 1] = { module = module, name = name, err = err, text = text, id = param.id }
            end
            Qmx_HttpClientAPI.Qmx_SetOption("COMPLETE_FUNC", "on_http")
            Qmx_HttpClientAPI.Qmx_SetOption("COMPLETE_FUNC", 3)
            Qmx_HttpClientAPI.Qmx_SendGet("notice", base_url .. "/text/news", "lobby", { id = 5 })
            Qmx_HttpClientAPI.Qmx_SendGet(base_url .. "/status/404", "lobby", { id = 6 })
            """);
        StepUntil(() => Count("results") == 2, "two results");

        // Sorting by id removes the arrival order, which is not fixed. The tostring calls are
        // needed because table.concat raises an error on nil.
        var summary = _lua.Evaluate<string>("""
            table.sort(results, function(a, b) return a.id < b.id end)
            local a, b = results[1], results[2]
            return table.concat({ a.module, a.name, tostring(a.err), a.text, a.id,
                                  tostring(b.name), b.err, b.text, b.id }, ",")
            """);
        // Success gives a nil error. A failure gives the status line as the error and still passes
        // on the response body.
        Assert.Equal("lobby,notice,nil,news,5,nil,HTTP/1.1 404 Not Found,sorry 404,6", summary);
    }

    [Fact]
    public void Missing_address_from_a_script_ends_as_an_error_result_not_a_script_error()
    {
        _lua.DoString("""
            results = {}
            function on_http(module, name, err, text, param) results[#results + 1] = err end
            function on_dl(module, name, total, result, param) results[#results + 1] = result end
            Qmx_HttpClientAPI.Qmx_SetOption("COMPLETE_FUNC", "on_http")
            Qmx_DownloadManageAPI.Qmx_SetOption("COMPLETE_FUNC", "on_dl")
            Qmx_HttpClientAPI.Qmx_SendGet(nil, "m", nil)
            Qmx_DownloadManageAPI.Qmx_NewTask("t", nil, "x.bin", "m", nil)
            """);
        StepUntil(() => Count("results") == 2, "both results");
        // Fail comes from the download and Malformed URL from the HTTP client; sorting makes the
        // check independent of which arrives first.
        Assert.Equal(["Fail", "Malformed URL"], new[] { _lua.Evaluate<string>("return results[1]")!, _lua.Evaluate<string>("return results[2]")! }.Order());
    }

    [Fact]
    public void Form_post_with_headers_calls_the_lua_function_with_the_answer()
    {
        // Fields are name=value strings, while headers are a flat list in which a name is followed
        // by its value. The second call uses the overload with module and param, so it adds
        // nothing to answers.
        _lua.DoString("""
            answers = {}
            Qmx_HttpClientAPI.Qmx_SendPostWithParam(base_url .. "/echo", { "a=b=c", "u=1" }, { "X-Sign", "abc" },
              function(text) answers[#answers + 1] = text end)
            Qmx_HttpClientAPI.Qmx_SendPost(base_url .. "/echo", { "a=b=c" }, "m", nil)
            """);
        StepUntil(() => Count("answers") == 1, "the answer");
        // The field a=b=c arrives as a with the value b: the text after the second equals sign is
        // dropped.
        Assert.Equal("a:b&u:1 abc", _lua.Evaluate<string>("return answers[1]"));
    }

    [Fact]
    public void Download_reports_progress_and_result_to_lua()
    {
        _lua.DoString("""
            done, progress = {}, {}
            function on_progress(module, name, total, received, delta, param) progress[#progress + 1] = received end
            function on_done(module, name, total, result, param) done[#done + 1] = name .. " " .. total .. " " .. result .. " " .. param end
            Qmx_DownloadManageAPI.Qmx_SetOption("PROGRESS_FUNC", "on_progress")
            Qmx_DownloadManageAPI.Qmx_SetOption("COMPLETE_FUNC", "on_done")
            Qmx_DownloadManageAPI.Qmx_NewTask("pkg", base_url .. "/file", "dl/pkg.bin", "m", "p1")
            Qmx_DownloadManageAPI.Qmx_NewTask("bad", base_url .. "/file", "../../escape.bin", "m", "p2")
            """);
        StepUntil(() => Count("done") == 2, "both results");

        // The refused target reports a total of 0. The total of the good one must reach Lua as an
        // integer, or the joined text would read 123456.0.
        Assert.Equal(["bad 0 Fail p2", "pkg 123456 Success p1"],
            new[] { _lua.Evaluate<string>("return done[1]")!, _lua.Evaluate<string>("return done[2]")! }.Order());
        Assert.Equal(123_456, new FileInfo(Path.Combine(DataDir, "dl", "pkg.bin")).Length);
    }

    [Fact]
    public void Upload_answers_the_lua_function_with_code_and_text()
    {
        // The second picture is one byte over limitlen, the smallest size that is refused.
        _lua.DoString("""
            answers = {}
            local function answer(code, text) answers[#answers + 1] = code .. " " .. text end
            UploadImageHelper.UpLoadTexture("42", string.rep("x", 1000), base_url .. "/upload", answer)
            UploadImageHelper.UpLoadTexture("43", string.rep("x", UploadImageHelper.limitlen + 1), base_url .. "/upload", answer)
            """);
        StepUntil(() => Count("answers") == 2, "both answers");
        // The oversized upload was asked for second but answers first, because it is turned down
        // without a trip to the server. Code 2 then brings the server's reply, which shows that
        // the file name is built from the id.
        Assert.Equal("3 5", _lua.Evaluate<string>("return answers[1]"));
        Assert.Equal("2 upheader_42.jpg 1000", _lua.Evaluate<string>("return answers[2]"));
    }

    [Fact]
    public void Scripts_read_and_change_the_default_server_address()
    {
        NetDefaults.Configure(World, "10.1.2.3", null);
        // With null as its last argument, Configure leaves prot at 1210 while ip takes the given
        // address.
        Assert.Equal("10.1.2.3 1210", _lua.Evaluate<string>("return Net.ip .. ' ' .. Net.prot"));
        _lua.DoString("Net.prot = '2020'");
        Assert.Equal("2020", NetDefaults.prot);
    }

    [Fact]
    public void A_failing_lua_callback_is_logged_and_the_next_result_still_arrives()
    {
        // The callback stores the text before it raises the error, so the count still rises and
        // the wait below can end.
        _lua.DoString("""
            calls = {}
            function on_http(module, name, err, text, param)
              calls[#calls + 1] = text
              if text == "boom" then error("script failed on purpose") end
            end
            Qmx_HttpClientAPI.Qmx_SetOption("COMPLETE_FUNC", "on_http")
            Qmx_HttpClientAPI.Qmx_SendGet("one", base_url .. "/text/boom", "m", nil)
            """);
        StepUntil(() => Count("calls") == 1, "the failing call");
        _lua.DoString("""Qmx_HttpClientAPI.Qmx_SendGet("two", base_url .. "/text/fine", "m", nil)""");
        StepUntil(() => Count("calls") == 2, "the next call");

        Assert.Equal("fine", _lua.Evaluate<string>("return calls[2]"));
        // The script's own message has to appear in the log at error level or above; the failure
        // does not surface as an exception in the stepping code.
        Assert.Contains(Logged, e => e.Level >= LogLevel.Error && e.Message.Contains("script failed on purpose"));
    }
}
