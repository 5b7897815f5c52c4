using System.Buffers;

namespace Qmx.Shell.Bundles;

/// <summary>Stream copies that go through the source's own (deciphering) read.</summary>
internal static class DecipheringCopy
{
    public static void CopyTo(Stream source, Stream destination, int bufferSize)
    {
        byte[] buffer = ArrayPool<byte>.Shared.Rent(Math.Max(bufferSize, 4096));
        try
        {
            int n;
            while ((n = source.Read(buffer, 0, buffer.Length)) > 0)
                destination.Write(buffer, 0, n);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public static async Task CopyToAsync(Stream source, Stream destination, int bufferSize, CancellationToken cancellationToken)
    {
        byte[] buffer = ArrayPool<byte>.Shared.Rent(Math.Max(bufferSize, 4096));
        try
        {
            int n;
            while ((n = await source.ReadAsync(buffer.AsMemory(), cancellationToken).ConfigureAwait(false)) > 0)
                await destination.WriteAsync(buffer.AsMemory(0, n), cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
