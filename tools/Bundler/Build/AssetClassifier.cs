using System.IO.Enumeration;
using Qmx.Shell.Bundles;

namespace Qmx.Bundler.Build;

/// <summary>
/// Decides what a content file becomes. Double extensions name the special JSON kinds
/// (".skeleton.json", ".sheet.json", ".mat.json", ".anim.json", ".mesh.json"); any other ".json"
/// is a screen template. Scripts and schemas (".lua", ".pb") become text assets named with
/// ".bytes" appended. A bundle can override the kind of files by pattern ("*" matches any characters).
/// </summary>
public static class AssetClassifier
{
    /// <summary>Pseudo-kind: a text asset whose name gets ".bytes" appended.</summary>
    public const string Bytes = "bytes";

    /// <summary>Pseudo-kind: the sprite description of the picture of the same name.</summary>
    public const string SpriteSheet = "sheet";

    /// <summary>Pseudo-kind: a picture (a texture and its sprites).</summary>
    public const string Picture = "picture";

    public const string Ignore = "ignore";

    public static readonly IReadOnlyList<string> OverridableKinds =
    [
        AssetKinds.Template, Picture, AssetKinds.Text, Bytes, AssetKinds.AudioClip, AssetKinds.Font, AssetKinds.Material,
        AssetKinds.Shader, AssetKinds.Mesh, AssetKinds.Skeleton, AssetKinds.AnimationClip, Ignore,
    ];

    private static readonly (string Suffix, string Kind)[] ByExtension =
    [
        (".skeleton.json", AssetKinds.Skeleton),
        (".sheet.json", SpriteSheet),
        (".mat.json", AssetKinds.Material),
        (".anim.json", AssetKinds.AnimationClip),
        (".mesh.json", AssetKinds.Mesh),
        (".json", AssetKinds.Template),
        (".lua", Bytes), (".pb", Bytes),
        (".png", Picture), (".jpg", Picture), (".jpeg", Picture), (".webp", Picture), (".bmp", Picture), (".gif", Picture),
        (".txt", AssetKinds.Text), (".bytes", AssetKinds.Text), (".csv", AssetKinds.Text), (".tsv", AssetKinds.Text),
        (".xml", AssetKinds.Text), (".md", AssetKinds.Text), (".ini", AssetKinds.Text), (".yaml", AssetKinds.Text),
        (".yml", AssetKinds.Text), (".html", AssetKinds.Text), (".proto", AssetKinds.Text),
        (".wav", AssetKinds.AudioClip), (".ogg", AssetKinds.AudioClip), (".mp3", AssetKinds.AudioClip), (".flac", AssetKinds.AudioClip),
        (".ttf", AssetKinds.Font), (".otf", AssetKinds.Font),
        (".shader", AssetKinds.Shader), (".glsl", AssetKinds.Shader), (".vs", AssetKinds.Shader), (".fs", AssetKinds.Shader),
        (".vert", AssetKinds.Shader), (".frag", AssetKinds.Shader),
    ];

    /// <summary>The kind of a file, or a <see cref="BuildException"/> naming it when no kind fits.</summary>
    public static string Classify(BundleDefinition bundle, string innerPath)
    {
        foreach (var (pattern, kind) in bundle.KindOverrides)
            if (FileSystemName.MatchesSimpleExpression(pattern, innerPath, ignoreCase: false))
                return kind;
        foreach (var (suffix, kind) in ByExtension)
            if (innerPath.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
                return kind;
        throw new BuildException($"{Path.Combine(bundle.Folder, innerPath)}: unknown kind of file (no rule for its extension; " +
                                 $"name its kind under \"kinds\" in {BundleDefinition.FileName} or remove it)");
    }

    /// <summary>The asset name of a file of the given kind.</summary>
    public static string AssetName(string innerPath, string kind) =>
        AssetNames.FromInnerPath(innerPath) + (kind == Bytes ? ".bytes" : "");
}
