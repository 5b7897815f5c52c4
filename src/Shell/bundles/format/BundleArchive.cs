using System.Buffers.Text;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Qmx.Shell.Bundles;

/// <summary>
/// A deciphered bundle file: a ZIP archive whose entry <see cref="BundleIndex.EntryName"/> lists
/// the assets, and whose archive comment seals the whole file ("qmx1-xxh3:" and the 16 hex digits
/// of the XXH3 hash of every byte before the comment). The seal lets a damaged or wrongly
/// deciphered file be refused at once instead of yielding broken assets later.
/// Entry reads are serialised; the archive may be read from any thread.
/// </summary>
public sealed class BundleArchive : IDisposable
{
    private const string SealPrefix = "qmx1-xxh3:";
    public const int SealLength = 26;

    private readonly ZipArchive _zip;
    private readonly Lock _gate = new();
    private bool _disposed;

    private BundleArchive(ZipArchive zip, BundleIndex index, long length)
    {
        _zip = zip;
        Index = index;
        Length = length;
    }

    public BundleIndex Index { get; }

    /// <summary>Size of the deciphered file in bytes.</summary>
    public long Length { get; }

    /// <summary>
    /// Opens a deciphered bundle held in memory (the array is kept, not copied).
    /// Bytes that are not a sealed bundle archive give an <see cref="InvalidDataException"/>.
    /// </summary>
    public static BundleArchive Open(byte[] plain) => Open(plain, plain.Length);

    /// <param name="bodyHash">The XXH3 of every byte before the seal when the caller already has it
    /// (see <see cref="DecipherAndHash"/>), so the file is not read once more to check it.</param>
    public static BundleArchive Open(byte[] plain, int length, ulong? bodyHash = null)
    {
        VerifySeal(plain.AsSpan(0, length), bodyHash);
        ZipArchive zip;
        try
        {
            zip = new ZipArchive(new MemoryStream(plain, 0, length, writable: false), ZipArchiveMode.Read);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
        {
            throw new InvalidDataException($"not a bundle archive: {e.Message}", e);
        }
        try
        {
            var indexEntry = zip.GetEntry(BundleIndex.EntryName) ?? throw new InvalidDataException("bundle archive has no index");
            var index = BundleIndex.Parse(ReadAll(indexEntry, length));
            foreach (var asset in index.Assets)
                if (asset.Entry is not null && zip.GetEntry(asset.Entry) is null)
                    throw new InvalidDataException($"asset '{asset.Name}' names the missing entry '{asset.Entry}'");
            return new BundleArchive(zip, index, length);
        }
        catch
        {
            zip.Dispose();
            throw;
        }
    }

    /// <summary>Reads one archive entry whole (deflated entries are inflated and CRC-checked).</summary>
    public byte[] ReadEntry(string entryName)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var entry = _zip.GetEntry(entryName) ?? throw new InvalidDataException($"bundle archive has no entry '{entryName}'");
            return ReadAll(entry, Length);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _zip.Dispose();
        }
    }

    /// <summary>Seals a finished archive in place: its comment must be <see cref="PlaceholderComment"/>.</summary>
    internal static void Seal(Span<byte> archive)
    {
        var body = archive[..^SealLength];
        var seal = archive[^SealLength..];
        if (!seal.StartsWith(Encoding.ASCII.GetBytes(SealPrefix)))
            throw new InvalidOperationException("archive does not end with the seal placeholder");
        ulong hash = XxHash3.HashToUInt64(body);
        Encoding.ASCII.GetBytes(hash.ToString("x16"), seal[SealPrefix.Length..]);
    }

    internal static string PlaceholderComment => SealPrefix + new string('0', 16);

    /// <summary>
    /// Deciphers a whole enciphered bundle file in place and hashes its sealed part in the same pass,
    /// chunk by chunk while each chunk is still in cache. Returns the hash for <see cref="Open(byte[], int, ulong?)"/>,
    /// or null when the file is too short to hold a seal.
    /// </summary>
    public static ulong? DecipherAndHash(Span<byte> file, uint key)
    {
        const int Chunk = 32 * 1024;
        int body = file.Length - SealLength;
        if (body < 22)
        {
            XorCipher.Apply(file, 0, key);
            return null;
        }
        var hash = new XxHash3();
        for (int at = 0; at < file.Length; at += Chunk)
        {
            var chunk = file.Slice(at, Math.Min(Chunk, file.Length - at));
            XorCipher.Apply(chunk, at, key);
            if (at < body)
                hash.Append(chunk[..Math.Min(chunk.Length, body - at)]);
        }
        return hash.GetCurrentHashAsUInt64();
    }

    private static void VerifySeal(ReadOnlySpan<byte> file, ulong? bodyHash)
    {
        if (file.Length < 22 + SealLength)
            throw new InvalidDataException($"not a bundle archive: {file.Length} bytes is too short");
        var seal = file[^SealLength..];
        if (!seal.StartsWith(Encoding.ASCII.GetBytes(SealPrefix)))
            throw new InvalidDataException("not a bundle archive: the seal is missing (damaged file or wrong key)");
        if (!Utf8Parser.TryParse(seal[SealPrefix.Length..], out ulong expected, out int used, 'x') || used != 16)
            throw new InvalidDataException("not a bundle archive: the seal is unreadable");
        ulong actual = bodyHash ?? XxHash3.HashToUInt64(file[..^SealLength]);
        if (actual != expected)
            throw new InvalidDataException("bundle archive is damaged: its content does not match its seal");
    }

    private const long MaxDeflateExpansion = 1032;

    private static byte[] ReadAll(ZipArchiveEntry entry, long archiveLength)
    {
        if (entry.Length > int.MaxValue)
            throw new InvalidDataException($"entry '{entry.FullName}' is too large");
        // Deflate expands at most 1032 times what the file holds: a larger claim is damage, refused before it is allocated.
        if (entry.Length > Math.Min(entry.CompressedLength, archiveLength) * MaxDeflateExpansion + 64)
            throw new InvalidDataException($"entry '{entry.FullName}' claims {entry.Length} bytes from {entry.CompressedLength} stored");
        var bytes = new byte[entry.Length];
        using var s = entry.Open();
        try
        {
            s.ReadExactly(bytes);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"entry '{entry.FullName}' holds fewer bytes than its header says ({entry.Length})");
        }
        return bytes;
    }
}
