/*
 * Builds a small valid bundle, raises the lengths in one of its directory records, seals it again
 * and checks that reading is refused with a fitting message. Bundle makes the valid archive and
 * Claiming changes it. The lengths of an ordinary entry are checked when that entry is read, those
 * of the index already when the archive is opened. One test reads the unchanged bundle, so that
 * the refusals can be put down to the changed lengths.
 */
using System.Buffers.Binary;
using System.Text;
using Qmx.Shell.Bundles;

namespace Qmx.Shell.Tests.Bundles;

/// <summary>Sealed bundles whose archive directory lies about an entry's length: refused, never read short or allocated.</summary>
public class BundleArchiveHeaderTests
{
    private static readonly byte[] Picture = Enumerable.Range(0, 100).Select(i => (byte)i).ToArray();

    /// <summary>
    /// The payload is stored uncompressed, so its stored length and its full length are both 100.
    /// </summary>
    private static byte[] Bundle()
    {
        var index = new BundleIndex
        {
            Bundle = "hall",
            Assets = [new BundleAssetEntry { Name = "picture.bin", Kind = AssetKinds.Text, Entry = "a/picture.bin" }],
        };
        return BundleArchiveWriter.Write(index, [new BundleArchiveWriter.Payload("a/picture.bin", Picture, Compress: false)]);
    }

    // The entry's length in the central directory grows by `more` (and its stored length by
    // `moreStored`); the seal is made anew, as a file built that way would carry it.
    private static byte[] Claiming(string entry, long more, long moreStored)
    {
        var archive = Bundle();
        var name = Encoding.ASCII.GetBytes(entry);
        // Looks for the record one byte at a time. The fixed part of a ZIP central directory
        // record is 46 bytes long, and the limit keeps that part inside the array.
        for (int at = 0; at + 46 <= archive.Length; at++)
        {
            var record = archive.AsSpan(at);
            // The signature that starts each central directory record in a ZIP file.
            if (BinaryPrimitives.ReadUInt32LittleEndian(record) != 0x02014B50) continue;
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(record[28..]);
            // The name follows the fixed part, and its length is stored at offset 28. Records of
            // other entries are passed over.
            if (!record.Slice(46, nameLength).SequenceEqual(name)) continue;
            // Offset 20 holds the compressed length and offset 24 the full one, each an unsigned
            // 32-bit number. With 100 stored, adding 3,000,000,000 gives 3,000,000,100, which
            // still fits.
            BinaryPrimitives.WriteUInt32LittleEndian(record[20..], (uint)(BinaryPrimitives.ReadUInt32LittleEndian(record[20..]) + moreStored));
            BinaryPrimitives.WriteUInt32LittleEndian(record[24..], (uint)(BinaryPrimitives.ReadUInt32LittleEndian(record[24..]) + more));
            BundleArchive.Seal(archive);
            return archive;
        }
        throw new InvalidOperationException($"no directory record for {entry}");
    }

    [Fact]
    public void The_undamaged_bundle_opens_and_reads()
    {
        using var archive = BundleArchive.Open(Bundle());
        Assert.Equal(Picture, archive.ReadEntry("a/picture.bin"));
    }

    /// <summary>
    /// A claim of 101 bytes for 100 is found out when the data runs short. A claim of 2,000,000,100
    /// is refused as a claim, whatever the stored length says.
    /// </summary>
    [Theory]
    [InlineData("a/picture.bin", 1, 0, "fewer bytes")]
    [InlineData("a/picture.bin", 2_000_000_000, 0, "claims")]
    [InlineData("a/picture.bin", 2_000_000_000, 3_000_000_000, "claims")] // a stored length past the file's end vouches for nothing
    public void An_entry_claiming_more_than_it_holds_is_refused_when_read(string entry, long more, long moreStored, string why)
    {
        using var archive = BundleArchive.Open(Claiming(entry, more, moreStored));
        var e = Assert.Throws<InvalidDataException>(() => archive.ReadEntry(entry));
        Assert.Contains(why, e.Message);
        Assert.Contains(entry, e.Message);
    }

    [Theory]
    [InlineData(1, 0, "fewer bytes")]
    [InlineData(2_000_000_000, 0, "claims")]
    [InlineData(1_500_000_000, 4_000_000_000, "claims")]
    public void An_index_claiming_more_than_it_holds_is_refused_when_opened(long more, long moreStored, string why)
    {
        // Open reads the index itself, so the refusal comes here and no entry has to be read.
        var e = Assert.Throws<InvalidDataException>(() => BundleArchive.Open(Claiming(BundleIndex.EntryName, more, moreStored)));
        Assert.Contains(why, e.Message);
    }
}
