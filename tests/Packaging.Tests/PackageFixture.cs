/*
 * Builds the Debian package, unpacks it and hands the result to the tests of the "package"
 * collection, for which xUnit makes a single shared fixture. The constructor runs the build
 * script, takes the package's path from its output and extracts it with dpkg-deb under Root, and
 * the path properties point into that tree. Folder is set by its initializer before the
 * constructor body runs, so both steps can write below it.
 */
namespace Qmx.Packaging.Tests;

/// <summary>
/// The hall's Debian package, built once by the README's packaging command into a temporary folder
/// and unpacked into a temporary root, as dpkg would lay it out under "/".
/// </summary>
public sealed class PackageFixture : IDisposable
{
    public const string Version = "1.2.3";

    public PackageFixture()
    {
        var build = Run.Program(Path.Combine(RepositoryRoot, "packaging", "deb", "build-deb.sh"),
            ["--out", Path.Combine(Folder, "out"), "--version", Version], TimeSpan.FromMinutes(20));
        Assert.True(build.ExitCode == 0, "the package did not build:\n" + build.Output);
        // The last line that is not blank is the path: for "done\n/tmp/a.deb\n", TrimEnd drops the
        // final newline and [^1] gives "/tmp/a.deb".
        Deb = build.Output.TrimEnd().Split('\n')[^1].Trim();
        Assert.True(File.Exists(Deb), "the build did not print the package's path:\n" + build.Output);

        var unpack = Run.Program("dpkg-deb", ["-x", Deb, Root], TimeSpan.FromMinutes(2));
        Assert.True(unpack.ExitCode == 0, unpack.Output);
    }

    public string Folder { get; } = Directory.CreateTempSubdirectory("qmx-package-").FullName;
    public string Deb { get; }
    public string Root => Path.Combine(Folder, "root");
    public string InstallFolder => Path.Combine(Root, "opt", "qmx-hall");
    public string Launcher => Path.Combine(Root, "usr", "bin", "qmx-hall");

    public static string RepositoryRoot
    {
        get
        {
            // Parent is null at the file system's root, which ends the climb.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Qmx.slnx")))
                    return dir.FullName;
            throw new DirectoryNotFoundException("Qmx.slnx not found above the tests");
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class PackageCollection : ICollectionFixture<PackageFixture>
{
    public const string Name = "package";
}
