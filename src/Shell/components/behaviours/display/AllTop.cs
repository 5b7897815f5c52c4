using Qmx.Engine;

namespace Qmx.Shell.Components;

/// <summary>Keeps its object the last child of its parent (drawn above its siblings), every frame.</summary>
public sealed class AllTop : Component
{
    protected override void Update()
    {
        var parent = Transform.Parent;
        if (parent is null || Transform.SiblingIndex == parent.ChildCount - 1)
            return;
        Transform.SetAsLastSibling();
    }
}
