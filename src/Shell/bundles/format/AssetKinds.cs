/*
 * Names the asset kinds as strings stored in the bundle index; BundleIndex.Parse checks each
 * asset's kind through IsKnown and rejects the whole index on a miss.
 */
namespace Qmx.Shell.Bundles;

/// <summary>The kinds of asset a bundle index records.</summary>
public static class AssetKinds
{
    public const string Template = "template";
    public const string Texture = "texture";
    public const string Sprite = "sprite";
    public const string Text = "text";
    public const string AudioClip = "audio";
    public const string Font = "font";
    public const string Material = "material";
    public const string Shader = "shader";
    public const string Mesh = "mesh";
    public const string Skeleton = "skeleton";
    public const string AnimationClip = "animation";
    public const string Manifest = "manifest";

    /// <summary>
    /// A new constant must be added here too, or Parse throws InvalidDataException for an index
    /// using it.
    /// </summary>
    public static readonly IReadOnlyList<string> All =
        [Template, Texture, Sprite, Text, AudioClip, Font, Material, Shader, Mesh, Skeleton, AnimationClip, Manifest];

    /// <summary>
    /// Matches exactly, including case: "texture" is known, "Texture" is not.
    /// </summary>
    public static bool IsKnown(string kind) => All.Contains(kind);
}
