namespace Qmx.Packaging.Tests;

/// <summary>
/// The hall's Windows installer and portable zip, built once by the README's Windows command into a
/// temporary folder, and a Wine machine on which the installer has run silently.
/// </summary>
public sealed class WindowsBuildFixture : IDisposable
{
    public const string Version = "1.2.3";

    public WindowsBuildFixture()
    {
        var build = Run.Program(Path.Combine(PackageFixture.RepositoryRoot, "packaging", "windows", "build-windows.sh"),
            ["--out", Path.Combine(Folder, "out"), "--version", Version], TimeSpan.FromMinutes(20));
        Assert.True(build.ExitCode == 0, "the Windows build failed:\n" + build.Output);
        var lines = build.Output.TrimEnd().Split('\n');
        Setup = lines[^2].Trim();
        Portable = lines[^1].Trim();
        Assert.True(File.Exists(Setup) && File.Exists(Portable), "the build did not print the installer's and the zip's paths:\n" + build.Output);
        Assert.EndsWith($"qmx-hall-{Version}-setup.exe", Setup);
        Assert.EndsWith($"qmx-hall-{Version}-win-x64.zip", Portable);

        Machine = new WineMachine();
        Install(Machine);
    }

    public string Folder { get; } = Directory.CreateTempSubdirectory("qmx-windows-").FullName;
    public string Setup { get; }
    public string Portable { get; }
    public WineMachine Machine { get; }

    /// <summary>Runs the installer silently (/S), as a player's script or a deployment tool would.</summary>
    public void Install(WineMachine machine)
    {
        var install = machine.Wine(Setup, ["/S"]);
        machine.WaitForAll();
        Assert.True(install.ExitCode == 0, "the silent install failed:\n" + install.Output);
    }

    public void Dispose()
    {
        Machine.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class WindowsBuildCollection : ICollectionFixture<WindowsBuildFixture>
{
    public const string Name = "windows build";
}
