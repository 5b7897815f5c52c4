using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Qmx.Shell.Services;

/// <summary>
/// The authentication buffer the voice service asks for: an expiry and an HMAC-SHA256, made with
/// the application's key, over the application id, the room id (empty for voice messages), the
/// user id and that expiry. Its bytes are the UTF-8 text "{expiry}.{mac}", expiry in Unix
/// seconds and the mac in URL-safe Base64. The service checks it and refuses a wrong or expired one.
/// </summary>
public static class VoiceAuthBuffer
{
    public static readonly TimeSpan DefaultLifetime = TimeSpan.FromHours(24);

    public static byte[] Create(int appId, string? roomId, string userId, string key, DateTimeOffset expires)
    {
        ArgumentNullException.ThrowIfNull(userId);
        ArgumentException.ThrowIfNullOrEmpty(key);
        long expiry = expires.ToUnixTimeSeconds();
        string mac = Mac(appId, roomId ?? "", userId, expiry, key);
        return Encoding.UTF8.GetBytes(expiry.ToString(CultureInfo.InvariantCulture) + "." + mac);
    }

    /// <summary>The signed text; the service computes the same from what the request names.</summary>
    public static string Mac(int appId, string roomId, string userId, long expiry, string key)
    {
        string signed = string.Join('\n', "qmx-voice", appId.ToString(CultureInfo.InvariantCulture), roomId, userId,
            expiry.ToString(CultureInfo.InvariantCulture));
        byte[] mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(signed));
        return Convert.ToBase64String(mac).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }
}
