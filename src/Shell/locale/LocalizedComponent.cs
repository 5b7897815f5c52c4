using Qmx.Engine;

namespace Qmx.Shell.Locale;

/// <summary>
/// A component that shows something in the current language: it localizes when it is enabled and
/// again each time the language changes while it is enabled.
/// </summary>
public abstract class LocalizedComponent : Component
{
    protected override void OnEnable()
    {
        LanguageManager.OnLocalize += Localize;
        Localize();
    }

    protected override void OnDisable() => LanguageManager.OnLocalize -= Localize;

    /// <summary>Shows the current language's text, picture or skeleton.</summary>
    public abstract void Localize();
}
