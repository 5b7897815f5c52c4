using System.IO.Hashing;
using System.Text;

namespace Qmx.Client.DevTools.Recording;

/// <summary>
/// What a record keeps of something the session did: its name, a 64-bit digest of its content and a
/// readable start of it, enough to compare on replay and to say what differed.
/// </summary>
public readonly record struct CheckEntry(string What, ulong Digest, string Preview)
{
    public const int PreviewLength = 60;

    public static CheckEntry Of(string what, ReadOnlySpan<byte> detail) =>
        new(what, XxHash64.HashToUInt64(detail), Readable(detail));

    public override string ToString() => $"{What} \"{Preview}\"";

    public byte[] Encode()
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer))
        {
            w.Write(What);
            w.Write(Digest);
            w.Write(Preview);
        }
        return buffer.ToArray();
    }

    public static CheckEntry Decode(byte[] payload)
    {
        using var r = new BinaryReader(new MemoryStream(payload));
        return new CheckEntry(r.ReadString(), r.ReadUInt64(), r.ReadString());
    }

    /// <summary>The start of the content as text, with what is not printable as dots.</summary>
    public static string Readable(ReadOnlySpan<byte> detail)
    {
        var text = new StringBuilder(PreviewLength + 1);
        foreach (char c in Encoding.UTF8.GetString(detail[..Math.Min(detail.Length, PreviewLength * 2)]))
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
