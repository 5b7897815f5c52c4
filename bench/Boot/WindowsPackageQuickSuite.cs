using System.IO.Compression;
using Qmx.Bench.Harness;

namespace Qmx.Bench.Boot;

/// <summary>
/// What Windows players download and keep, built by packaging/windows/build-windows.sh:
/// windows-installer-mb is the installer's size, windows-installed-mb what the client takes once
/// installed (the portable zip's files unpacked; the installer adds only its own uninstaller).
/// </summary>
public sealed class WindowsPackageQuickSuite : IQuickSuite
{
    public IEnumerable<Figure> Run()
    {
        string folder = Path.Combine(ReleaseProgram.RepositoryRoot, "bench", "bin", "windows-package");
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        string output = ReleaseProgram.RunToEnd(Path.Combine(ReleaseProgram.RepositoryRoot, "packaging", "windows", "build-windows.sh"), TimeSpan.FromMinutes(20), "--out", folder);
        var lines = output.TrimEnd().Split('\n');
        string setup = lines[^2].Trim(), portable = lines[^1].Trim();
        yield return new Figure("windows-installer-mb", new FileInfo(setup).Length / 1e6);
        using var zip = ZipFile.OpenRead(portable);
        yield return new Figure("windows-installed-mb", zip.Entries.Sum(e => e.Length) / 1e6);
    }
}
