using System.Collections;
using Qmx.Engine;

namespace Qmx.Shell.Bundles;

// The loaders that turn an enciphered file into a bundle.
public static partial class StreamEncryption
{
    /// <summary>Creates a bundle from an enciphered file synchronously; null when the data is no bundle.</summary>
    public static AssetBundle? DecryptAssetBundle(string path)
    {
        using var stream = new EncryptionStream(path, FileMode.Open, FileAccess.Read, encryKey);
        return AssetBundle.LoadFromStream(stream);
    }

    /// <summary>Creates a bundle from enciphered bytes (left unchanged); null for no bytes or no bundle.</summary>
    public static AssetBundle? DecryptAssetBundle(byte[]? bytes)
    {
        if (bytes is null) return null;
        using var stream = new EncryptionMemStream(bytes, encryKey);
        return AssetBundle.LoadFromStream(stream);
    }

    /// <summary>
    /// Starts creating a bundle from an enciphered file in the background. With an entry, the
    /// creation goes to its <c>loader</c> and the stream to its <c>fs</c> (closed by the bundle manager).
    /// </summary>
    public static AssetBundleCreateRequest AsyncDecryptAssetBundle(string path, Qmx_LoadingStatus? entry = null)
    {
        var stream = new EncryptionStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, encryKey);
        var request = AssetBundle.LoadFromStreamAsync(stream);
        if (entry is not null)
        {
            entry.loader = request;
            entry.fs = stream;
        }
        return request;
    }

    /// <summary>
    /// The resumable loader: reads the file and deciphers it in place in the background, opens the
    /// bundle in the background, and reports progress and the outcome through the entry. Never raises:
    /// a read error or data that forms no bundle marks the entry as a failed read.
    /// </summary>
    public static IEnumerator AsyncEnumeratorLoad(string path, Qmx_LoadingStatus entry)
    {
        // Deciphering happens in place on the reading thread, so a large bundle never stalls a frame.
        var read = new ContentRead(ContentRead.AddressOf(path), Qmx_AssetBundlesManage.isencript ? encryKey : null);
        while (!read.IsDone)
        {
            entry.progress = read.Progress / 3;
            yield return null;
        }
        if (read.error.Length > 0)
        {
            Log.Error("error:" + read.error);
            entry.exception = true;
            entry.wwwstatues = false;
            yield break;
        }

        byte[] bytes = read.bytes!;
        float baseProgress = entry.progress * 2;
        var create = AssetBundle.LoadFromMemoryAsync(bytes, read.BodyHash);
        while (!create.IsDone)
        {
            entry.progress = Math.Min(1f, baseProgress + create.Progress / 3);
            yield return null;
        }
        entry.progress = 1f;
        if (create.assetBundle is { } bundle)
        {
            entry.ab = bundle;
        }
        else
        {
            Log.Error($"ABM: {path} holds no bundle: {create.Error}");
            entry.exception = true;
            entry.wwwstatues = false;
        }
    }
}
