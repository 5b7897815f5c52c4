using Qmx.Engine;
using Qmx.Engine.Assets;

namespace Qmx.Shell.Components;

/// <summary>
/// The table root's materials and face textures by index, filled in the template: the tile face
/// styles are indices into <see cref="items"/>, the tile materials indices into <see cref="mats"/>.
/// </summary>
public sealed class SourceImageList : Component
{
    public Material?[] mats = [];
    public Texture?[] items = [];

    /// <summary>
    /// The texture at <paramref name="index"/>, which the list's first material takes on as well (so
    /// everything drawn with that material follows the chosen face). A bad index is an error.
    /// </summary>
    public Texture? GetTexture(int index)
    {
        if ((uint)index >= (uint)items.Length)
            throw new IndexOutOfRangeException($"\"{SceneObject.Name}\" has {items.Length} textures, no texture {index}");
        var texture = items[index];
        if (mats.Length > 0 && mats[0] is { } first)
            first.MainTexture = texture;
        return texture;
    }

    /// <summary>The texture at <paramref name="index"/>; a bad index is an error.</summary>
    public Texture? Item(int index) =>
        (uint)index < (uint)items.Length ? items[index]
            : throw new IndexOutOfRangeException($"\"{SceneObject.Name}\" has {items.Length} textures, no texture {index}");

    /// <summary>The material at <paramref name="index"/>; a bad index is an error.</summary>
    public Material? Material(int index) =>
        (uint)index < (uint)mats.Length ? mats[index]
            : throw new IndexOutOfRangeException($"\"{SceneObject.Name}\" has {mats.Length} materials, no material {index}");
}
