using Qmx.Engine.Assets;

namespace Qmx.Engine.Templates;

/// <summary>A template as a loadable asset: what a bundle gives for a screen template's object path.</summary>
public sealed class TemplateAsset : Asset
{
    public TemplateAsset(Template template)
    {
        Template = template ?? throw new ArgumentNullException(nameof(template));
        Name = template.Name;
    }

    public Template Template { get; }

    public SceneObject Instantiate(Transform? parent = null) => Template.Instantiate(parent);
}
