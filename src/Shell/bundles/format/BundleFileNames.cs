namespace Qmx.Shell.Bundles;

/// <summary>
/// Where a bundle's file lives relative to a streaming assets folder: in the directory of its
/// logical name, named by the salted short digest of name + suffix, followed by the suffix
/// ("games/ddz" becomes "games/" + Md5extend16("games/ddz@android") + "@android").
/// Unenciphered content keeps its plain name ("games/ddz@android").
/// </summary>
public static class BundleFileNames
{
    /// <summary>The logical name of the manifest bundle (before the suffix).</summary>
    public const string ManifestBundleName = "StreamingAssets";

    /// <summary>The manifest's asset inside the manifest bundle.</summary>
    public const string ManifestAssetName = "AssetBundleManifest";

    public static (string Directory, string FileName) Split(string name, string suffix, bool enciphered, string salt)
    {
        string full = name + suffix;
        int slash = full.LastIndexOf('/');
        string dir = slash < 0 ? "" : full[..slash];
        string fileName = enciphered ? Digests.Md516(full + salt) + suffix : full[(slash + 1)..];
        return (dir, fileName);
    }

    /// <summary>"/"-separated path relative to the streaming assets folder.</summary>
    public static string RelativePath(string name, CipherSettings settings)
    {
        var (dir, file) = Split(name, settings.PlatformSuffix, settings.Enciphered, settings.NameSalt);
        return dir.Length == 0 ? file : dir + "/" + file;
    }
}
