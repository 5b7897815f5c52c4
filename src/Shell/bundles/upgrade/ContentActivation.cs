using System.Runtime.InteropServices;
using Qmx.Engine;

namespace Qmx.Shell.Bundles;

/// <summary>
/// Switches the writable content folder to a new version all at once. The new version is built
/// beside it ("StreamingAssets.next": the current files, linked rather than copied where the disk
/// allows, with the update's files and deletions applied), then a journal file records the decision
/// and two renames swap the folders. Whatever moment the process dies at, <see cref="Recover"/> at
/// the next start leaves either the complete old content (no journal: the half-built version is
/// thrown away) or the complete new content (journal: the swap is finished).
/// </summary>
public sealed class ContentActivation
{
    public const string LogTag = "HotUpgrade:";

    private readonly string _dataFolder;
    private readonly CrashPoints _crashPoints;

    /// <summary>The activation of the content under <paramref name="dataFolder"/>, with the current world's crash points.</summary>
    public ContentActivation(string dataFolder) : this(dataFolder, CrashPoints.Current)
    {
    }

    internal ContentActivation(string dataFolder, CrashPoints crashPoints)
    {
        _dataFolder = dataFolder;
        _crashPoints = crashPoints;
    }

    public string Content => Path.Combine(_dataFolder, ContentLocations.ContentFolderName);
    public string Staged => Content + ".next";
    public string Previous => Content + ".old";
    public string Journal => Content + ".switch";

    /// <summary>
    /// Builds the next content from the current one: <paramref name="files"/> (source file, path under
    /// the content folder) are copied in, <paramref name="deletes"/> (paths under the content folder)
    /// removed. Then switches to it. Returns false, with the current content untouched, when staging fails.
    /// With <paramref name="moveSources"/> the files are moved rather than copied (a download folder
    /// on the same disk that is not needed afterwards).
    /// </summary>
    public bool Apply(IReadOnlyList<(string Source, string Relative)> files, IReadOnlyList<string> deletes, bool moveSources = false)
    {
        try
        {
            DeleteTree(Staged);
            Directory.CreateDirectory(Staged);
            if (Directory.Exists(Content))
                LinkTree(Content, Staged);
            _crashPoints.Reached("staging");
            foreach (var (source, relative) in files)
            {
                string target = ConfinedPath.Resolve(Staged, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                // A new file, never a write into a linked one: the current content keeps its bytes.
                File.Delete(target);
                if (moveSources) File.Move(source, target);
                else File.Copy(source, target);
                Flush(target);
            }
            foreach (var relative in deletes)
            {
                string target = ConfinedPath.Resolve(Staged, relative);
                if (File.Exists(target)) File.Delete(target);
                else if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
            }
            _crashPoints.Reached("staged");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"{LogTag} the new content could not be staged, the current content stays: {e.Message}");
            DeleteTree(Staged);
            return false;
        }
        Switch();
        return true;
    }

    /// <summary>Finishes or discards an update that a previous run left half done.</summary>
    public void Recover()
    {
        try
        {
            if (File.Exists(Journal))
            {
                Log.Warning($"{LogTag} finishing the content switch an earlier run began");
                Switch();
            }
            else if (Directory.Exists(Staged))
            {
                Log.Warning($"{LogTag} discarding a content update an earlier run did not finish staging");
                DeleteTree(Staged);
            }
            if (!Directory.Exists(Content) && Directory.Exists(Previous))
                Directory.Move(Previous, Content);
            DeleteTree(Previous);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{LogTag} the content folder could not be recovered: {e.Message}");
        }
    }

    // The decision is the journal: once it exists the switch is finished, by this run or the next.
    private void Switch()
    {
        if (!File.Exists(Journal))
        {
            File.WriteAllText(Journal, "switch to " + Staged);
            Flush(Journal);
        }
        _crashPoints.Reached("decided");
        if (Directory.Exists(Staged))
        {
            if (Directory.Exists(Content))
            {
                DeleteTree(Previous);
                Directory.Move(Content, Previous);
            }
            _crashPoints.Reached("swapping");
            Directory.Move(Staged, Content);
        }
        File.Delete(Journal);
        _crashPoints.Reached("switched");
        DeleteTree(Previous);
        Log.Info($"{LogTag} content switched to the new version");
    }

    private static void LinkTree(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            if (new FileInfo(file).LinkTarget is not null)
                continue; // links stay out of content
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            if (!HardLink(file, target))
                File.Copy(file, target);
        }
    }

    // A hard link where the system offers one; false (and a plain copy by the caller) otherwise.
    private static bool HardLink(string existing, string link)
    {
        if (OperatingSystem.IsWindows() || !s_canLink)
            return false;
        try
        {
            return link_(existing, link) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_canLink = false;
            return false;
        }
    }

    // Whether the C library offers link(): a fact of the machine, learnt once for the whole process.
    private static volatile bool s_canLink = true;

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int link_(string oldpath, string newpath);

    private static void Flush(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        stream.Flush(flushToDisk: true);
    }

    private static void DeleteTree(string path)
    {
        if (Directory.Exists(path))
            Directory.Delete(path, recursive: true);
    }
}
