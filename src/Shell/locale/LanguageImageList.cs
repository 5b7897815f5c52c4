using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.UI;
using Qmx.Shell.Components;

namespace Qmx.Shell.Locale;

/// <summary>
/// Localizes the sprites of the <see cref="ImageList"/> on the same object and keeps showing the
/// same entry: by its position, or by its name with <see cref="setByName"/>.
/// </summary>
public sealed class LanguageImageList : LocalizedComponent
{
    public bool setNativeSize;
    public bool setByName;
    public string[]? itemPaths;

    public override void Localize()
    {
        if (itemPaths is not { Length: > 0 } || GetComponent<ImageList>() is not { } list)
            return;
        var localized = new Sprite?[itemPaths.Length];
        for (int i = 0; i < itemPaths.Length; i++)
            localized[i] = itemPaths[i] is { } p ? LocalizedImageTarget.Load(p) : null;

        var image = GetComponent<Image>();
        var circle = GetComponent<CircleImage>();
        // Names as the list's table knows them ("tab1", not the picture's asset name "tab1.png").
        string shown = ImageList.NameOf(image is not null ? image.Sprite : circle?.Sprite);

        int position = -1;
        if (!setByName && shown.Length > 0)
            position = Array.FindIndex(list.items, s => s is not null && ImageList.NameOf(s) == shown);

        list.refreshItems(localized);

        Sprite? chosen = setByName && shown.Length > 0
            ? list.Get(shown)
            : position >= 0 && position < list.items.Length ? list.items[position] : null;
        if (chosen is null)
            return;

        BaseImage? target = image is { Sprite: not null } ? image : circle is { Sprite: not null } ? circle : null;
        if (target is null)
            return;
        target.Sprite = chosen;
        if (setNativeSize)
            target.SetNativeSize();
    }
}
