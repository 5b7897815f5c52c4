using NSec.Cryptography;

namespace Qmx.Shell.Bundles;

/// <summary>
/// Upgrade guides are signed with Ed25519: the Bundler signs the guide's exact bytes with the studio's
/// private key and writes the signature (base64) to "GUIDE.sig"; the client checks it with the public
/// key of its settings before it reads a word of the guide.
/// </summary>
public static class GuideSignature
{
    public const string Extension = ".sig";
    private static readonly SignatureAlgorithm Algorithm = SignatureAlgorithm.Ed25519;

    public static PublicKey? ParsePublicKey(string base64)
    {
        try
        {
            var bytes = Convert.FromBase64String(base64.Trim());
            return PublicKey.TryImport(Algorithm, bytes, KeyBlobFormat.RawPublicKey, out var key) ? key : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>Null when <paramref name="signatureText"/> is a good signature of <paramref name="guide"/>; otherwise why not.</summary>
    public static string? Check(ReadOnlySpan<byte> guide, string? signatureText, string publicKeyBase64)
    {
        if (ParsePublicKey(publicKeyBase64) is not { } key)
            return "the update key of the settings is not an Ed25519 public key";
        if (signatureText is null)
            return "it is not signed";
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(signatureText.Trim());
        }
        catch (FormatException)
        {
            return "its signature is not base64 text";
        }
        return signature.Length == Algorithm.SignatureSize && Algorithm.Verify(key, guide, signature)
            ? null
            : "its signature does not match the update key";
    }

    /// <summary>The signature of <paramref name="guide"/> with a raw 32-byte private key, as base64 text.</summary>
    public static string Sign(ReadOnlySpan<byte> guide, ReadOnlySpan<byte> privateKey)
    {
        using var key = Key.Import(Algorithm, privateKey, KeyBlobFormat.RawPrivateKey);
        return Convert.ToBase64String(Algorithm.Sign(key, guide));
    }

    /// <summary>A new key pair: the raw private key and the base64 public key.</summary>
    public static (byte[] PrivateKey, string PublicKey) NewKeyPair()
    {
        using var key = Key.Create(Algorithm, new KeyCreationParameters { ExportPolicy = KeyExportPolicies.AllowPlaintextExport });
        return (key.Export(KeyBlobFormat.RawPrivateKey), Convert.ToBase64String(key.PublicKey.Export(KeyBlobFormat.RawPublicKey)));
    }
}
