using Qmx.TestSupport;

namespace Qmx.Client.Tests.Support;

/// <summary>
/// The demo hall from content/, built once per test run by the real Bundler into a package folder
/// (its StreamingAssets/) that client processes are pointed at with --package.
/// </summary>
public static class DemoPackage
{
    private static readonly Lazy<BundleTestKit> Built = new(() =>
    {
        var kit = new BundleTestKit();
        foreach (var file in Directory.EnumerateFiles(BootFixture.DemoContentFolder, "*", SearchOption.AllDirectories))
            kit.Write(Path.GetRelativePath(BootFixture.DemoContentFolder, file), File.ReadAllBytes(file));
        kit.Build();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => kit.Dispose();
        return kit;
    });

    /// <summary>The package folder: the one holding StreamingAssets/.</summary>
    public static string Folder => Path.GetDirectoryName(Built.Value.Package)!;

    /// <summary>The kit the package was built with (its file names and cipher settings).</summary>
    public static BundleTestKit Kit => Built.Value;
}
