using System.IO.Hashing;
using System.Text;

namespace Qmx.Client.DevTools.Recording;

/// <summary>
/// What a record keeps of something the session did: its name, a 64-bit digest of its content and the
/// first bytes of it, enough to compare on replay and to say what differed.
/// </summary>
public readonly record struct CheckEntry(string What, ulong Digest, string Preview)
{
    public const int PreviewLength = 60;

    public static CheckEntry Of(string what, ReadOnlySpan<byte> detail) =>
        new(what, XxHash64.HashToUInt64(detail), Readable(Start(detail)));

    public override string ToString() => $"{What} \"{Preview}\"";

    /// <summary>Writes the kept form of a check (the recorder's path: no text is made while recording).</summary>
    public static void Write(BinaryWriter w, string what, ReadOnlySpan<byte> detail)
    {
        w.Write(what);
        w.Write(XxHash64.HashToUInt64(detail));
        var start = Start(detail);
        w.Write((byte)start.Length);
        w.Write(start);
    }

    public byte[] Encode()
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer))
        {
            w.Write(What);
            w.Write(Digest);
            var start = Encoding.UTF8.GetBytes(Preview);
            w.Write((byte)Math.Min(start.Length, 255));
            w.Write(start, 0, Math.Min(start.Length, 255));
        }
        return buffer.ToArray();
    }

    public static CheckEntry Decode(byte[] payload)
    {
        using var r = new BinaryReader(new MemoryStream(payload));
        string what = r.ReadString();
        ulong digest = r.ReadUInt64();
        var start = r.ReadBytes(r.ReadByte());
        return new CheckEntry(what, digest, Readable(start));
    }

    private static ReadOnlySpan<byte> Start(ReadOnlySpan<byte> detail) => detail[..Math.Min(detail.Length, PreviewLength * 2)];

    /// <summary>The start of the content as text, with what is not printable as dots.</summary>
    public static string Readable(ReadOnlySpan<byte> detail)
    {
        var text = new StringBuilder(PreviewLength + 1);
        foreach (char c in Encoding.UTF8.GetString(Start(detail)))
        {
            if (text.Length == PreviewLength)
            {
                text.Append('…');
                break;
            }
            text.Append(char.IsControl(c) || c == '\uFFFD' ? '.' : c);
        }
        return text.ToString();
    }
}
