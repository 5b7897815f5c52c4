using System.Buffers.Binary;
using System.IO.Compression;
using Qmx.Client.DevTools.Recording;

namespace Qmx.Fuzz;

/// <summary>A session record file as it is given to a replay: refused with a <see cref="SessionRecordException"/> unless whole.</summary>
internal sealed class RecordTarget : IFuzzTarget
{

    public void Run(byte[] input) => Read(input);

    internal static void Read(byte[] file)
    {
        try
        {
            var record = SessionRecordReader.Read(new MemoryStream(file, writable: false), "fuzz.qrec");
            if (record is null)
                throw new FuzzFinding("the reader answered no record and no refusal");
        }
        catch (SessionRecordException)
        {
        }
    }
}

/// <summary>
/// The items of a record, before compression: the harness adds the magic, the version, the Brotli
/// stream and the length trailer, so that changed bytes reach the item reader instead of breaking
/// the compressed stream.
/// </summary>
internal sealed class RecordItemsTarget : IFuzzTarget
{

    public void Run(byte[] input) => RecordTarget.Read(Wrap(input));

    internal static byte[] Wrap(ReadOnlySpan<byte> items)
    {
        var file = new MemoryStream();
        file.Write(SessionRecordFormat.Magic);
        Span<byte> number = stackalloc byte[8];
        BinaryPrimitives.WriteUInt16LittleEndian(number, SessionRecordFormat.Version);
        file.Write(number[..2]);
        long start = file.Position;
        using (var brotli = new BrotliStream(file, CompressionLevel.Fastest, leaveOpen: true))
            brotli.Write(items);
        BinaryPrimitives.WriteInt64LittleEndian(number, file.Position - start);
        file.Write(number);
        return file.ToArray();
    }
}
