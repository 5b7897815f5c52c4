/*
 * Turns a session record file back into a SessionRecord held whole in memory. The checks run from
 * the outside in: header and version first, then the trailer against the byte count, and only then
 * the compressed items, read one by one until the end mark. The number of frame marks read so far
 * serves both as the frame of each following item and as the position named in damage messages. A
 * SessionRecord is returned only once the end mark's count agrees with that number.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Qmx.Engine.Session;

namespace Qmx.Client.DevTools.Recording;

/// <summary>Reads a whole record (see <see cref="SessionRecordFormat"/>), refusing anything that is not a whole record of this version.</summary>
public static class SessionRecordReader
{
    public static SessionRecord Read(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            return Read(file, Path.GetFileName(path));
        }
        catch (FileNotFoundException)
        {
            throw new SessionRecordException($"{path}: no such record");
        }
    }

    public static SessionRecord Read(Stream file, string name)
    {
        var magic = SessionRecordFormat.Magic;
        // The magic is followed by two bytes of version, read together so that a file too short
        // for both is refused as no record.
        Span<byte> header = stackalloc byte[magic.Length + 2];
        if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length || !header[..magic.Length].SequenceEqual(magic))
            throw new SessionRecordException($"{name} is not a session record");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(header[magic.Length..]);
        if (version != SessionRecordFormat.Version)
            throw new SessionRecordException($"{name} is a session record of version {version}; this client reads version {SessionRecordFormat.Version}");

        var rest = new MemoryStream();
        file.CopyTo(rest);
        // GetBuffer may return an array longer than what was written, so the slice to Length keeps
        // unused bytes out of the trailer check.
        var body = rest.GetBuffer().AsMemory(0, (int)rest.Length);
        // The last 8 bytes must state the size of what precedes them: with 108 bytes after the
        // header, the trailer has to say 100.
        if (body.Length < 8 || BinaryPrimitives.ReadInt64LittleEndian(body.Span[^8..]) != body.Length - 8)
            throw new SessionRecordException($"{name} is damaged: it was cut off or added to (its length does not match its trailer)");

        var items = new List<RecordedItem>();
        var seconds = new List<double>();
        try
        {
            using var compressed = new MemoryStream(rest.GetBuffer(), 0, body.Length - 8, writable: false);
            using var items_ = new BufferedStream(new BrotliStream(compressed, CompressionMode.Decompress), 64 * 1024);
            while (true)
            {
                // The end mark returns from inside the loop, so running out of bytes here means it
                // never came.
                int kindByte = items_.ReadByte();
                if (kindByte < 0)
                    throw new SessionRecordException($"{name} is damaged: it ends after frame {seconds.Count} without its end mark");
                var kind = (OutsideKind)kindByte;
                if (!Enum.IsDefined(kind))
                    throw new SessionRecordException($"{name} is damaged: an item of unknown kind {kindByte} in frame {seconds.Count}");
                ulong length = ReadLeb128(items_, name, seconds.Count);
                // Checked while still a ulong, before the cast to int and the allocation, so a
                // damaged length can't overflow or claim huge memory.
                if (length > SessionRecordFormat.MaxPayload)
                    throw new SessionRecordException($"{name} is damaged: an item of {length} bytes in frame {seconds.Count}");
                var payload = new byte[(int)length];
                if (items_.ReadAtLeast(payload, payload.Length, throwOnEndOfStream: false) < payload.Length)
                    throw new SessionRecordException($"{name} is damaged: it ends inside an item of frame {seconds.Count}");
                switch (kind)
                {
                    // Frame marks only advance the count and aren't kept as items; one of another
                    // length falls to the next case.
                    case OutsideKind.Frame when payload.Length == 8:
                        seconds.Add(BinaryPrimitives.ReadDoubleLittleEndian(payload));
                        break;
                    case OutsideKind.Frame:
                        throw new SessionRecordException($"{name} is damaged: a frame mark of {payload.Length} bytes after frame {seconds.Count}");
                    case OutsideKind.End:
                        ulong frames = ReadLeb128(new MemoryStream(payload), name, seconds.Count);
                        if (frames != (ulong)seconds.Count)
                            throw new SessionRecordException($"{name} is damaged: its end mark counts {frames} frames but it holds {seconds.Count}");
                        return new SessionRecord(seconds, items);
                    default:
                        // Before the first frame mark the count is 0, the start; after the third
                        // it is 3.
                        items.Add(new RecordedItem(seconds.Count, kind, payload));
                        break;
                }
            }
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
        {
            throw new SessionRecordException($"{name} is damaged: its compressed stream breaks off after frame {seconds.Count}", e);
        }
        catch (IOException e)
        {
            throw new SessionRecordException($"{name} could not be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// Seven bits per byte, lowest first, with the high bit set while more follow: AC 02 gives 44 +
    /// (2 &lt;&lt; 7) = 300. Ten bytes are the most it takes.
    /// </summary>
    private static ulong ReadLeb128(Stream from, string name, int frame)
    {
        ulong value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            int b = from.ReadByte();
            if (b < 0)
                throw new SessionRecordException($"{name} is damaged: it ends inside an item of frame {frame}");
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                return value;
        }
        throw new SessionRecordException($"{name} is damaged: a length that does not end in frame {frame}");
    }
}
