using Qmx.Engine;

namespace Qmx.Shell.Bundles;

/// <summary>
/// The bundle cipher's settings and operations: in-place deciphering, the enciphering tool
/// operations, the name digests and (with the engine) the bundle loaders.
/// </summary>
public static partial class StreamEncryption
{
    // Each world reads its bundles with its own key and salt (two halls in one process may differ).
    private sealed record Keys(uint Key, string Salt);

    private static readonly Keys DefaultKeys = new(CipherSettings.Default.CipherKey, CipherSettings.Default.NameSalt);

    private static Keys CurrentKeys
    {
        get => WorldServices.Current.Get<Keys>() ?? DefaultKeys;
        set => WorldServices.Current.Set(value);
    }

    /// <summary>The cipher key value of the current world; set from <see cref="CipherSettings"/> at start-up.</summary>
    public static uint encryKey
    {
        get => CurrentKeys.Key;
        set => CurrentKeys = CurrentKeys with { Key = value };
    }

    /// <summary>Salt appended to a bundle name before its short digest (the current world's).</summary>
    public static string sufixkey
    {
        get => CurrentKeys.Salt;
        set => CurrentKeys = CurrentKeys with { Salt = value };
    }

    /// <summary>Takes the key and salt of <paramref name="world"/> from the settings both the client and the Bundler read.</summary>
    public static void Configure(World world, CipherSettings settings) =>
        world.Services.Set(new Keys(settings.CipherKey, settings.NameSalt));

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
