using Qmx.Engine;
using Qmx.Scripting;

namespace Qmx.Shell.Bundles;

/// <summary>
/// Hot upgrade for the scripts: marker files, the analysis of an upgrade guide against the content
/// already present, checksums, and copying downloaded files into the writable content directory.
/// Paths are relative to the persistent data directory (or its "StreamingAssets") and may not leave it.
/// Downloaded files that the last analysed guide lists are moved in only when their size and SHA-1
/// match it, and an update lands all at once (see <see cref="ContentActivation"/>).
/// </summary>
[ScriptFacing]
public static class Qmx_HotUpgradeAPI
{
    public static void Qmx_InitHallGuide(string version) =>
        CreateMarker(Path.Combine(ContentLocations.ContentFolderName, GuideAnalysis.VersionMarkers), version);

    public static void Qmx_InitGuide(string guide) => CreateMarker(ContentLocations.ContentFolderName, guide);

    public static bool Qmx_IsGuideExists(string guide) =>
        ConfinedPath.TryResolve(ContentLocations.WritableContentPath, guide) is { } marker && File.Exists(marker);

    public static void Qmx_CreateDirectory(string dir)
    {
        if (Resolve(ContentLocations.PersistentDataPath, dir, "directory") is { } full)
            Directory.CreateDirectory(full);
    }

    public static void Qmx_DeleteDirectory(string dir)
    {
        if (Resolve(ContentLocations.PersistentDataPath, dir, "directory") is { } full && full != Path.GetFullPath(ContentLocations.PersistentDataPath) && Directory.Exists(full))
            Directory.Delete(full, recursive: true);
    }

    public static bool Qmx_GetEnabled(string type) => true;

    /// <summary>
    /// Compares the guide with the content in <paramref name="checkDir"/> (under the writable content
    /// directory, then the package) and answers the JSON of what to download; "{}" on any failure.
    /// With an update key in the settings the guide's signature is checked first. A guide that names a
    /// place outside the compared folder, a size no content file has, or work that could never come to
    /// rest, or that is older than the installed version, is refused whole.
    /// </summary>
    public static string Qmx_Analyse(string guide, string checkDir) => Deliver(new GuideAnalysis(guide, checkDir, LastGuide).Run());

    /// <summary>
    /// As <see cref="Qmx_Analyse"/>, read and compared off the main thread (a large guide hashes many
    /// files); the JSON reaches the script function <paramref name="func"/> on the main thread.
    /// </summary>
    public static void Qmx_AnalyseAsync(string guide, string checkDir, string func)
    {
        var world = World.Current;
        var analysis = new GuideAnalysis(guide, checkDir, LastGuide);
        _ = Task.Run(() =>
        {
            var outcome = analysis.Run();
            void Hand() => ScriptCallbacks.Call(func, Deliver(outcome));
            if (world is null) Hand();
            else world.MainThread.Post(Hand);
        });
    }

    private static string Deliver(GuideAnalysis.Outcome outcome)
    {
        LastGuide = outcome.Guide;
        outcome.Report();
        return outcome.Json;
    }

    /// <summary>The largest upgrade guide the settings take, in bytes (for the guide's download).</summary>
    public static long Qmx_GetMaxGuideSize() => UpgradeSettings.Current.MaxGuideBytes;

    /// <summary>Seconds after which an update still on its way lets the player start on the installed content.</summary>
    public static double Qmx_GetPlayNowSeconds() => UpgradeSettings.Current.PlayNowAfter.TotalSeconds;

    /// <summary>The largest content file a guide may name; anything bigger is a hostile or broken guide.</summary>
    public const long MaxFileBytes = 2L << 30;

    /// <summary>
    /// The current world's last guide analysed without a fault (null after a refusal, or a guide with no
    /// files once an update of this start landed); downloads and activation are checked against it.
    /// </summary>
    public static AnalysedGuide? LastGuide
    {
        get => WorldServices.Current.Get<AnalysedGuide>();
        private set => WorldServices.Current.Set<AnalysedGuide>(value);
    }

    /// <summary>SHA-1 of a file (packed files through the native side), or the empty text.</summary>
    public static string Qmx_GetSHA1(string path) => PackageFiles.Sha1(path);

    /// <summary>
    /// Moves the downloaded tree into the writable content directory, replacing files of the same name.
    /// Every file the analysed guide lists must have the guide's size and SHA-1, or nothing is moved;
    /// the new content is switched in at once, so an interrupted move never leaves a mixture of
    /// versions where the bundle manager looks first. Returns 0.
    /// </summary>
    public static int Qmx_MoveAllImproveToPersistent(string dlTempDir, string targetDir)
    {
        MoveIn(dlTempDir, targetDir, withDeletes: false);
        return 0;
    }

