/*
 * Turns a content folder into bundle files plus a manifest, redoing only what differs from the
 * state saved in the output folder. Build lists the bundles through ContentFolder, compares each
 * Fingerprint with the previous state and compiles the differing bundles in memory.
 * ResolveDependencies then checks the mentions of all bundles, compiled or carried over, before
 * WriteBundle puts the first one on disk, so a broken reference leaves the earlier output as it
 * was. Stale files are deleted after the writes, and the new state is saved last.
 */
using System.IO.Hashing;
using System.Text;
using Qmx.Shell.Bundles;

namespace Qmx.Bundler.Build;

/// <summary>
/// Builds a content folder into a streaming assets folder: every folder holding a "bundle.json"
/// becomes one enciphered bundle named by digest, plus the manifest bundle listing every bundle's
/// dependencies (derived from the object paths its templates and materials mention). Only bundles
/// whose inputs changed are rebuilt.
/// </summary>
public sealed class ContentBuilder(CipherSettings settings, TextWriter? log = null)
{
    /// <summary>Bumped whenever the Bundler's output for the same input changes.</summary>
    private const string ToolVersion = "qmx-bundler/2";

    private readonly TextWriter _log = log ?? TextWriter.Null;

    public BuildResult Build(string contentDir, string outDir)
    {
        contentDir = Path.GetFullPath(contentDir);
        outDir = Path.GetFullPath(outDir);
        if (!Directory.Exists(contentDir))
            throw new BuildException($"{contentDir}: content folder does not exist");
        if (IsInside(outDir, contentDir))
            throw new BuildException($"{outDir}: the output folder may not lie inside the content folder");
        Directory.CreateDirectory(outDir);

        var bundles = ContentFolder.Bundles(contentDir);
        var previous = BuildState.Load(outDir);
        // Any difference in this text, such as another salt, makes sameSettings false, and every
        // bundle is compiled again even if its own files are unchanged.
        string settingsText = $"{ToolVersion}|{settings.CipherKey:x8}|{settings.NameSalt}|{settings.PlatformSuffix}|{settings.Enciphered}";
        bool sameSettings = previous.Settings == settingsText;
        var state = new BuildState { Settings = settingsText };
        var result = new BuildResult();

        // Compile what changed; take names and mentions of the rest from the previous state.
        var compiled = new Dictionary<string, CompiledBundle>(StringComparer.Ordinal);
        var assetsOf = new Dictionary<string, List<(string Name, string Kind)>>(StringComparer.Ordinal);
        var mentionsOf = new Dictionary<string, List<Mention>>(StringComparer.Ordinal);
        foreach (var b in bundles)
        {
            string fingerprint = Fingerprint(b);
            string file = BundleFileNames.RelativePath(b.Name, settings);
            // A bundle is current only if settings, fingerprint and file name match and its output
            // file still exists; deleting that file is enough to have it built again.
            if (sameSettings && previous.Bundles.TryGetValue(b.Name, out var old) && old.Fingerprint == fingerprint
                && old.File == file && File.Exists(Path.Combine(outDir, file)))
            {
                state.Bundles[b.Name] = old;
                assetsOf[b.Name] = old.Assets.Select(a => (a[0], a[1])).ToList();
                mentionsOf[b.Name] = old.Mentions.Select(Mention.FromState).ToList();
                result.UpToDate.Add(b.Name);
            }
            else
            {
                var c = AssetCompiler.Compile(b);
                compiled[b.Name] = c;
                assetsOf[b.Name] = c.Assets.Select(a => (a.Name, a.Kind)).ToList();
                mentionsOf[b.Name] = c.Mentions;
                state.Bundles[b.Name] = new BuildState.BundleState
                {
                    Fingerprint = fingerprint, File = file,
                    Assets = c.Assets.Select(a => new[] { a.Name, a.Kind }).ToList(),
                    Mentions = c.Mentions.Select(m => m.ToState()).ToList(),
                };
            }
            result.Files[b.Name] = file;
        }

        // Must follow the loop, because a mention may point to a bundle later in the list.
        // Up-to-date bundles are checked too, as an asset they mention may have gone from a bundle
        // that changed.
        var manifest = ResolveDependencies(bundles, assetsOf, mentionsOf, result);

        foreach (var (name, c) in compiled)
        {
            var index = new BundleIndex { Bundle = name, Assets = c.Assets };
            WriteBundle(outDir, result.Files[name], BundleArchiveWriter.Write(index, c.Payloads));
            result.Built.Add(name);
            _log.WriteLine($"built {name} -> {result.Files[name]} ({c.Assets.Count} assets)");
            foreach (var w in c.Warnings)
            {
                result.Warnings.Add(w);
                _log.WriteLine("warning: " + w);
            }
        }

        result.ManifestFile = BundleFileNames.RelativePath(BundleFileNames.ManifestBundleName, settings);
        var manifestIndex = new BundleIndex
        {
            Bundle = BundleFileNames.ManifestBundleName,
            Assets = [new BundleAssetEntry { Name = BundleFileNames.ManifestAssetName, Kind = AssetKinds.Manifest, Entry = "manifest.json" }],
        };
        byte[] manifestBytes = BundleArchiveWriter.Write(manifestIndex, [new("manifest.json", manifest.ToJsonBytes(), true)]);
        // The manifest is composed on every run, so its bytes are compared with the file on disk
        // and an equal file is left untouched.
        WriteBundle(outDir, result.ManifestFile, manifestBytes, onlyIfChanged: true);
        state.OtherFiles = [result.ManifestFile];

        // Files of bundles that no longer exist (or moved under new settings) go away.
        var keep = new HashSet<string>(result.Files.Values.Append(result.ManifestFile), StringComparer.Ordinal);
        // Only files the previous state recorded are candidates, so anything else in the output
        // folder stays.
        foreach (var stale in previous.Bundles.Values.Select(s => s.File).Concat(previous.OtherFiles))
            if (!keep.Contains(stale) && File.Exists(Path.Combine(outDir, stale)))
            {
                File.Delete(Path.Combine(outDir, stale));
                result.Removed.Add(stale);
                _log.WriteLine($"removed {stale}");
            }

        // If the build stops before this, the old state remains, and a rerun over the same content
        // compiles the changed bundles again.
        state.Save(outDir);
        _log.WriteLine($"{result.Built.Count} built, {result.UpToDate.Count} up to date, manifest {result.ManifestFile}");
        return result;
    }

