namespace Qmx.Shell.Bundles;

/// <summary>
/// A read-only memory stream over enciphered bytes that deciphers what it reads, by position
/// in the array, inside the caller's buffer. The array itself is never changed.
/// </summary>
public sealed class EncryptionMemStream : MemoryStream
{
    private readonly byte[] _data;
    private byte[] _key;

    public EncryptionMemStream(byte[] bytes, uint key) : base(bytes, writable: false)
    {
        _data = bytes;
        _key = UInt32ToByte4(key);
    }

    /// <summary>The 4 key bytes (key byte 0 is the lowest 8 bits of the key value).</summary>
    public byte[] EncryKey
    {
        get => _key;
        set => _key = value is { Length: 4 } ? value : throw new ArgumentException("a cipher key has exactly 4 bytes", nameof(value));
    }

    public static byte[] UInt32ToByte4(uint value) => XorCipher.KeyBytes(value);

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    // Reads straight from the array: the base span read of a derived memory stream would
    // come back through the array overload.
    public override int Read(Span<byte> buffer)
    {
        long at = Position;
        int n = (int)Math.Clamp(Length - at, 0, buffer.Length);
        _data.AsSpan((int)at, n).CopyTo(buffer);
        Position = at + n;
        XorCipher.Apply(buffer[..n], at, XorCipher.KeyValue(_key));
        return n;
    }

    public override int ReadByte()
    {
        long at = Position;
        int b = base.ReadByte();
        return b < 0 ? b : b ^ _key[(int)(at & 3)];
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        Task.FromResult(Read(buffer, offset, count));

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        ValueTask.FromResult(Read(buffer.Span));

    public override IAsyncResult BeginRead(byte[] buffer, int offset, int count, AsyncCallback? callback, object? state) =>
        TaskToAsyncResult.Begin(ReadAsync(buffer, offset, count, CancellationToken.None), callback, state);

    public override int EndRead(IAsyncResult asyncResult) => TaskToAsyncResult.End<int>(asyncResult);

    // MemoryStream copies straight out of its array; route copies through the deciphering read.
    public override void CopyTo(Stream destination, int bufferSize) => DecipheringCopy.CopyTo(this, destination, bufferSize);

    public override Task CopyToAsync(Stream destination, int bufferSize, CancellationToken cancellationToken) =>
        DecipheringCopy.CopyToAsync(this, destination, bufferSize, cancellationToken);

    public override void WriteTo(Stream stream) => DecipheringCopy.CopyTo(this, stream, 81920);

    public override byte[] ToArray()
    {
        var plain = base.ToArray();
        XorCipher.Apply(plain, 0, XorCipher.KeyValue(_key));
        return plain;
    }
}
