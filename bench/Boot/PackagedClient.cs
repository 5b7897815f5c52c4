namespace Qmx.Bench.Boot;

/// <summary>
/// The client as players install it: the Debian package built by packaging/deb/build-deb.sh (a native,
/// self-contained build), unpacked into a folder under bench/bin/package/ the way dpkg lays it out.
/// </summary>
public sealed class PackagedClient
{
    private PackagedClient(string deb, ReleaseProgram program)
    {
        Deb = deb;
        Program = program;
    }

    /// <summary>The package file (what a player downloads).</summary>
    public string Deb { get; }

    /// <summary>The unpacked client under opt/qmx-hall/.</summary>
    public ReleaseProgram Program { get; }

    public static PackagedClient Build()
    {
        string folder = Path.Combine(ReleaseProgram.RepositoryRoot, "bench", "bin", "package");
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        string output = ReleaseProgram.RunToEnd(Path.Combine(ReleaseProgram.RepositoryRoot, "packaging", "deb", "build-deb.sh"), TimeSpan.FromMinutes(20), "--out", folder);
        string deb = output.TrimEnd().Split('\n')[^1].Trim();
        string root = Path.Combine(folder, "root");
        ReleaseProgram.RunToEnd("dpkg-deb", TimeSpan.FromMinutes(2), "-x", deb, root);
        return new PackagedClient(deb, ReleaseProgram.In(Path.Combine(root, "opt", "qmx-hall"), "Qmx.Client"));
    }
}
