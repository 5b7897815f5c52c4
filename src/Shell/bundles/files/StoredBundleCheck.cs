using System.Globalization;
using Qmx.Engine;

namespace Qmx.Shell.Bundles;

/// <summary>
/// Checks the bundles in the writable content folder before the boot reads any: each must open
/// with a good seal. One that does not (a download cut short, a disk error) would hide the good
/// packaged copy on every start, so it is moved out of the content folder into "damaged/" under
/// the data folder, kept there for inspection, and logged; the packaged copy is used instead.
/// </summary>
public static class StoredBundleCheck
{
    public const string DamagedFolderName = "damaged";

    /// <summary>
    /// Moves every damaged bundle (a file ending in <paramref name="suffix"/>) under
    /// <paramref name="contentFolder"/> aside; returns the paths they were moved to. Runs on any
    /// thread: it touches only the files.
    /// </summary>
    public static IReadOnlyList<string> SetAsideDamaged(string contentFolder, string suffix, bool enciphered, uint key)
    {
        var moved = new List<string>();
        if (!Directory.Exists(contentFolder))
            return moved;
        string dataFolder = Path.GetDirectoryName(Path.GetFullPath(contentFolder).TrimEnd(Path.DirectorySeparatorChar))!;
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(contentFolder, "*" + suffix, SearchOption.AllDirectories).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"ABM: cannot look through {contentFolder} ({e.Message})");
            return moved;
        }
        foreach (string file in files)
        {
            if (Problem(file, enciphered, key) is not { } problem)
                continue;
            string relative = Path.GetRelativePath(contentFolder, file);
            string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            string aside = Path.Combine(dataFolder, DamagedFolderName, relative + "." + stamp);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(aside)!);
                File.Move(file, aside, overwrite: true);
                moved.Add(aside);
                Log.Warning($"ABM: the stored bundle {relative} is damaged ({problem}); moved to {aside}, the packaged copy is used");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"ABM: the stored bundle {file} is damaged ({problem}) and cannot be moved aside ({e.Message}); remove it to start from the packaged copy");
            }
        }
        return moved;
    }

    /// <summary>Why the file is no good bundle, or null when it opens with a good seal.</summary>
    public static string? Problem(string file, bool enciphered, uint key)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        try
        {
            ulong? hash = enciphered ? BundleArchive.DecipherAndHash(bytes, key) : null;
            using var archive = BundleArchive.Open(bytes, bytes.Length, hash);
            return null;
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
    }
}
