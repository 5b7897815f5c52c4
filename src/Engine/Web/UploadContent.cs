using System.Net;
using System.Net.Http;

namespace Qmx.Engine.Web;

/// <summary>
/// A request body held in memory and written in slices, so that the bytes handed to the
/// connection can be counted for upload progress.
/// </summary>
internal sealed class UploadContent : HttpContent
{
    private const int SliceSize = 64 * 1024;
    private readonly byte[] _body;
    private readonly Action<long> _onSent;

    public UploadContent(HttpContent inner, Action<long> onSent)
    {
        // Forms are built in memory, so reading them back completes at once.
        _body = inner.ReadAsByteArrayAsync().GetAwaiter().GetResult();
        _onSent = onSent;
        foreach (var header in inner.Headers)
            Headers.TryAddWithoutValidation(header.Key, header.Value);
        Headers.ContentLength = _body.Length;
        inner.Dispose();
    }

    public long Length => _body.Length;

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        long sent = 0;
        while (sent < _body.Length)
        {
            int n = (int)Math.Min(SliceSize, _body.Length - sent);
            await stream.WriteAsync(_body.AsMemory((int)sent, n), cancellationToken).ConfigureAwait(false);
            sent += n;
            _onSent(sent);
        }
    }

    protected override bool TryComputeLength(out long length)
    {
        length = _body.Length;
        return true;
    }
}
