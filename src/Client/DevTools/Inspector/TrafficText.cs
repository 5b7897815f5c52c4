using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Qmx.Engine;
using Qmx.Shell.Net;
using Qmx.Shell.Platform;

namespace Qmx.Client.DevTools.Inspector;

/// <summary>
/// How the inspector writes what went over the wire: the frame's command, kind, size and compression, and
/// a readable start of its payload with nothing secret in it (the values of secret-looking keys, query
/// values of addresses, login answers).
/// </summary>
public static partial class TrafficText
{
    public const int PreviewLength = 56;

    /// <summary>The line a login answer of the native side is shown as; the answer itself is a secret.</summary>
    public const string LoginAnswer = Qmx_SDKAPI.LoginAnswerLine;

    /// <summary>An outgoing data frame: length (2), zip, kind, server type (2), command (4), payload length (2), payload.</summary>
    public static string Sent(byte[] frame)
    {
        if (frame.Length < OutgoingFrames.DataFrameOverhead)
            return $"frame of {frame.Length} B";
        uint command = BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(6));
        int length = Math.Min(BinaryPrimitives.ReadUInt16BigEndian(frame.AsSpan(10)), frame.Length - OutgoingFrames.DataFrameOverhead);
        return Describe(command, frame[3], frame[2] == 1, frame.Length, frame.AsSpan(OutgoingFrames.DataFrameOverhead, length));
    }

    /// <summary>An incoming packet: zip, kind, body length (2), command (4), payload length (2), payload.</summary>
    public static string Received(byte[] packet)
    {
        if (packet.Length < PacketDecoder.HeaderSize)
            return $"packet of {packet.Length} B";
        uint command = BinaryPrimitives.ReadUInt32BigEndian(packet.AsSpan(4));
        var decoded = PacketDecoder.Decode(packet, heartbeatCommand: uint.MaxValue);
        bool zipped = packet[0] == 1;
        if (decoded.Outcome == PacketOutcome.Refused)
            return $"cmd {command} refused ({decoded.Warning}) {packet.Length} B";
        ReadOnlySpan<byte> payload = decoded.Bytes ?? (decoded.Text is { } text ? Encoding.UTF8.GetBytes(text) : []);
        return Describe(command, packet[1], zipped, packet.Length, payload);
    }

    private static string Describe(uint command, byte kind, bool zipped, int size, ReadOnlySpan<byte> payload)
    {
        string kindName = kind == 1 ? "pb" : "json";
        string compression = zipped ? " snappy" : "";
        string preview = kind == 1 ? Hex(payload) : Readable(payload);
        return string.Create(CultureInfo.InvariantCulture, $"cmd {command} {kindName} {size} B{compression}  {preview}");
    }

    /// <summary>A native message as shown: login answers by their fixed line only.</summary>
    public static string Native(string objectName, string method, string text)
    {
        if (method.Contains("Login", StringComparison.OrdinalIgnoreCase))
            return method.Contains("WX", StringComparison.Ordinal) ? LoginAnswer : $"{method}: login answer received";
        return $"{objectName}.{method}({Readable(Encoding.UTF8.GetBytes(text ?? ""))})";
    }

    public static string Url(string url) => LogRedaction.Url(url);

    /// <summary>The start of a text payload, one line, with secret-looking values and query values hidden.</summary>
    public static string Readable(ReadOnlySpan<byte> payload)
    {
        string text = Encoding.UTF8.GetString(payload[..Math.Min(payload.Length, 4096)]);
        text = SecretValue().Replace(text, m => $"{m.Groups[1].Value}\"***\"");
        text = AddressInText().Replace(text, m => LogRedaction.Url(m.Value));
        text = Unescaped(text);
        var line = new StringBuilder(PreviewLength + 1);
        foreach (char c in text)
        {
            if (line.Length == PreviewLength)
            {
                line.Append('…');
                break;
            }
            line.Append(char.IsControl(c) ? ' ' : c);
        }
        return line.ToString();
    }

    /// <summary>
    /// JSON's escapes of characters past ASCII (Chinese, mostly: "\u6B22") written as the characters;
    /// quotes, backslashes and control characters stay escaped, so the line reads as the JSON it was.
    /// </summary>
    public static string Unescaped(string text)
    {
        if (!text.Contains("\\u", StringComparison.Ordinal))
            return text;
        var result = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\\' && i + 1 < text.Length && text[i + 1] != 'u')
            {
                result.Append(text, i, 2); // another escape, "\\u" among them, is left whole
                i++;
                continue;
            }
            if (text[i] == '\\' && EscapedCharacter(text, i) is { } c)
            {
                if (char.IsHighSurrogate(c) && EscapedCharacter(text, i + 6) is { } low && char.IsLowSurrogate(low))
                {
                    result.Append(c).Append(low);
                    i += 11;
                    continue;
                }
                if (c >= 0x80 && !char.IsSurrogate(c) && !char.IsControl(c))
                {
                    result.Append(c);
                    i += 5;
                    continue;
                }
            }
            result.Append(text[i]);
        }
        return result.ToString();
    }

    private static char? EscapedCharacter(string text, int at) =>
        at + 6 <= text.Length && text[at] == '\\' && text[at + 1] == 'u'
        && ushort.TryParse(text.AsSpan(at + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code)
            ? (char)code
            : null;

    private static string Hex(ReadOnlySpan<byte> payload)
    {
        int shown = Math.Min(payload.Length, 24);
        string hex = Convert.ToHexString(payload[..shown]).ToLowerInvariant();
        return shown < payload.Length ? hex + "…" : hex;
    }

    // "token": "…", "password":"…", "sign" … — a JSON string value under a key that names a secret.
    [GeneratedRegex("(\"[A-Za-z_]*(?:token|password|passwd|pwd|secret|sign|session|ticket|auth|key|code_verifier)[A-Za-z_]*\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"", RegexOptions.IgnoreCase)]
    private static partial Regex SecretValue();

    [GeneratedRegex("https?://[^\\s\"'<>]+", RegexOptions.IgnoreCase)]
    private static partial Regex AddressInText();
}
