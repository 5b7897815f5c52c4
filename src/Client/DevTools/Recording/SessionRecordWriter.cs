using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using Qmx.Engine.Session;

namespace Qmx.Client.DevTools.Recording;

/// <summary>
/// Writes a record as the session runs (see <see cref="SessionRecordFormat"/>); <see cref="Dispose"/> writes
/// the end mark. Items are gathered in memory and compressed and written by a thread of the writer's own,
/// so a frame that records pays for a copy only.
/// </summary>
public sealed class SessionRecordWriter : IDisposable
{
    private const int ChunkSize = 64 * 1024;

    private readonly Stream _file;
    private readonly CountingStream _counted;
    private readonly BrotliStream _compressed;
    private readonly System.Collections.Concurrent.BlockingCollection<byte[]> _chunks = new(boundedCapacity: 64);
    private readonly Thread _compressor;
    private MemoryStream _items = new(ChunkSize + 1024);
    private Exception? _writeFailure;
    private bool _finished;

    public SessionRecordWriter(Stream file)
    {
        _file = file;
        Span<byte> header = stackalloc byte[SessionRecordFormat.Magic.Length + 2];
        SessionRecordFormat.Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[SessionRecordFormat.Magic.Length..], SessionRecordFormat.Version);
        _file.Write(header);
        // The fastest level: a record is written while the session plays and must not slow it.
        _counted = new CountingStream(_file);
        _compressed = new BrotliStream(_counted, CompressionLevel.Fastest, leaveOpen: true);
        _compressor = new Thread(Compress) { IsBackground = true, Name = "session record" };
        _compressor.Start();
    }

    private void Compress()
    {
        try
        {
            foreach (var chunk in _chunks.GetConsumingEnumerable())
                _compressed.Write(chunk);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeFailure = e;
            foreach (var _ in _chunks.GetConsumingEnumerable())
            {
                // drained: the record is lost, and Dispose says so
            }
        }
    }

    private void HandOver()
    {
        if (_items.Length == 0)
            return;
        _chunks.Add(_items.ToArray());
        _items.SetLength(0);
    }

    public static SessionRecordWriter Create(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
            Directory.CreateDirectory(folder);
        // A record holds what the server and the native side said, login answers among them: for its owner's eyes only.
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // The mode applies to a file made anew only, so an old record goes first; anything else at the
        // path (a device, a pipe) is written as it is: deleting it would take it from everyone.
        if (File.Exists(path) && RegularFile.Is(path))
            File.Delete(path);
        else if (File.Exists(path))
            return new SessionRecordWriter(new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.Read));
        return new SessionRecordWriter(new FileStream(path, options));
    }

    /// <summary>Frames begun so far.</summary>
    public long Frames { get; private set; }

    public void BeginFrame(double seconds)
    {
        Span<byte> payload = stackalloc byte[8];
        BinaryPrimitives.WriteDoubleLittleEndian(payload, seconds);
        Write(OutsideKind.Frame, payload);
        Frames++;
    }

    public void Write(OutsideKind kind, ReadOnlySpan<byte> payload)
    {
        ObjectDisposedException.ThrowIf(_finished, this);
        if (payload.Length > SessionRecordFormat.MaxPayload)
            throw new ArgumentException($"an item of {payload.Length} bytes is too large for a record", nameof(payload));
        Span<byte> head = stackalloc byte[6];
        head[0] = (byte)kind;
        int n = 1 + WriteLeb128(head[1..], (ulong)payload.Length);
        _items.Write(head[..n]);
        _items.Write(payload);
        if (_items.Length >= ChunkSize)
            HandOver();
    }

    /// <summary>Writes the end mark and closes the file.</summary>
    public void Dispose()
    {
        if (_finished)
            return;
        Span<byte> count = stackalloc byte[10];
        int n = WriteLeb128(count, (ulong)Frames);
        Write(OutsideKind.End, count[..n]);
        _finished = true;
        HandOver();
        _chunks.CompleteAdding();
        _compressor.Join();
        _chunks.Dispose();
        try
        {
            _compressed.Dispose();
            Span<byte> trailer = stackalloc byte[8];
            BinaryPrimitives.WriteInt64LittleEndian(trailer, _counted.Written);
            _file.Write(trailer);
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeFailure ??= e;
        }
        finally
        {
            try
            {
                _file.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _writeFailure ??= e;
            }
        }
        if (_writeFailure is { } failure)
            throw new IOException($"the session record could not be written: {failure.Message}", failure);
    }

    /// <summary>Counts what passes through, for the trailer.</summary>
    private sealed class CountingStream(Stream inner) : Stream
    {
        public long Written { get; private set; }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => Written; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            inner.Write(buffer);
            Written += buffer.Length;
        }
    }

    internal static int WriteLeb128(Span<byte> into, ulong value)
    {
        int i = 0;
        while (value >= 0x80)
        {
            into[i++] = (byte)(value | 0x80);
            value >>= 7;
        }
        into[i++] = (byte)value;
        return i;
    }
}
