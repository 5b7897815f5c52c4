using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Qmx.GameServer.Voice;

/// <summary>
/// Checks the authentication buffer a client presents: "{expiry}.{mac}", the mac being the
/// HMAC-SHA256 with the application's key over "qmx-voice", the application id, the room id
/// (empty for voice messages), the user id and the expiry (Unix seconds), joined by line feeds,
/// in URL-safe Base64 without padding. Refused when the mac is wrong, the expiry has passed, or
/// the expiry lies further ahead than the service lets any ticket live: the ticket carries no
/// issue time, so a life beyond the limit is capped by refusing it (a hand-made ticket "good until
/// the year 5000" is never good).
/// </summary>
public static class VoiceTicket
{
    /// <summary>The longest life the service grants a ticket, whatever it claims.</summary>
    public static readonly TimeSpan DefaultMaxLife = TimeSpan.FromHours(24);

    /// <summary>How far the clock of the server that made a ticket may run ahead of the service's.</summary>
    public static readonly TimeSpan ClockSkew = TimeSpan.FromMinutes(5);

    public static bool IsValid(string? buffer, int appId, string roomId, string userId, string key, DateTimeOffset now) =>
        IsValid(buffer, appId, roomId, userId, key, now, DefaultMaxLife);

    public static bool IsValid(string? buffer, int appId, string roomId, string userId, string key, DateTimeOffset now, TimeSpan maxLife)
    {
        if (string.IsNullOrEmpty(buffer) || string.IsNullOrEmpty(key))
            return false;
        int dot = buffer.IndexOf('.');
        if (dot <= 0 || !long.TryParse(buffer.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out long expiry))
            return false;
        if (expiry < now.ToUnixTimeSeconds() || expiry > (now + maxLife + ClockSkew).ToUnixTimeSeconds())
            return false;
        byte[] expected = Encoding.ASCII.GetBytes(Mac(appId, roomId, userId, expiry, key));
        byte[] given = Encoding.ASCII.GetBytes(buffer[(dot + 1)..]);
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }

    /// <summary>The mac for these values (the service's tests and tools make buffers with it).</summary>
    public static string Mac(int appId, string roomId, string userId, long expiry, string key)
    {
        string signed = string.Join('\n', "qmx-voice", appId.ToString(CultureInfo.InvariantCulture), roomId, userId,
            expiry.ToString(CultureInfo.InvariantCulture));
        byte[] mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(signed));
        return Convert.ToBase64String(mac).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    public static string Create(int appId, string roomId, string userId, string key, DateTimeOffset expires)
    {
        long expiry = expires.ToUnixTimeSeconds();
        return expiry.ToString(CultureInfo.InvariantCulture) + "." + Mac(appId, roomId, userId, expiry, key);
    }

    /// <summary>A fresh random key of 16 letters and digits, for a service whose key lives only in its own process.</summary>
    public static string NewKey() =>
        RandomNumberGenerator.GetString("ABCDEFGHJKLMNPQRSTUVWXYZabcdefghijkmnopqrstuvwxyz23456789", KeyLength);

    public const int KeyLength = 16;
}
