/*
 * Shows the sprite for the current language number at start and again each time
 * LanguageManager.Language is set, because the component stays registered there from Start until
 * it is destroyed.
 */
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.UI;

namespace Qmx.Shell.Locale;

/// <summary>A picture with a sprite for each language in the template; language number 1 falls back to <see cref="chineseSprite"/>.</summary>
public sealed class ImageEx : Component, IUpdatableLocalization
{
    public Image? uiImage;
    public Sprite? chineseSprite;
    public Sprite? englishSprite;
    public Sprite?[]? languageArray;

    protected override void Start()
    {
        uiImage ??= GetComponent<Image>();
        if (uiImage is null)
            return;
        LanguageManager.RegisterLocalizedComponent(this);
        UpdateLocalization();
    }

    protected override void OnDestroy() => LanguageManager.RemoveLocalizedComponent(this);

    public void UpdateLocalization()
    {
        uiImage ??= GetComponent<Image>();
        if (!SceneObject.IsAlive(uiImage))
            return;
        int n = LanguageManager.Language;
        // Numbers count from 1, so language 2 takes array[1], even if that entry is null.
        if (n > 0 && languageArray is { } array && array.Length >= n)
        {
            uiImage!.Sprite = array[n - 1];
        }
        else
        {
            // The English sprite goes in first for any number and number 1 then overrides it; with
            // neither set, the present sprite stays.
            if (englishSprite is not null)
                uiImage!.Sprite = englishSprite;
            if (n == 1 && chineseSprite is not null)
                uiImage!.Sprite = chineseSprite;
        }
        uiImage!.SetNativeSize();
    }
}
