using Qmx.Engine.Templates;

namespace Qmx.Engine;

public sealed partial class SceneObject
{
    /// <summary>A deep copy of <paramref name="original"/> and its children under <paramref name="parent"/> (local values kept).</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) => ObjectCopier.Copy(original, parent);

    /// <summary>One instance of a template under <paramref name="parent"/>.</summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);
}
