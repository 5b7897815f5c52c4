using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Templates;

namespace Qmx.Shell.Bundles;

/// <summary>
/// A screen template loaded out of a bundle: parsed once (its asset references resolved through
/// the loaded bundles), instantiated any number of times.
/// </summary>
public sealed class TemplateAsset : Asset
{
    public TemplateAsset(Template template)
    {
        Template = template;
        Name = template.Name;
    }

    public Template Template { get; }

    /// <summary>A new instance under <paramref name="parent"/> (a scene root when null).</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        if (IsDestroyed) throw new InvalidOperationException($"template {Name} was unloaded with its bundle");
        return Template.Instantiate(parent);
    }
}
