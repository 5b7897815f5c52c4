using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.UI;

namespace Qmx.Shell.Locale;

/// <summary>Where a localized sprite goes: the object's image widget, else its circle image widget.</summary>
internal static class LocalizedImageTarget
{
    public static BaseImage? Of(Component component) =>
        (BaseImage?)component.GetComponent<Image>() ?? component.GetComponent<CircleImage>();

    public static Sprite? Load(string path) =>
        LocalizedPath.Localize(path, LanguageManager.LanguageCode, ".png") is { } localized
            ? Bundles.Qmx_ResTools_888.Qmx_LoadLocale_888<Sprite>(localized, typeof(Sprite))
            : null;
}
