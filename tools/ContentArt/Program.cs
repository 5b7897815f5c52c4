namespace Qmx.ContentArt;

/// <summary>Draws the demo hall's pictures and sounds into a content folder: `ContentArt OUT-CONTENT-DIR`.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Qmx.ContentArt CONTENT-DIR");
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
        foreach (var (path, make) in Sounds.All())
        {
            Sounds.SaveWav(make(), Path.Combine(root, path));
            count++;
        }
        Console.WriteLine($"wrote {count} files under {root}");
        return 0;
    }
}
