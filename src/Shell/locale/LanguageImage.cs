using Qmx.Engine;

namespace Qmx.Shell.Locale;

/// <summary>Shows the sprite of <see cref="path"/> in the current language ("hall/locale/zh/btn.png" becomes ".../en/btn" under English).</summary>
public sealed class LanguageImage : Component
{
    public bool setNativeSize;
    public string path = "";

    protected override void OnEnable()
    {
        LanguageManager.OnLocalize += Localize;
        Localize();
    }

    protected override void OnDisable() => LanguageManager.OnLocalize -= Localize;

    public void Localize()
    {
        if (LocalizedImageTarget.Load(path) is not { } sprite || LocalizedImageTarget.Of(this) is not { } widget)
            return;
        widget.Sprite = sprite;
        if (setNativeSize)
            widget.SetNativeSize();
    }
}
