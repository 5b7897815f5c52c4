using System.IO.Hashing;
using System.Text;
using Qmx.Shell.Bundles;

namespace Qmx.Fuzz;

/// <summary>
/// A deciphered bundle file. It is opened three ways: as it is (the seal check), enciphered and then
/// deciphered and hashed in one pass as the loader does, and sealed afresh so that the damage reaches
/// the archive, its index and its entries past the seal (most changed bytes break the seal first).
/// A file that is no sealed bundle is refused with an <see cref="InvalidDataException"/>.
/// </summary>
internal sealed class BundleTarget : IFuzzTarget
{
    private const string SealPrefix = "qmx1-xxh3:";
    private const uint Key = 0x5C71E0A9;


    public void Run(byte[] input)
    {
        bool plainOpened = TryOpen(() => BundleArchive.Open((byte[])input.Clone()));

        var enciphered = (byte[])input.Clone();
        XorCipher.Apply(enciphered, 0, Key);
        ulong? hash = BundleArchive.DecipherAndHash(enciphered, Key);
        if (!enciphered.AsSpan().SequenceEqual(input))
            throw new FuzzFinding("enciphering and deciphering did not give the bytes back");
        bool loaderOpened = TryOpen(() => BundleArchive.Open(enciphered, enciphered.Length, hash));
        if (plainOpened != loaderOpened)
            throw new FuzzFinding($"the file opened {(plainOpened ? "as it is but not" : "not as it is but")} through the loader's pass");

        if (Resealed(input) is { } sealedAgain)
            TryOpen(() => BundleArchive.Open(sealedAgain));
    }

    private static bool TryOpen(Func<BundleArchive> open)
    {
        try
        {
            using var archive = open();
            foreach (var asset in archive.Index.Assets)
            {
                if (asset.Entry is null) continue;
                byte[] bytes = archive.ReadEntry(asset.Entry);
                if (asset.Kind == AssetKinds.Manifest)
                    ManifestData.Parse(bytes);
            }
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    // The same file with a seal that matches its bytes (when it is long enough to carry one).
    private static byte[]? Resealed(byte[] input)
    {
        if (input.Length < BundleArchive.SealLength + 22) return null;
        var copy = (byte[])input.Clone();
        var body = copy.AsSpan(0, copy.Length - BundleArchive.SealLength);
        string seal = SealPrefix + XxHash3.HashToUInt64(body).ToString("x16");
        Encoding.ASCII.GetBytes(seal, copy.AsSpan(body.Length));
        return copy;
    }
}
