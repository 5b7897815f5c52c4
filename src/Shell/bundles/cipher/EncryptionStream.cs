namespace Qmx.Shell.Bundles;

/// <summary>
/// A read-only file stream that deciphers what it reads: every byte returned is XORed with the
/// key byte chosen by that byte's position in the file, so reads of any size at any position,
/// into any part of the caller's buffer, yield the plain content. Deciphers in the caller's buffer.
/// </summary>
/// <remarks>
/// It owns a plain <see cref="FileStream"/> rather than deriving from one: the file stream's
/// derived-type read paths call back into each other, which would decipher some bytes twice.
/// </remarks>
public sealed class EncryptionStream : Stream
{
    private readonly FileStream _file;
    private byte[] _key;

    public EncryptionStream(string path, FileMode mode, uint key)
        : this(new FileStream(path, mode, FileAccess.Read), key) { }

    public EncryptionStream(string path, FileMode mode, FileAccess access, uint key)
        : this(new FileStream(path, mode, ReadOnly(access)), key) { }

    public EncryptionStream(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize, uint key)
        : this(new FileStream(path, mode, ReadOnly(access), share, bufferSize), key) { }

    public EncryptionStream(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize, bool useAsync, uint key)
        : this(new FileStream(path, mode, ReadOnly(access), share, bufferSize, useAsync), key) { }

    private EncryptionStream(FileStream file, uint key)
    {
        _file = file;
        _key = UInt32ToByte4(key);
    }

    /// <summary>The 4 key bytes (key byte 0 is the lowest 8 bits of the key value).</summary>
    public byte[] EncryKey
    {
        get => _key;
        set => _key = value is { Length: 4 } ? value : throw new ArgumentException("a cipher key has exactly 4 bytes", nameof(value));
    }

    /// <summary>The path of the file.</summary>
    public string Name => _file.Name;

    public static byte[] UInt32ToByte4(uint value) => XorCipher.KeyBytes(value);

    public override bool CanRead => _file.CanRead;
    public override bool CanSeek => _file.CanSeek;
    public override bool CanWrite => false;
    public override long Length => _file.Length;

    public override long Position
    {
        get => _file.Position;
        set => _file.Position = value;
    }

    public override long Seek(long offset, SeekOrigin origin) => _file.Seek(offset, origin);

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        long at = _file.Position;
        int n = _file.Read(buffer);
        XorCipher.Apply(buffer[..n], at, XorCipher.KeyValue(_key));
        return n;
    }

    public override int ReadByte()
    {
        long at = _file.Position;
        int b = _file.ReadByte();
        return b < 0 ? b : b ^ _key[(int)(at & 3)];
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        long at = _file.Position;
        int n = await _file.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
        XorCipher.Apply(buffer.Span[..n], at, XorCipher.KeyValue(_key));
        return n;
    }

    public override IAsyncResult BeginRead(byte[] buffer, int offset, int count, AsyncCallback? callback, object? state) =>
        TaskToAsyncResult.Begin(ReadAsync(buffer, offset, count, CancellationToken.None), callback, state);

    public override int EndRead(IAsyncResult asyncResult) => TaskToAsyncResult.End<int>(asyncResult);

    public override void Flush() { }

    public override void Write(byte[] buffer, int offset, int count) => throw ReadOnlyError();
    public override void SetLength(long value) => throw ReadOnlyError();

    protected override void Dispose(bool disposing)
    {
        if (disposing) _file.Dispose();
        base.Dispose(disposing);
    }

    public override ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        return _file.DisposeAsync();
    }

    private static FileAccess ReadOnly(FileAccess access) =>
        access == FileAccess.Read ? access : throw ReadOnlyError();

    private static NotSupportedException ReadOnlyError() => new("a deciphering stream is read-only");
}
