/*
 * Checks that web and download log lines hide the values in an address's query. Setup hosts both
 * clients and names their completion callbacks; each test sends one request with a secret in its
 * query and steps the world until the callback arrives. It then looks for the masked line and
 * makes sure that no log line holds the secret.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qmx.Engine;
using Qmx.Shell.Net;

namespace Qmx.Shell.Tests.Net.Http;

/// <summary>Addresses in the web and download log lines keep their shape but not their query values (tokens, signatures).</summary>
public sealed class LoggedAddressTests : NetWorld
{
    protected override void Routes(IEndpointRouteBuilder app)
    {
        app.MapGet("/status/{code:int}", (int code) => Results.Text("no", statusCode: code));
        app.MapGet("/file", () => Results.Bytes([1, 2, 3], "application/octet-stream"));
    }

    protected override void Setup()
    {
        new SceneObject("http").AddComponent<Qmx_HttpClient>();
        new SceneObject("downloads").AddComponent<Qmx_DownloadManage>();
        Qmx_HttpClientAPI.Qmx_SetOption("COMPLETE_FUNC", "on_http_done");
        Qmx_DownloadManageAPI.Qmx_SetOption("COMPLETE_FUNC", "on_dl_done");
    }

    [Fact]
    public void A_failed_request_logs_its_address_without_the_query_values()
    {
        // The 403 is deliberate: it makes the client write its error line, which is the one that
        // carries the address.
        Qmx_HttpClientAPI.Qmx_SendGet("pay", Server.Url("/status/403") + "?token=s3cr3t&uid=42", "m", null);
        StepUntil(() => Scripts.Named("on_http_done").Any(), "the result");

        // Names, order and separators stay and only the values change: token=s3cr3t&uid=42 becomes
        // token=***&uid=***. Harmless values such as the uid are masked too.
        Assert.Contains($"HttpClient: Task[pay], error. HTTP/1.1 403 Forbidden, URL: {Server.Url("/status/403")}?token=***&uid=***", LogLines);
        Assert.DoesNotContain(LogLines, l => l.Contains("s3cr3t"));
    }

    [Fact]
    public void A_download_logs_its_address_without_the_query_values()
    {
        Qmx_DownloadManageAPI.Qmx_NewTask("pkg", Server.Url("/file") + "?sign=abcdef", "dl/pkg.bin", "m", null);
        StepUntil(() => Scripts.Named("on_dl_done").Any(), "the result");

        // Masking stops at the end of the address, so the local target path after it is logged in
        // full.
        Assert.Contains($"DownloadManager: NewTask {Server.Url("/file")}?sign=*** {Path.Combine(DataDir, "dl/pkg.bin")}", LogLines);
        Assert.DoesNotContain(LogLines, l => l.Contains("abcdef"));
    }
}
