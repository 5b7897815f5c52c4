using Qmx.Engine;
using Qmx.Engine.Skeleton;

namespace Qmx.Shell.Locale;

/// <summary>
/// Gives the canvas skeleton on the same object the data of <see cref="path"/> in the current language
/// ("hall/locale/zh/win.skeleton.asset" becomes the asset "win.skeleton" of "hallen" under English).
/// </summary>
public sealed class LanguageSkeleton : LocalizedComponent
{
    public const string Extension = ".asset";

    public string path = "";

    public override void Localize()
    {
        if (GetComponent<CanvasSkeleton>() is not { } graphic)
            return;
        if (LocalizedPath.Localize(path, LanguageManager.LanguageCode, Extension) is not { } localized
            || Bundles.Qmx_ResTools_888.Qmx_LoadLocale_888<SkeletonData>(localized, typeof(SkeletonData)) is not { } data)
            return;
        if (ReferenceEquals(data, graphic.SkeletonData))
            return;
        graphic.SkeletonData = data;
        // A fresh skeleton in the setup pose, playing the widget's starting animation again.
        graphic.Initialize();
    }
}