    /// <summary>
    /// The separator added to both sides keeps "/a/content-out" from counting as inside
    /// "/a/content", while two equal paths do count as inside.
    /// </summary>
    private static bool IsInside(string path, string folder) =>
        (path + Path.DirectorySeparatorChar).StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private ManifestData ResolveDependencies(List<BundleDefinition> bundles,
        Dictionary<string, List<(string Name, string Kind)>> assetsOf,
        Dictionary<string, List<Mention>> mentionsOf, BuildResult result)
    {
        var paths = new ObjectPaths(bundles, assetsOf);
        var manifest = new ManifestData();
        foreach (var b in bundles)
        {
            var deps = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var (path, file, exact, typeName) in mentionsOf[b.Name])
            {
                // A loose mention that does begin with a bundle key is held to the same rule as an
                // exact one: it must resolve, or the build stops.
                if (!exact && paths.BundleOf(path, out _) is null)
                    continue; // not an object path (a node path, a plain text)
                string bundle = paths.Resolve(path, typeName, out string problem) ?? throw new BuildException($"{file}: {problem}");
                if (bundle != b.Name)
                    deps.Add(bundle);
            }
            result.Dependencies[b.Name] = deps.ToList();
            manifest.Dependencies[b.Name + settings.PlatformSuffix] = deps.Select(d => d + settings.PlatformSuffix).ToList();
        }
        return manifest;
    }

    /// <summary>
    /// Hashes names as well as contents, so a rename alone changes the result. The zero characters
    /// mark where a name ends: file "ab" holding "c" and file "a" holding "bc" hash differently.
    /// The order of Files matters, which is why ContentFolder sorts it; "bundle.json" is added
    /// separately because Files leaves it out.
    /// </summary>
    private static string Fingerprint(BundleDefinition b)
    {
        var hash = new XxHash3();
        hash.Append(Encoding.UTF8.GetBytes(ToolVersion));
        hash.Append(File.ReadAllBytes(Path.Combine(b.Folder, BundleDefinition.FileName)));
        foreach (var inner in b.Files)
        {
            hash.Append(Encoding.UTF8.GetBytes("\0" + inner + "\0"));
            using var f = File.OpenRead(Path.Combine(b.Folder, inner));
            hash.Append(f);
        }
        return Convert.ToHexStringLower(hash.GetCurrentHash());
    }

    private void WriteBundle(string outDir, string relative, byte[] plain, bool onlyIfChanged = false)
    {
        // Changes the caller's array in place, so it must not be used as plain data afterwards. It
        // comes before the comparison below because the file on disk is in its final form.
        if (settings.Enciphered)
            XorCipher.Apply(plain, 0, settings.CipherKey);
        string path = Path.Combine(outDir, relative);
        if (onlyIfChanged && File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(plain))
            return;
        AtomicFile.Write(path, plain);
    }
}
