using System.Globalization;
using System.Numerics;
using Qmx.Engine;
using Qmx.Shell.Bundles;

namespace Qmx.Shell.Game;

/// <summary>
/// Makes the objects of a table from templates loaded by key: tiles on the table root showing the
/// chosen face style, cards and their parents. A key that loads no template is an error.
/// </summary>
public static class TableObjectFactory
{
    /// <summary>The preference holding the tile face style, an index into the table root's textures.</summary>
    public const string TileStyleKey = "mjType";

    /// <summary>A tile on the table root at <paramref name="pos"/>, its material showing the chosen face style.</summary>
    public static SceneObject Tile(TableRoot table, string path, string res, Vector3 pos)
    {
        var root = table.Require("Qmx_Create3D");
        var obj = Instantiate(path, res, root);
        obj.Transform.LocalPosition = pos;
        ShowTileStyle(obj, root, required: true);
        obj.Name = res;
        return obj;
    }

    /// <summary>An object on the table root at its origin.</summary>
    public static SceneObject OnTable(TableRoot table, string path, string res)
    {
        var obj = Instantiate(path, res, table.Require("Qmx_Create3D"));
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Name = res;
        return obj;
    }

    /// <summary>An object under <paramref name="t"/> at its origin, in its layer, showing the face style when it has a mesh renderer.</summary>
    public static SceneObject StyledUnder(TableRoot table, string path, string res, Transform? t)
    {
        var obj = Under(path, res, t);
        if (TableObjects.RendererOf(obj) is not null)
            ShowTileStyle(obj, table.Require("Qmx_Create3DEx"), required: true);
        return obj;
    }

    /// <summary>An object under <paramref name="t"/> (when it lives) at its origin, at unit scale, in its layer.</summary>
    public static SceneObject Under(string path, string res, Transform? t)
    {
        var parent = SceneObject.IsAlive(t) ? t : null;
        var obj = Instantiate(path, res, parent);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        obj.Name = res;
        if (parent is not null)
            GiveLayer(obj, parent.SceneObject.Layer);
        return obj;
    }

    /// <summary>A card where the table puts cards.</summary>
    public static SceneObject Card(TableRoot table, string path, string res)
    {
        var obj = Instantiate(path, res, SceneObject.IsAlive(table.Cards) ? table.Cards : null);
        obj.Name = res;
        return obj;
    }

    /// <summary>A card under <paramref name="t"/>, sized and named by what it is (see <see cref="CardPlacement"/>).</summary>
    public static SceneObject PlacedCard(TableRoot table, string path, string res, Transform? t, bool ischucard, bool isming)
    {
        int counter = ++table.Counter;
        var parent = SceneObject.IsAlive(t) ? t : null;
        var obj = Instantiate(path, res, parent);
        var (scale, counted) = CardPlacement(res, ischucard, isming);
        var tr = obj.Transform;
        if (scale is { } s)
        {
            tr.LocalScale = s;
            tr.LocalPosition = Vector3.Zero;
        }
        else
        {
            tr.LocalScale = Vector3.One; // the last row keeps the position it was made with
        }
        obj.Name = counted ? res + counter.ToString(CultureInfo.InvariantCulture) : res;
        if (parent is not null)
            GiveLayer(obj, parent.SceneObject.Layer);
        return obj;
    }

    /// <summary>
    /// How a card made by <see cref="PlacedCard"/> is sized and named: a played card
    /// (<paramref name="ischucard"/>) at half size with the counter in its name, a shown one
    /// (<paramref name="isming"/>) at 0.6, some templates at sizes of their own; any other at full
    /// size with the counter, its position left as made (null scale).
    /// </summary>
    public static (Vector3? Scale, bool Counted) CardPlacement(string res, bool ischucard, bool isming)
    {
        if (ischucard) return (new Vector3(0.5f, 0.5f, 1), true);
        if (isming) return (new Vector3(0.6f, 0.6f, 1), false);
        return res switch
        {
            "Pai_Other_Sk" => (new Vector3(0.4f, 0.4f, 1), false),
            "Pai_Other_Sft" => (Vector3.One, false),
            "Pai_King_Sft" or "Pai_Num_Sft" or "Pai_King_Wl" or "Pai_Num_Wl" or "Pai_Other_Wl" => (new Vector3(0.7f, 0.7f, 0.7f), false),
            _ => (null, true),
        };
    }

    private static SceneObject Instantiate(string path, string res, Transform? parent)
    {
        string key = (path ?? "") + (res ?? "");
        if (Qmx_ResTools_888.Qmx_Load_888(key) is not TemplateAsset template)
            throw new GameTemplateException(key);
        var obj = template.Instantiate(null);
        if (parent is not null)
            obj.Transform.SetParent(parent, false);
        return obj;
    }

    private static void GiveLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
            obj.Transform.GetChild(i).SceneObject.Layer = layer;
    }

    /// <summary>The face style of the "mjType" preference on the shared material of the object's mesh renderer.</summary>
    private static void ShowTileStyle(SceneObject obj, Transform root, bool required)
    {
        Engine.Assets.Texture? texture;
        try { texture = TableRoot.ListOf(root).Item(StoredPreferences.LoadInt(GameWorldState.RunningWorld.Prefs, TileStyleKey, 0)); }
        catch
        {
            SceneObject.DestroyImmediate(obj); // a failed call leaves nothing half made on the table
            throw;
        }
        if (TableObjects.RendererOf(obj)?.SharedMaterial is { } material)
            material.MainTexture = texture;
        else if (required)
            Log.Warning($"\"{obj.Name}\" has no mesh renderer with a material to show the tile face style on");
    }
}
