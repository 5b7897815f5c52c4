using Qmx.Bundler.Build;
using Qmx.Shell.Bundles;

namespace Qmx.Engine.Raylib.Tests.Support;

/// <summary>A content folder a test writes under its own root and builds with the Bundler into "package/StreamingAssets".</summary>
internal sealed class TestContent(string root)
{
    public string Folder { get; } = Path.Combine(root, "content");
    public string Package { get; } = Path.Combine(root, "package", "StreamingAssets");

    public void Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public void Write(string relative, byte[] bytes)
    {
        string path = Path.Combine(Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Builds the bundles and answers the package folder.</summary>
    public string Build()
    {
        new ContentBuilder(CipherSettings.Default).Build(Folder, Package);
        return Package;
    }
}
