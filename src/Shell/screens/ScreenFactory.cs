using System.Collections;
using System.Numerics;
using Qmx.Engine;
using Qmx.Shell.Locale.TextRepair;

namespace Qmx.Shell.Screens;

/// <summary>
/// Screens and items from templates: the cached creations (under the root canvas or at the root) and
/// the uncached ones. Every new screen passes the legacy text repair.
/// </summary>
public sealed class ScreenFactory(RootCanvas canvas, ScreenCache cache, LegacyTextRepairService repair)
{
    /// <summary>The screen of <paramref name="res"/> under the root canvas: the cached instance when it is live, else a new one.</summary>
    /// <exception cref="UITemplateException">The template cannot be loaded.</exception>
    public Transform CreateUI(string res, bool zeroSize) => CreateCached(res, zeroSize, underCanvas: true, "CreateUI");

    /// <summary>As <see cref="CreateUI"/>, but a new screen stays a top-level object and a reused one stays where it is.</summary>
    public Transform CreateRootUI(string res, bool zeroSize) => CreateCached(res, zeroSize, underCanvas: false, "CreateRootUI");

    /// <summary>The load step of <see cref="CreateUI"/> as a routine; nothing happens until it runs.</summary>
    public IEnumerator LoadTemplateRoutine(string res, string objName)
    {
        LoadAndCache(res, objName);
        yield break;
    }

    /// <summary>Loads the template and records the new instance in the cache under <paramref name="objName"/>; null without a template.</summary>
    public SceneObject? LoadAndCache(string res, string objName)
    {
        if (ScreenTemplates.Load(res) is not { } template)
            return null;
        var instance = template.Instantiate(null);
        cache.Refill(objName, res, instance);
        return instance;
    }

    /// <summary>An uncached screen from "UI/" + <paramref name="res"/>, under the root canvas with its template's placement.</summary>
    public Transform CreateUIEx(string res)
    {
        var instance = ScreenTemplates.Require("UI/" + res).Instantiate(null);
        instance.Transform.SetParent(canvas.Root, false);
        instance.Name = ScreenCache.ScreenName(res);
        repair.RepairNewScreen(instance.Transform, "CreateUIEx");
        return instance.Transform;
    }

    /// <summary>An uncached item from <paramref name="resPath"/> + <paramref name="templateName"/> under <paramref name="t"/>.</summary>
    public Transform CreateItem(string templateName, string resPath, Transform? t)
    {
        var instance = ScreenTemplates.Require(resPath + templateName).Instantiate(null);
        ScreenPlacement.Place(instance, t, zeroSize: true);
        instance.Name = templateName;
        repair.RepairNewScreen(instance.Transform, "CreateItem");
        return instance.Transform;
    }

    /// <summary>
    /// A list item: <paramref name="res"/> is the template name (its first <paramref name="divIndex"/>
    /// characters) followed by the item count; the list node at <paramref name="parentName"/>/<paramref name="path"/>
    /// is sized for that many items and takes the new item.
    /// </summary>
    public Transform CreateListItem(string res, string parentName, int divIndex, string resPath, string path)
    {
        if (divIndex < 0 || divIndex > res.Length)
            throw new ArgumentOutOfRangeException(nameof(divIndex), divIndex, $"'{res}' has {res.Length} characters");
        string templateName = res[..divIndex], countText = res[divIndex..];
        GridSizing.ParseCount(countText); // a bad count fails before anything is made
        var instance = ScreenTemplates.Require(resPath + templateName).Instantiate(null);
        var list = canvas.Find(parentName + "/" + path);
        if (list is null)
            Log.Warning($"Qmx_CreateItem: no list node '{parentName}/{path}' below the root canvas");
        if (parentName is not ("nnClearing/record_bg" or "sgClearing/record_bg" or "ccClearing/record_bg" or "sgccClearing/record_bg"))
            GridSizing.SizeForRows(list, countText);
        ScreenPlacement.Place(instance, list, zeroSize: true);
        instance.Name = ScreenCache.ScreenName(res);
        repair.RepairNewScreen(instance.Transform, "CreateItemEx");
        return instance.Transform;
    }

    /// <summary>An uncached child of <paramref name="t"/> from the template <paramref name="res"/>; null (and a log line) when it cannot be loaded.</summary>
    public Transform? CreateChild(Transform? t, string res, bool zeroSize)
    {
        if (ScreenTemplates.Load(res) is not { } template)
        {
            Log.Info("can't found res:" + res);
            return null;
        }
        var instance = template.Instantiate(null);
        ScreenPlacement.Place(instance, t, zeroSize);
        instance.Name = ScreenCache.ScreenName(res);
        repair.RepairNewScreen(instance.Transform, "CreateChild");
        return instance.Transform;
    }

    /// <summary>A copy of <paramref name="t"/> as its own child that does not answer clicks or drags.</summary>
    public Transform? CloneUI(Transform? t)
    {
        if (!SceneObject.IsAlive(t))
            return null;
        var copy = SceneObject.Instantiate(t!.SceneObject, t);
        copy.Transform.LocalScale = t.LocalScale;
        copy.Transform.LocalPosition = t.LocalPosition;
        copy.Layer = t.SceneObject.Layer;
        foreach (var typeName in (ReadOnlySpan<string>)["OnClickInt", "OnDragInt"])
            if (copy.GetComponent(typeName) is { } handler)
                handler.Enabled = false;
        repair.RepairNewScreen(copy.Transform, "CloneUI");
        return copy.Transform;
    }

    private Transform CreateCached(string res, bool zeroSize, bool underCanvas, string tag)
    {
        string name = ScreenCache.ScreenName(res);
        SceneObject obj;
        if (cache.TryGetLive(name, out var live))
        {
            obj = live!;
            obj.SetActive(true);
        }
        else
        {
            obj = LoadAndCache(res, name) ?? throw new UITemplateException(res);
        }
        var t = obj.Transform;
        if (underCanvas && t.Parent != canvas.Root)
            t.SetParent(canvas.Root, false);
        // Reopening costs an activation: placement already right is not set again (each set walks the tree).
        if (t.LocalScale != Vector3.One)
            t.LocalScale = Vector3.One;
        if (t.LocalPosition != Vector3.Zero)
            t.LocalPosition = Vector3.Zero;
        if (zeroSize && t is RectTransform rect && rect.SizeDelta != Vector2.Zero)
            rect.SizeDelta = Vector2.Zero;
        obj.Name = name;
        repair.RepairNewScreen(t, tag);
        return t;
    }
}
