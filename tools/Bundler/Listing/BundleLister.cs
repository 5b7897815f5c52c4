/*
 * Produces a readable listing of one bundle file. Describe reads the file whole, undoes the cipher
 * when the settings call for it, opens the result as an archive, and writes a line for each asset
 * in the index, followed by the dependency table if the bundle has a manifest with an entry. It
 * returns the text and leaves printing to the caller.
 */
using System.Text;
using Qmx.Bundler.Build;
using Qmx.Shell.Bundles;

namespace Qmx.Bundler.Listing;

/// <summary>Deciphers a bundle file and describes what it holds.</summary>
public static class BundleLister
{
    public static string Describe(string file, CipherSettings settings)
    {
        if (!File.Exists(file))
            throw new BuildException($"{file}: no such file");
        byte[] bytes = File.ReadAllBytes(file);
        // Works in place on the array just read, so the file on disk is not changed. This has to
        // come before the archive is opened.
        if (settings.Enciphered)
            XorCipher.Apply(bytes, 0, settings.CipherKey);
        BundleArchive archive;
        try
        {
            archive = BundleArchive.Open(bytes);
        }
        catch (InvalidDataException e)
        {
            // Bytes deciphered with a wrong key fail to open here, hence the mention of the
            // settings.
            throw new BuildException($"{file}: not a bundle with these settings ({e.Message})");
        }
        using (archive)
        {
            var text = new StringBuilder();
            text.AppendLine($"bundle {archive.Index.Bundle}: {archive.Index.Assets.Count} assets, {archive.Length} bytes");
            // Max throws on an empty sequence, so a bundle without assets falls back to a width of
            // 4.
            int width = archive.Index.Assets.Select(a => a.Name.Length).DefaultIfEmpty(4).Max();
            foreach (var a in archive.Index.Assets)
            {
                // The size is the length of the bytes ReadEntry returns; an asset without an entry
                // shows "-".
                string size = a.Entry is null ? "-" : archive.ReadEntry(a.Entry).Length.ToString();
                string meta = a.Meta is null ? "" : " " + a.Meta.ToJsonString();
                string refs = a.References is { Count: > 0 } ? " refs: " + string.Join(", ", a.References) : "";
                text.AppendLine($"  {a.Name.PadRight(width)}  {a.Kind,-9} {size,9}{meta}{refs}");
            }
            // Only the first manifest asset is expanded.
            var manifest = archive.Index.Assets.FirstOrDefault(a => a.Kind == AssetKinds.Manifest);
            if (manifest?.Entry is not null)
            {
                var data = ManifestData.Parse(archive.ReadEntry(manifest.Entry));
                text.AppendLine("dependencies:");
                foreach (var (name, deps) in data.Dependencies)
                    text.AppendLine($"  {name}: {(deps.Count == 0 ? "(none)" : string.Join(", ", deps))}");
            }
            return text.ToString();
        }
    }
}
