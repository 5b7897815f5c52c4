using Qmx.Engine;

namespace Qmx.Shell.Locale;

/// <summary>Shows the sprite of <see cref="path"/> in the current language ("hall/locale/zh/btn.png" becomes ".../en/btn" under English).</summary>
public sealed class LanguageImage : LocalizedComponent
{
    public bool setNativeSize;
    public string path = "";

    public override void Localize()
    {
        if (LocalizedImageTarget.Load(path) is not { } sprite || LocalizedImageTarget.Of(this) is not { } widget)
            return;
        widget.Sprite = sprite;
        if (setNativeSize)
            widget.SetNativeSize();
    }
}
