using System.Security.Cryptography;
using System.Text;

namespace Qmx.Shell.ScriptApi.UI;

public static partial class Qmx_UIAPI
{
    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 lowercase hexadecimal digits. Kept for the server's checksums, not for secrets.</summary>
    public static string Qmx_MD5Encrypt(string? text)
    {
        Span<byte> hash = stackalloc byte[MD5.HashSizeInBytes];
        MD5.HashData(Encoding.UTF8.GetBytes(text ?? ""), hash);
        return Convert.ToHexStringLower(hash);
    }
}
