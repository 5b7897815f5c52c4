using Qmx.Bundler.Build;
using Qmx.Shell.Bundles;

namespace Qmx.Bundler.Check;

/// <summary>One asset a bundle will hold: its name, its kind and the file (inner path) it comes from.</summary>
public sealed record CatalogAsset(string Name, string Kind, string Inner);

/// <summary>
/// The assets a bundle will hold, named as the build names them, read from its files without
/// compiling them (pictures are not decoded; a sprite description gives its sprites' names).
/// </summary>
public static class AssetCatalog
{
    public static List<CatalogAsset> Of(BundleDefinition bundle, ProblemList problems)
    {
        var assets = new List<CatalogAsset>();
        var files = bundle.Files.ToHashSet(StringComparer.Ordinal);
        foreach (var inner in bundle.Files)
        {
            string kind;
            try { kind = AssetClassifier.Classify(bundle, inner); }
            catch (BuildException e) { problems.Add(e); continue; }
            switch (kind)
            {
                case AssetClassifier.Ignore or AssetClassifier.SpriteSheet:
                    break;
                case AssetClassifier.Picture:
                    string texture = AssetClassifier.AssetName(inner, AssetClassifier.Picture);
                    assets.Add(new(texture, AssetKinds.Texture, inner));
                    string sheet = AssetCompiler.SheetPathFor(inner);
                    var names = files.Contains(sheet) ? SpriteNames(Path.Combine(bundle.Folder, sheet), problems) : null;
                    if (names is null)
                        assets.Add(new(texture, AssetKinds.Sprite, inner));
                    else
                        assets.AddRange(names.Select(n => new CatalogAsset(AssetNames.WithoutLastExtension(texture) + "#" + n, AssetKinds.Sprite, inner)));
                    break;
                case AssetClassifier.Bytes:
                    assets.Add(new(AssetClassifier.AssetName(inner, kind), AssetKinds.Text, inner));
                    break;
                default:
                    assets.Add(new(AssetClassifier.AssetName(inner, kind), kind, inner));
                    break;
            }
        }
        return assets;
    }

    // The names of a description's sprites; null when it cuts none (the whole picture is the sprite).
    private static List<string>? SpriteNames(string sheetFile, ProblemList problems)
    {
        JsonTree sheet;
        try { sheet = JsonTree.Parse(File.ReadAllBytes(sheetFile)); }
        catch (JsonTreeException e)
        {
            problems.Add(sheetFile, e.Line, "not valid JSON: " + e.Message);
            return [];
        }
        if (sheet["sprites"] is not { Kind: System.Text.Json.JsonValueKind.Array } sprites)
            return null;
        return sprites.Items.Select(s => s["name"]).Where(n => n is { IsString: true }).Select(n => n!.Text!).ToList();
    }
}
