namespace Qmx.ContentArt;

/// <summary>
/// Draws the demo hall's pictures and sounds into a content folder (`ContentArt CONTENT-DIR`), or the
/// application icon at the desktop's sizes into an icon theme tree (`ContentArt --icons DIR [NAME]`),
/// or into one Windows or macOS icon file (`ContentArt --ico FILE`, `ContentArt --icns FILE`).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["--icons", var iconRoot, .. var rest] && rest.Length <= 1)
        {
            string name = rest.Length == 1 ? rest[0] : "qmx-hall";
            int icons = AppIcon.SaveAll(Path.GetFullPath(iconRoot), name);
            Console.WriteLine($"wrote {icons} icons of {name} under {Path.GetFullPath(iconRoot)}");
            return 0;
        }
        if (args is [("--ico" or "--icns") and var kind, var iconFile])
        {
            string path = Path.GetFullPath(iconFile);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, kind == "--ico" ? IconFiles.Ico() : IconFiles.Icns());
            Console.WriteLine($"wrote {path}");
            return 0;
        }
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Qmx.ContentArt CONTENT-DIR | Qmx.ContentArt --icons DIR [NAME] | Qmx.ContentArt --ico FILE | Qmx.ContentArt --icns FILE");
            return 2;
        }
        string root = Path.GetFullPath(args[0]);
        int count = 0;
        foreach (var (path, draw) in Pictures.All().Concat(TablePictures.All()))
        {
            using var bitmap = draw();
            Painter.Save(bitmap, Path.Combine(root, path));
            count++;
        }
        foreach (var (path, draw) in CardPictures.All())
        {
            using var bitmap = draw();
            Painter.Save(bitmap, Path.Combine(root, path));
            count++;
        }
        foreach (var (path, make) in Sounds.All())
        {
            Sounds.SaveWav(make(), Path.Combine(root, path));
            count++;
        }
        Console.WriteLine($"wrote {count} files under {root}");
        return 0;
    }
}