    /// <summary>
    /// As <see cref="Qmx_MoveAllImproveToPersistent"/>, and also removes the analysed guide's delete
    /// items in the same switch: the whole update lands at once. The downloaded files are moved in, not
    /// copied; an update that only removes files has no download directory. The guide's version is
    /// marked installed with it. One update lands per start of the client. Returns 0 when it landed,
    /// -1 when not.
    /// </summary>
    public static int Qmx_ApplyUpgrade(string dlTempDir, string targetDir)
    {
        if (LastGuide?.LandedThisStart == true)
        {
            Log.Warning("HotUpgrade: an update already landed in this start; the next one waits for the next start");
            return -1;
        }
        return MoveIn(dlTempDir, targetDir, withDeletes: true) == 0 ? 0 : -1;
    }

    /// <summary>How many bytes are missing on the data folder's disk for a download of <paramref name="bytes"/>; 0 when it fits.</summary>
    public static long Qmx_CheckFreeSpace(long bytes)
    {
        long free = FreeSpace.Available(ContentLocations.PersistentDataPath);
        // The download lands beside the content, then the new content is staged: room for it twice, plus a margin.
        long needed = bytes * 2 + FreeSpaceMargin;
        long missing = Math.Max(0, needed - free);
        if (missing > 0)
            Log.Warning($"HotUpgrade: not enough free space for the update: {needed} bytes needed, {free} free, {missing} missing");
        return missing;
    }

    /// <summary>Bytes kept free beyond what an update needs.</summary>
    public const long FreeSpaceMargin = 16L << 20;

    /// <summary>The address of the upgrade guide from the settings; empty when the client checks for no update.</summary>
    public static string Qmx_GetUpdateUrl() => UpgradeSettings.Current.GuideUrl;

    private static int MoveIn(string dlTempDir, string targetDir, bool withDeletes)
    {
        var source = Resolve(ContentLocations.PersistentDataPath, dlTempDir, "download directory");
        var target = Resolve(ContentLocations.WritableContentPath, targetDir, "target directory");
        // An update that only removes files downloads nothing: its deletes still land.
        if (source is null || target is null || (!Directory.Exists(source) && !withDeletes))
            return 1;
        var guide = LastGuide is { } g && g.Folder == target ? g : null;
        var files = new List<(string Source, string Relative)>();
        string content = ContentLocations.WritableContentPath;
        var downloaded = Directory.Exists(source) ? Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories) : [];
        foreach (var file in downloaded)
        {
            if (new FileInfo(file).LinkTarget is not null || InLinkedFolder(source, file))
            {
                Log.Warning($"HotUpgrade: skipped the link {file}");
                continue;
            }
            string relative = Path.GetRelativePath(source, file).Replace('\\', '/');
            if (guide is not null && guide.Files.TryGetValue(relative, out var expected) && Mismatch(file, expected) is { } why)
            {
                Log.Error($"HotUpgrade: {relative} does not match its guide ({why}); nothing of the update is moved in");
                return 1;
            }
            files.Add((file, Path.GetRelativePath(content, Path.Combine(target, relative))));
        }
        var deletes = withDeletes && guide is not null
            ? guide.Deletes.Select(d => Path.GetRelativePath(content, Path.Combine(target, d))).ToList()
            : [];
        string? marker = null;
        if (withDeletes && guide?.Version is { } version)
        {
            // The version marker lands in the same switch as the content it names.
            marker = Path.Combine(ContentLocations.PersistentDataPath, $".version-{Guid.NewGuid():N}");
            File.Create(marker).Dispose();
            files.Add((marker, Path.Combine(GuideAnalysis.VersionMarkers, version)));
        }
        // An applied update consumes its downloads (moved, not copied); a plain move-in leaves them in place.
        bool landed = new ContentActivation(ContentLocations.PersistentDataPath).Apply(files, deletes, moveSources: withDeletes);
        if (marker is not null && File.Exists(marker))
            File.Delete(marker);
        if (landed && withDeletes)
            LastGuide = guide?.Landed() ?? AnalysedGuide.AfterLanding();
        return landed ? 0 : 1;
    }

    private static string? Mismatch(string file, GuideFile expected)
    {
        long size = new FileInfo(file).Length;
        if (size != expected.Size)
            return $"{size} bytes, expected {expected.Size}";
        string actual = PackageFiles.Sha1(file);
        return actual == expected.Sha1 ? null : $"SHA-1 {actual}, expected {expected.Sha1}";
    }

    private static bool InLinkedFolder(string root, string file)
    {
        for (var dir = new FileInfo(file).Directory; dir is not null && dir.FullName.Length > root.Length; dir = dir.Parent)
            if (dir.LinkTarget is not null)
                return true;
        return false;
    }

    private static void CreateMarker(string folder, string name)
    {
        string root = Path.Combine(ContentLocations.PersistentDataPath, folder);
        if (Resolve(root, name, "marker") is not { } marker || File.Exists(marker))
            return;
        Directory.CreateDirectory(Path.GetDirectoryName(marker)!);
        File.Create(marker).Dispose();
    }

    private static string? Resolve(string root, string relative, string what)
    {
        var full = ConfinedPath.TryResolve(root, relative);
        if (full is null)
            FileErrors.LogRefused($"the {what}", relative, root);
        return full;
    }
}
