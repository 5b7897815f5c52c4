using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Shell.Boot;
using Qmx.Shell.Platform;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Platform;

/// <summary>
/// A user's home of its own for the gallery: a temporary HOME with an XDG pictures folder, so
/// nothing a test saves lands in the real user's pictures. The process's HOME is left alone: the
/// gallery root is a setting, in the configuration the test's world is made with (<see cref="Shell"/>),
/// so tests with homes of their own run side by side.
/// </summary>
public sealed class TemporaryHome : IDisposable
{
    public TemporaryHome()
    {
        Home = Path.Combine(Path.GetTempPath(), "qmx-home-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path.Combine(Home, ".config"));
        File.WriteAllText(Path.Combine(Home, ".config", "user-dirs.dirs"), "# test\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        var env = new Dictionary<string, string?> { ["HOME"] = Home };
        GalleryRoot = GalleryFolder.Pictures(name => env.GetValueOrDefault(name));
    }

    /// <summary>The pictures folder of this home.</summary>
    public string GalleryRoot { get; }

    /// <summary>What a world whose gallery is this home's is made with.</summary>
    public ShellConfiguration Shell => new() { GalleryRoot = GalleryRoot };

    public string Home { get; }

    public string Album => Path.Combine(Home, "Bilder", "Qmx Hall");

    public string[] AlbumFiles => Directory.Exists(Album) ? Directory.GetFiles(Album).Order().ToArray() : [];

    public void Dispose()
    {
        GameStage.TryDelete(Home);
    }

    /// <summary>A picture with a colour gradient, so misplaced pixels show.</summary>
    public static Texture Gradient(int width, int height)
    {
        var t = new Texture(width, height) { Name = "gradient" };
        var p = t.Pixels;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                p[i] = (byte)(x * 255 / width);
                p[i + 1] = (byte)(y * 255 / height);
                p[i + 2] = 160;
                p[i + 3] = 255;
            }
        return t;
    }
}
