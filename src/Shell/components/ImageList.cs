using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Templates;

namespace Qmx.Shell.Components;

/// <summary>
/// A list of sprites set in the template (<see cref="items"/>, entries may be empty) with a name table
/// built from the non-empty ones, so that screens switch pictures by index or by name.
/// </summary>
public sealed class ImageList : Component
{
    /// <summary>The sprites in template order.</summary>
    public Sprite?[] items = [];

    /// <summary>Sprite by name, built on creation and on <see cref="refreshItems"/>; null until then.</summary>
    [NotCopied]
    public Dictionary<string, Sprite>? table;

    protected override void Awake() => BuildTable();

    /// <summary>The sprite of that name, or null when the table is missing or lacks the name.</summary>
    public Sprite? Get(string? name) =>
        name is not null && table is not null && table.TryGetValue(name, out var sprite) ? sprite : null;

    /// <summary>
    /// Replaces items by the non-empty entries of <paramref name="newItems"/> at the positions both lists
    /// have, then rebuilds the table when there is one.
    /// </summary>
    public void refreshItems(Sprite?[]? newItems)
    {
        if (newItems is not null)
        {
            int n = Math.Min(items.Length, newItems.Length);
            for (int i = 0; i < n; i++)
                if (newItems[i] is { } sprite)
                    items[i] = sprite;
        }
        if (table is not null)
            BuildTable();
    }

    /// <summary>Item <paramref name="index"/>; an index outside the list is an error of the caller.</summary>
    public Sprite? At(int index)
    {
        if ((uint)index >= (uint)items.Length)
            throw new IndexOutOfRangeException($"ImageList '{SceneObject.Name}' has {items.Length} items; index {index} is outside it");
        return items[index];
    }

    private void BuildTable()
    {
        table ??= new Dictionary<string, Sprite>(items.Length, StringComparer.Ordinal);
        table.Clear();
        foreach (var sprite in items)
            if (sprite is not null)
                table[NameOf(sprite)] = sprite; // names are unique within a list; a repeat keeps the later one
    }

    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg", ".webp", ".bmp", ".gif"];

    /// <summary>
    /// The name screens use for a sprite: its own name without the folders of its bundle path ("cards#A"
    /// is "A") and, for a whole picture, without the picture's extension ("icons#star.png" is "star"). "" for none.
    /// </summary>
    public static string NameOf(Sprite? sprite)
    {
        if (sprite is null)
            return "";
        string name = sprite.Name;
        name = name[(name.LastIndexOfAny(['#', '/']) + 1)..];
        foreach (var ext in PictureExtensions)
            if (name.EndsWith(ext, StringComparison.OrdinalIgnoreCase))
                return name[..^ext.Length];
        return name;
    }
}
