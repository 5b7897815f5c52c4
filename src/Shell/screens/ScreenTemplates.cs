using Qmx.Engine;
using Qmx.Shell.Bundles;

namespace Qmx.Shell.Screens;

/// <summary>Screen templates by resource key, through the front door.</summary>
public static class ScreenTemplates
{
    /// <summary>The template at <paramref name="res"/>, or null when the key holds none.</summary>
    public static TemplateAsset? Load(string res) => Qmx_ResTools_888.Qmx_Load_888(res) as TemplateAsset;

    /// <exception cref="UITemplateException">The key holds no template.</exception>
    public static TemplateAsset Require(string res) => Load(res) ?? throw new UITemplateException(res);
}
