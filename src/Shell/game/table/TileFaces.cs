using System.Globalization;
using Qmx.Engine;
using Qmx.Shell.Components;

namespace Qmx.Shell.Game;

/// <summary>The materials and face textures of tiles and cards, taken from the lists on the table root and the objects.</summary>
public static class TileFaces
{
    /// <summary>Gives <paramref name="t"/>'s renderer material <paramref name="matIndex"/> of the table root, showing texture <paramref name="mjIndex"/>.</summary>
    public static void SetMaterial(TableRoot table, Transform? t, int matIndex, int mjIndex)
    {
        if (!SceneObject.IsAlive(t))
            return;
        var list = TableRoot.ListOf(table.Require("Qmx_SetMaterial"));
        var material = list.Material(matIndex);
        var texture = list.Item(mjIndex);
        if (TableObjects.RendererOf(t!.SceneObject) is { } renderer)
            renderer.SharedMaterial = material;
        if (material is not null)
            material.MainTexture = texture;
    }

    /// <summary>
    /// Puts face texture <paramref name="index"/> on a group of tiles: "3d" names an object below the
    /// table root (its own texture list decides); a parent containing "Game" names a screen (found by
    /// <paramref name="findCanvasChild"/>) whose seats "N1".."Nk" hold a "pai_myself" tile each, and
    /// the tiles at "base/mjparent" on the table follow.
    /// </summary>
    public static void SetGroupTexture(TableRoot table, string parent, string path, int index, Func<string, Transform?> findCanvasChild)
    {
        if (parent == "3d")
        {
            if (TableObjects.Find(table, path) is not { } obj)
                return;
            var list = obj.GetComponent<SourceImageList>()
                ?? throw new InvalidOperationException($"Qmx_Set3DTexture: \"{obj.Name}\" has no texture list");
            var texture = list.GetTexture(index);
            if (obj.GetComponent<SkinnedMeshRenderer>() is { SharedMaterial: { } skinned })
                skinned.MainTexture = texture;
            return;
        }
        if (parent is null || !parent.Contains("Game", StringComparison.Ordinal))
        {
            Log.Info("not found parent!");
            return;
        }
        var node = findCanvasChild(parent + path) ?? findCanvasChild(parent + "/Self");
        var root = table.Require("Qmx_Set3DTexture");
        var face = TableRoot.ListOf(root).Item(index);
        if (node is not null)
        {
            for (int i = 1; i <= node.ChildCount; i++)
                if (node.Find("N" + i.ToString(CultureInfo.InvariantCulture) + "/pai_myself") is { } tile
                    && tile.SceneObject.GetComponent<MeshRenderer>() is { SharedMaterial: { } m })
                    m.MainTexture = face;
        }
        if (root.Find("base/mjparent") is { } row)
        {
            for (int i = 0; i < row.ChildCount; i++)
            {
                var child = row.GetChild(i);
                if (child.SceneObject.Name == "pai" && child.SceneObject.GetComponent<MeshRenderer>() is { SharedMaterial: { } m })
                    m.MainTexture = face;
            }
        }
    }

    /// <summary>The card face named <paramref name="name"/> of <paramref name="t"/>'s named texture list on its skinned mesh's material.</summary>
    public static void ShowCardFace(Transform? t, string name)
    {
        if (!SceneObject.IsAlive(t) || t!.SceneObject.GetComponent<SkinnedMeshRenderer>() is not { } renderer)
            return;
        var texture = t.SceneObject.GetComponent<SourceTextureList>()?.Get(name);
        if (renderer.SharedMaterial is { } material)
            material.MainTexture = texture;
    }
}
