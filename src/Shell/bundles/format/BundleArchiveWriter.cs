using System.IO.Compression;

namespace Qmx.Shell.Bundles;

/// <summary>
/// Writes a sealed bundle archive (see <see cref="BundleArchive"/>). Output is reproducible:
/// the same index and payloads always give the same bytes, so unchanged bundles keep their checksums.
/// </summary>
public static class BundleArchiveWriter
{
    private static readonly DateTimeOffset FixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>One archive entry: its path, its bytes and whether to deflate it.</summary>
    public readonly record struct Payload(string Entry, byte[] Bytes, bool Compress);

    public static byte[] Write(BundleIndex index, IEnumerable<Payload> payloads)
    {
        var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            zip.Comment = BundleArchive.PlaceholderComment;
            Add(zip, BundleIndex.EntryName, index.ToJsonBytes(), compress: true);
            foreach (var p in payloads)
                Add(zip, p.Entry, p.Bytes, p.Compress);
        }
        var bytes = output.ToArray();
        BundleArchive.Seal(bytes);
        return bytes;
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes, bool compress)
    {
        var entry = zip.CreateEntry(name, compress ? CompressionLevel.Optimal : CompressionLevel.NoCompression);
        entry.LastWriteTime = FixedTime;
        using var s = entry.Open();
        s.Write(bytes);
    }
}
