using System.Diagnostics;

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
        string output = RunToEnd(Path.Combine(ReleaseProgram.RepositoryRoot, "packaging", "deb", "build-deb.sh"), "--out", folder);
        string deb = output.TrimEnd().Split('\n')[^1].Trim();
        string root = Path.Combine(folder, "root");
        RunToEnd("dpkg-deb", "-x", deb, root);
        return new PackagedClient(deb, ReleaseProgram.In(Path.Combine(root, "opt", "qmx-hall"), "Qmx.Client"));
    }

    private static string RunToEnd(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{file} could not be started");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(20)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} took more than 20 minutes");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{file} failed: {(output.Result + error.Result).Trim()}");
        return output.Result;
    }
}
