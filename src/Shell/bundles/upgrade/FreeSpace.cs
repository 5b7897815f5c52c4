using Qmx.Engine;

namespace Qmx.Shell.Bundles;

/// <summary>Free bytes on the disk that holds a folder; a test sets <see cref="Probe"/> for its world to stand in for a small disk.</summary>
public static class FreeSpace
{
    /// <summary>The operating system's answer.</summary>
    public static readonly Func<string, long> Default = OfDrive;

    // A world's stand-in, as one of its services.
    internal sealed record Stand(Func<string, long> Probe);

    /// <summary>Answers the free bytes for a folder in the current world; <see cref="Default"/> unless a test stands in.</summary>
    public static Func<string, long> Probe
    {
        get => WorldServices.Current.Get<Stand>()?.Probe ?? Default;
        set => WorldServices.Current.Set(new Stand(value ?? Default));
    }

    public static long Available(string folder) => Probe(folder);

    private static long OfDrive(string folder)
    {
        var dir = new DirectoryInfo(Path.GetFullPath(folder));
        while (dir is not null && !dir.Exists)
            dir = dir.Parent;
        return new DriveInfo((dir ?? new DirectoryInfo(Path.GetPathRoot(Path.GetFullPath(folder))!)).FullName).AvailableFreeSpace;
    }
}
