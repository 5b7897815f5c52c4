using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Qmx.Shell.Tests.Services.Voice;

/// <summary>
/// A voice service stand-in on loopback that takes one upload and holds its answer until the test
/// lets it go, so an upload can still be on its way when the client moves on.
/// </summary>
public sealed class HeldUploadServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ManualResetEventSlim _release = new();
    private readonly Task _serving;

    public HeldUploadServer()
    {
        _listener.Start();
        _serving = Task.Run(ServeOne);
    }

    public Uri Url => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");

    public ManualResetEventSlim Received { get; } = new();

    public string FileId { get; } = Guid.NewGuid().ToString("N");

    public void Release() => _release.Set();

    /// <summary>Whether the held answer has been written and the connection closed.</summary>
    public bool Answered => _serving.IsCompleted;

    private async Task ServeOne()
    {
        using var client = await _listener.AcceptTcpClientAsync();
        var stream = client.GetStream();
        var request = new List<byte>();
        var buffer = new byte[4096];
        int headerEnd = -1, length = 0;
        while (headerEnd < 0 || request.Count < headerEnd + length)
        {
            int n = await stream.ReadAsync(buffer);
            if (n == 0)
                return;
            request.AddRange(buffer.AsSpan(0, n).ToArray());
            if (headerEnd < 0)
            {
                string text = Encoding.ASCII.GetString(request.ToArray());
                int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (end >= 0)
                {
                    headerEnd = end + 4;
                    var line = text[..end].Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                    length = line is null ? 0 : int.Parse(line["Content-Length:".Length..].Trim());
                }
            }
        }
        Received.Set();
        _release.Wait(TimeSpan.FromSeconds(30));
        string body = "{\"fileId\":\"" + FileId + "\"}";
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}"));
    }

    public void Dispose()
    {
        _release.Set();
        _listener.Stop();
    }
}
