using System.Security.Cryptography;
using System.Text;

namespace Qmx.Shell.Bundles;

/// <summary>The name digests of bundle files. Text becomes bytes as UTF-8.</summary>
public static class Digests
{
    private const string Hex = "0123456789ABCDEF";

    /// <summary>16 uppercase hex digits: bytes 4 to 11 of the MD5 digest of the text.</summary>
    public static string Md516(string text)
    {
        Span<byte> digest = stackalloc byte[16];
        Md5(text, digest);
        return Convert.ToHexString(digest.Slice(4, 8));
    }

    /// <summary>
    /// Each of the 16 MD5 bytes in uppercase hex without a leading zero, concatenated
    /// (16 to 32 characters; files and scripts already carry names made this way).
    /// </summary>
    public static string Md532(string text)
    {
        Span<byte> digest = stackalloc byte[16];
        Md5(text, digest);
        Span<char> chars = stackalloc char[32];
        int n = 0;
        foreach (byte b in digest)
        {
            if (b >= 16)
                chars[n++] = Hex[b >> 4];
            chars[n++] = Hex[b & 15];
        }
        return new string(chars[..n]);
    }

    /// <summary>SHA-1 of a stream's remaining bytes as 40 lowercase hex digits.</summary>
    public static string Sha1Hex(Stream stream)
    {
        Span<byte> digest = stackalloc byte[20];
        SHA1.HashData(stream, digest);
        return Convert.ToHexStringLower(digest);
    }

    public static string Sha1Hex(ReadOnlySpan<byte> bytes)
    {
        Span<byte> digest = stackalloc byte[20];
        SHA1.HashData(bytes, digest);
        return Convert.ToHexStringLower(digest);
    }

    private static void Md5(string text, Span<byte> digest)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        Span<byte> bytes = max <= 512 ? stackalloc byte[max] : new byte[max];
        int count = Encoding.UTF8.GetBytes(text, bytes);
        MD5.HashData(bytes[..count], digest);
    }
}
