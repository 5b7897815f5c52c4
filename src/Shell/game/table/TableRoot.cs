using Qmx.Engine;
using Qmx.Shell.Components;

namespace Qmx.Shell.Game;

/// <summary>
/// The root of a world's 3D table scene (the object "3d"), where cards are put, and the counter that
/// makes card names unique.
/// </summary>
public sealed class TableRoot
{
    /// <summary>The table root, set by <see cref="Init"/>.</summary>
    public Transform? Root { get; set; }

    /// <summary>Where plain cards are put. Scripts read and write it directly.</summary>
    public Transform? Cards { get; set; }

    /// <summary>Makes card object names unique; only grows for the life of the world.</summary>
    public int Counter { get; set; }

    public void Init() => Root = SceneObject.Find("3d")?.Transform;

    /// <summary>The table root while it lives, else null.</summary>
    public Transform? Live => SceneObject.IsAlive(Root) ? Root : null;

    public bool IsSet => SceneObject.IsAlive(Root);

    /// <summary>Destroys everything on the table root (at the end of the frame).</summary>
    public void Clear()
    {
        if (SceneObject.IsAlive(Root))
            DestroyChildren(Root!);
    }

    /// <summary>The live table root; a call that needs it fails without it.</summary>
    public Transform Require(string call) =>
        SceneObject.IsAlive(Root) ? Root! : throw new InvalidOperationException($"{call}: the table root is not set (Qmx_Init3D finds the object \"3d\")");

    /// <summary>The texture and material list of the table root.</summary>
    public static SourceImageList ListOf(Transform root) =>
        root.SceneObject.GetComponent<SourceImageList>()
        ?? throw new InvalidOperationException($"the table root \"{root.SceneObject.Name}\" has no texture list");

    public static void DestroyChildren(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
            SceneObject.Destroy(t.GetChild(i).SceneObject);
    }
}
