namespace Qmx.Shell.Bundles;

/// <summary>
/// The bundle cipher's settings and operations: in-place deciphering, the enciphering tool
/// operations, the name digests and (with the engine) the bundle loaders.
/// </summary>
public static partial class StreamEncryption
{
    /// <summary>The cipher key value; set from <see cref="CipherSettings"/> at start-up.</summary>
    public static uint encryKey = CipherSettings.Default.CipherKey;

    /// <summary>Salt appended to a bundle name before its short digest.</summary>
    public static string sufixkey = CipherSettings.Default.NameSalt;

    /// <summary>Takes the key and salt from the settings both the client and the Bundler read.</summary>
    public static void Configure(CipherSettings settings)
    {
        encryKey = settings.CipherKey;
        sufixkey = settings.NameSalt;
    }

    /// <summary>Enciphers a file in place.</summary>
    public static void EcryptAssetBundle(string path) => EcryptAssetBundle(path, path);

    /// <summary>Enciphers a file into <paramref name="destination"/> (which may be the same path).</summary>
    public static void EcryptAssetBundle(string path, string destination)
    {
        byte[] bytes = File.ReadAllBytes(path);
        XorCipher.Apply(bytes, 0, encryKey);
        File.WriteAllBytes(destination, bytes);
    }

    /// <summary>Deciphers the array in place and returns the same array.</summary>
    public static byte[] DecryptBytes(byte[] bytes)
    {
        XorCipher.Apply(bytes, 0, encryKey);
        return bytes;
    }

    public static string Md516(string text) => Digests.Md516(text);

    /// <summary><see cref="Md516"/> of the text followed by the salt: the file name of a bundle.</summary>
    public static string Md5extend16(string text) => Digests.Md516(text + sufixkey);

    public static string Md532(string text) => Digests.Md532(text);
}
