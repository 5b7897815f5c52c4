using Qmx.Shell.Bundles;

namespace Qmx.Bundler.Guide;

/// <summary>
/// The studio's guide-signing key on disk: the raw 32-byte Ed25519 private key as base64 text, in a
/// file only its owner may read. The public key goes into the client's settings.
/// </summary>
public static class GuideKeys
{
    /// <summary>Writes a new private key to <paramref name="path"/> (never over an existing file) and answers the public key.</summary>
    public static string Create(string path)
    {
        if (File.Exists(path))
            throw new IOException($"{path} exists: a key is never overwritten (move it away first)");
        var (privateKey, publicKey) = GuideSignature.NewKeyPair();
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new StreamWriter(path, System.Text.Encoding.ASCII, options))
            file.WriteLine(Convert.ToBase64String(privateKey));
        return publicKey;
    }

    public static byte[] ReadPrivate(string path)
    {
        byte[] key;
        try
        {
            key = Convert.FromBase64String(File.ReadAllText(path).Trim());
        }
        catch (FormatException)
        {
            throw new InvalidDataException($"{path}: not a guide-signing key (base64 text of 32 bytes, as keygen writes)");
        }
        return key.Length == 32 ? key : throw new InvalidDataException($"{path}: not a guide-signing key (it holds {key.Length} bytes, not 32)");
    }
}
