using System.Globalization;
using System.Numerics;
using Qmx.Engine;
using Qmx.Shell.Components;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.ScriptApi.Game;

// Lookups, faces, colours and small utilities of the objects on the table.
public static partial class Qmx_GameAPI
{
    public static SceneObject? Qmx_FindObj(string path) =>
        SceneObject.IsAlive(t3d) && path is not null ? t3d!.Find(path)?.SceneObject : null;

    public static SceneObject? Qmx_FindObj(SceneObject? obj, string path) =>
        SceneObject.IsAlive(obj) && path is not null ? obj!.Transform.Find(path)?.SceneObject : null;

    public static int Qmx_Getchildcount(Transform? t) => SceneObject.IsAlive(t) ? t!.ChildCount : 0;

    /// <summary>Destroys every child of <paramref name="t"/> (at the end of the frame).</summary>
    public static void Qmx_DeleteMing(Transform? t)
    {
        if (SceneObject.IsAlive(t))
            DestroyChildren(t!);
    }

    /// <summary>Shows child <paramref name="n"/> (0 for the first) and hides all the others; −1 hides them all.</summary>
    public static void Qmx_EnableChildN(SceneObject? obj, int n)
    {
        if (!SceneObject.IsAlive(obj))
            return;
        var t = obj!.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.SetActive(i == n);
    }

    public static void Qmx_ZhuangAni(SceneObject? obj)
    {
        if (!SceneObject.IsAlive(obj))
            return;
        var t = obj!.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.SetActive(true);
    }

    public static void Qmx_AddAngles(SceneObject? obj, Vector3 r)
    {
        if (SceneObject.IsAlive(obj))
            obj!.Transform.LocalEulerAngles += r;
    }

    /// <summary>Shows face <paramref name="n"/> of type <paramref name="type"/> on a tile through its face selector.</summary>
    public static void Qmx_SetPai(SceneObject? obj, int type, int n)
    {
        if (!SceneObject.IsAlive(obj))
            return;
        if (obj!.GetComponent<TestUV>() is { } uv)
            uv.SetPai(type, n);
        else
            Log.Warning($"Qmx_SetPai: \"{obj.Name}\" has no face selector");
    }

    /// <summary>Tints the object's own copy of its renderer's material (others sharing the material keep theirs).</summary>
    public static void Qmx_SetColor(SceneObject? obj, int r, int g, int b)
    {
        if (!SceneObject.IsAlive(obj) || RendererOf(obj!) is not { } renderer)
            return;
        if (renderer.Material is { } own)
            own.Color = Color.FromBytes(Byte(r), Byte(g), Byte(b));
    }

    /// <summary>Gives <paramref name="t"/>'s renderer material <paramref name="matIndex"/> of the table root, showing texture <paramref name="mjIndex"/>.</summary>
    public static void Qmx_SetMaterial(Transform? t, int matIndex, int mjIndex)
    {
        if (!SceneObject.IsAlive(t))
            return;
        var list = RequireList(RequireTable("Qmx_SetMaterial"));
        var material = list.Material(matIndex);
        var texture = list.Item(mjIndex);
        if (RendererOf(t!.SceneObject) is { } renderer)
            renderer.SharedMaterial = material;
        if (material is not null)
            material.MainTexture = texture;
    }

    /// <summary>
    /// Puts face texture <paramref name="index"/> on a group of tiles: "3d" names an object below the
    /// table root (its own texture list decides); a parent containing "Game" names a screen whose
    /// seats "N1".."Nk" hold a "pai_myself" tile each, and the tiles at "base/mjparent" on the table follow.
    /// </summary>
    public static void Qmx_Set3DTexture(string parent, string path, int index)
    {
        if (parent == "3d")
        {
            if (Qmx_FindObj(path) is not { } obj)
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
        var node = Qmx_UIAPI.Qmx_FindCanvasChild(parent + path) ?? Qmx_UIAPI.Qmx_FindCanvasChild(parent + "/Self");
        var root = RequireTable("Qmx_Set3DTexture");
        var face = RequireList(root).Item(index);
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
    public static void Qmx_RubCamera_poker(Transform? t, string name)
    {
        if (!SceneObject.IsAlive(t) || t!.SceneObject.GetComponent<SkinnedMeshRenderer>() is not { } renderer)
            return;
        var texture = t.SceneObject.GetComponent<SourceTextureList>()?.Get(name);
        if (renderer.SharedMaterial is { } material)
            material.MainTexture = texture;
    }

    public static void Qmx_CheckPoker(string pokerstr) => Log.Info(pokerstr ?? "");

    /// <summary>
    /// Reads both card lists (comma-separated integers) and answers 0. An element that is not an
    /// integer is an error; an empty list is allowed.
    /// </summary>
    public static int Qmx_UpdateOutCard(string strCard, string strPreCard)
    {
        ParseCards(strCard, nameof(strCard));
        ParseCards(strPreCard, nameof(strPreCard));
        return 0;
    }

    private static int[] ParseCards(string? text, string name)
    {
        if (string.IsNullOrWhiteSpace(text))
            return [];
        var parts = text.Split(',');
        var cards = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out cards[i]))
                throw new FormatException($"Qmx_UpdateOutCard: {name} element {i} ('{parts[i]}') is not an integer");
        return cards;
    }

    private static byte Byte(int v) => (byte)Math.Clamp(v, 0, 255);
}
