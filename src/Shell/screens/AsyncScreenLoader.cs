using System.Collections;
using System.Numerics;
using System.Text.Json;
using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Bundles;
using Qmx.Shell.Locale.TextRepair;

namespace Qmx.Shell.Screens;

/// <summary>
/// Asynchronous screen creation: the template loads in the background and the scripts hear "complete"
/// or "exception" through the notifier function. The size delta is always zeroed on this path.
/// </summary>
public sealed class AsyncScreenLoader(RootCanvas canvas, ScreenCache cache, LegacyTextRepairService repair, UIRoutineRunner routines)
{
    /// <summary>Script function that receives the creation notices; "" for none.</summary>
    public string NotifierFunction { get; set; } = "";

    /// <summary>
    /// Starts creating the screen of <paramref name="res"/>. A screen that is live in the cache completes
    /// within the call; otherwise the completion or failure notice comes in a later frame. Returns 0, as the scripts expect.
    /// </summary>
    public int Start(string res, object? param)
    {
        var start = DateTime.Now;
        if (cache.TryGetLive(ScreenCache.ScreenName(res), out _))
            Complete(res, null, param, start);
        else
            routines.Start(Load(res, param, start));
        return 0;
    }

    private IEnumerator Load(string res, object? param, DateTime start)
    {
        string message = "Get asset loader fail.";
        var request = Qmx_AssetBundlesManage._instance?.Qmx_GetAssetRequest(res, out message);
        if (request is null)
        {
            NotifyException(res, message, param);
            yield break;
        }
        while (!request.IsDone)
            yield return new WaitSeconds(0.01);
        if (request.asset is TemplateAsset template)
            Complete(res, template, param, start);
        else
            NotifyException(res, "Asset not found in bundles file.", param);
    }

    // A live entry is reused unchanged, so two requests in flight for one name give one instance.
    private void Complete(string path, TemplateAsset? template, object? param, DateTime start)
    {
        string name = ScreenCache.ScreenName(path);
        if (!cache.TryGetLive(name, out var obj))
        {
            obj = template!.Instantiate(null);
            cache.CacheScreen(path, obj);
        }
        var t = obj!.Transform;
        obj.SetActive(true);
        t.SetParent(canvas.Root, false);
        t.LocalScale = Vector3.One;
        t.LocalPosition = Vector3.Zero;
        if (t is RectTransform rect)
            rect.SizeDelta = Vector2.Zero;
        obj.Name = name;
        repair.RepairNewScreen(t, "CreateUIAsynComplete");
        if (NotifierFunction.Length > 0)
            ScriptCallbacks.Call(NotifierFunction, path, "complete", CompletionDetail(name, start), param, t);
    }

    private void NotifyException(string path, string message, object? param)
    {
        if (NotifierFunction.Length > 0)
            ScriptCallbacks.Call(NotifierFunction, path, "exception", message, param);
    }

    private static string CompletionDetail(string name, DateTime start)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            json.WriteNumber("total-seconds", (DateTime.Now - start).TotalSeconds);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
