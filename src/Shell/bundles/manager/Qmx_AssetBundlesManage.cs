using System.Collections;
using System.Text.Json.Nodes;
using Qmx.Engine;
using Qmx.Scripting;

namespace Qmx.Shell.Bundles;

/// <summary>
/// The single component that turns bundle names into loaded bundles. A load call resolves each
/// name to a file (the writable content directory first, then the package), adds the bundles the
/// manifest lists as dependencies, checks every request and loads the passing ones as one numbered
/// task, reporting progress, refusals and completion to in-shell handlers and to one script function.
/// Main thread only.
/// </summary>
public sealed partial class Qmx_AssetBundlesManage : Component
{
    /// <summary>
    /// Ends both the bundle names in the manifest and the file names on disk, so changing it
    /// affects lookups in both.
    /// </summary>
    public const string Suffix = "@android";
    private const string LoadingElsewhere = "Request fail,AssetBundle is loading in other task.";
    private const string SameKey = "Request fail,same key name in this task.";
    private const string NoFile = "Request fail,AssetBundle file not existed.";
    private const string Passed = "Request check passed!";

    /// <summary>The registered instance, or null before the boot scene made one.</summary>
    public static Qmx_AssetBundlesManage? _instance => WorldServices.Current.Get<Qmx_AssetBundlesManage>();

    /// <summary>Bundles are enciphered and named by digest (a setting of the current world, applied at start).</summary>
    public static bool isencript
    {
        get => WorldServices.Current.Get<Enciphering>()?.On ?? true;
        set => WorldServices.Current.Set(new Enciphering(value));
    }

    private sealed record Enciphering(bool On);

    /// <summary>Whether the bundles of <paramref name="world"/> are enciphered and named by digest.</summary>
    internal static void Configure(World world, bool enciphered) => world.Services.Set(new Enciphering(enciphered));

    /// <summary>
    /// Null until Qmx_PreCopyManifestFiles succeeds. While it is null, loads add no dependencies
    /// and Qmx_UnloadDependFile does nothing.
    /// </summary>
    public AssetBundleManifest? hallBundleMainfest;
    /// <summary>
    /// One node per key. Nodes stay after an unload, so the presence of a key does not mean that
    /// its bundle is loaded; ask Qmx_IsAssetBundleLoaded or BundleOf.
    /// </summary>
    public readonly Dictionary<string, Qmx_AssetBundleNode> m_AssetsBundleTable = new(StringComparer.Ordinal);
    /// <summary>
    /// Dependencies already requested, from manifest name with suffix to file path. A name found
    /// here is not added to later tasks.
    /// </summary>
    public readonly Dictionary<string, string> m_DependensTable = new(StringComparer.Ordinal);
    /// <summary>
    /// Raised before use, so the first id is 1 and 0 stays free to mean that no task was started.
    /// </summary>
    public int m_TaskIDGenerator;
    /// <summary>
    /// Tasks from their start until just before their completion is announced. Qmx_CheckRequest
    /// refuses a key that is in one of them.
    /// </summary>
    public readonly List<Qmx_TaskData> m_TasksList = [];
    public string m_strNotifierLuaFunc = "";

    /// <summary>Raised with a bundle's key once its bundle is unloaded: what was cached from it (screens) must go.</summary>
    public event Action<string>? BundleUnloaded;

    protected override void Awake() => World.Services.Set(this);

    protected override void OnDestroy()
    {
        World.Services.Clear(this);
    }

    // ---- options ----

    public int Qmx_SetOption(string option, string value)
    {
        // A null value becomes the empty name, which turns script notifications off. Other options
        // are accepted without effect, and the answer is 0 either way.
        if (option == "NOTIFIER_FUNC") m_strNotifierLuaFunc = value ?? "";
        return 0;
    }

    public int Qmx_SetOption(string option, int value) => 0;

    public int Qmx_SetOption(string option, float value) => 0;

    public string Qmx_GetLoadMode() => Qmx_ResTools_888.m_sLoadMode;

    // ---- names and files ----

    /// <summary>Whether a file exists; packed files are asked of the native side.</summary>
    public static bool Qmx_AssetsFileExists(string path) => PackageFiles.Exists(path);

    /// <summary>The file of a bundle: the writable content directory's copy when it exists, else the package's.</summary>
    public static string Qmx_GetAssetPath(string name, string suffix)
    {
        string full = name + suffix;
        int slash = full.LastIndexOf('/');
        string dir = slash < 0 ? "" : full[..slash];
        string fileName = isencript ? StreamEncryption.Md5extend16(full) + suffix : full[(slash + 1)..];
        string relative = dir.Length == 0 ? fileName : dir + "/" + fileName;
        string stored = Join(ContentLocations.WritableContentPath, relative);
        // Only the writable copy is tested for existence. The package path is returned untested,
        // so callers must still check it, as Qmx_CheckRequest does.
        return Qmx_AssetsFileExists(stored) ? stored : Join(ContentLocations.PackageStreamingAssetsPath, relative);
    }

    /// <summary>"games/ddz@android" gives "games/ddz"; names without the suffix stay as they are.</summary>
    public static string Qmx_GetBundleKey(string name, string suffix)
    {
        var parts = name.Split('@');
        if (parts.Length == 1 || !name.EndsWith(suffix, StringComparison.Ordinal))
            return name;
        // Drops what follows the last "@". A name that contains "@" but does not end in the suffix
        // was already returned whole above.
        return string.Concat(parts[..^1]);
    }

    /// <summary>
    /// Dependencies are registered without the "games/" folder: "games/ddz" has the key "ddz",
    /// while its file path is still built from the full name. Code that looks a dependency up in
    /// the node table must shorten the name in the same way.
    /// </summary>
    private static string TableKey(string key) => key.StartsWith("games/", StringComparison.Ordinal) ? key["games/".Length..] : key;

    private static string Join(string folder, string relative) => folder.TrimEnd('/') + "/" + relative;

    // ---- manifest ----

    /// <summary>Loads the bundle manifest; without it dependencies are never added.</summary>
    public IEnumerator Qmx_PreCopyManifestFiles()
    {
        string path = Qmx_GetAssetPath(BundleFileNames.ManifestBundleName, Suffix);
        AssetBundle? bundle = null;
        if (!isencript)
        {
            AssetBundleCreateRequest? create = null;
            // A missing or unreadable file is logged and leaves create null, so the routine goes
            // on to the warning below instead of ending with an exception.
            try { create = AssetBundle.LoadFromMemoryAsync(File.ReadAllBytes(path)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("error:" + e.Message); }
            if (create is not null)
            {
                while (!create.IsDone) yield return null;
                bundle = create.assetBundle;
            }
        }
        else
        {
            // A status entry that belongs to no task, used only to receive the loader's result.
            // The wait below ends when ab is set or wwwstatues turns false.
            var entry = new Qmx_LoadingStatus { key = BundleFileNames.ManifestBundleName };
            StartRoutine(StreamEncryption.AsyncEnumeratorLoad(path, entry));
            while (entry.ab is null && entry.wwwstatues)
                yield return null;
            bundle = entry.ab;
        }
        if (bundle is null)
        {
            Log.Warning($"ABM: no bundle manifest at {path}; dependencies will not be loaded");
            yield break;
        }
        hallBundleMainfest = bundle.LoadAsset<AssetBundleManifest>(BundleFileNames.ManifestAssetName);
        // Must come after LoadAsset, which gives null on an unloaded bundle. Passing false keeps
        // the manifest object usable after its bundle is gone.
        bundle.Unload(false);
        if (hallBundleMainfest is null)
            Log.Warning($"ABM: {path} holds no {BundleFileNames.ManifestAssetName}");
    }

    private string[] DependenciesOf(string name)
    {
        if (hallBundleMainfest is null) return [];
        try
        {
            var deps = hallBundleMainfest.GetAllDependencies(name + Suffix);
            // An empty answer is final if the manifest knows the suffixed name, since the bundle
            // then simply has no dependencies. Otherwise the name is tried as given, for manifests
            // that list it without the suffix.
            return deps.Length > 0 || hallBundleMainfest.Data.Dependencies.ContainsKey(name + Suffix) ? deps : hallBundleMainfest.GetAllDependencies(name);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            throw;
        }
    }

    // ---- starting a task ----

    /// <summary>Starts a load task; returns its id, or 0 when every request was refused (no completion follows).</summary>
    public int Qmx_LoadAssetBundle(IReadOnlyList<string> bundleFiles,
        Qmx_CompleteFunc? completeCSFunc = null, object? completeParam = null,
        float progressFreq = 0, Qmx_ProgressFunc? progressCSFunc = null, object? progressParam = null,
        Qmx_ExceptionFunc? exceptionFunc = null, object? exceptionParam = null)
    {
        var requests = new List<Qmx_LoadRequest>();
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var request in bundleFiles)
        {
            // A request may be "file$key": "games/ddz$ddz" loads the file of "games/ddz" under the
            // key "ddz". Without "$" the whole text serves as both, and "games/" is not cut from
            // it.
            int dollar = request.IndexOf('$');
            string name = dollar < 0 ? request : request[..dollar];
            string key = dollar < 0 ? request : request[(dollar + 1)..];
            // Dependencies go in before the bundle that needs them. The shared set lets a key
            // enter the list once, so a bundle named both as a dependency and by the caller gives
            // one request.
            AddDependencies(name, requests, listed);
            string path = Qmx_GetAssetPath(name, Suffix);
            if (listed.Add(key))
                requests.Add(new Qmx_LoadRequest { file = path, key = key });
        }

        // The id is used up even when everything is refused, because the refusal report carries
        // it. Ids of started tasks can therefore have gaps.
        int taskId = ++m_TaskIDGenerator;
        int failed = Qmx_CheckRequest(requests);
        if (failed > 0)
            ReportRefusals(taskId, requests, exceptionFunc, exceptionParam);
        // Also true for an empty list, where 0 equals 0: the call returns 0 without any report. If
        // only some requests are refused, the task goes on with the rest.
        if (failed == requests.Count)
            return 0;
        Qmx_DoLoadBundles(taskId, requests, completeCSFunc, completeParam, progressFreq, progressCSFunc, progressParam);
        return taskId;
    }

    private void AddDependencies(string name, List<Qmx_LoadRequest> requests, HashSet<string> listed)
    {
        if (hallBundleMainfest is null) return;
        var deps = DependenciesOf(name);
        Verbose.Print("ABM:LoadObject,dependsFile = " + deps.Length);
        foreach (var d in deps)
        {
            // The manifest name "games/ddz@android" becomes "games/ddz" here, because
            // Qmx_GetAssetPath appends the suffix itself.
            string key = Qmx_GetBundleKey(d, Suffix);
            if (m_DependensTable.ContainsKey(d)) continue;
            string path = Qmx_GetAssetPath(key, Suffix);
            // Recorded when requested, not when loaded, so another bundle with the same dependency
            // does not request it again. Qmx_UnloadDependFile and Qmx_UnloadAllAssetBundles remove
            // the record.
            m_DependensTable[d] = path;
            string tableKey = TableKey(key);
            if (listed.Add(tableKey))
                requests.Add(new Qmx_LoadRequest { file = path, key = tableKey });
        }
    }

    /// <summary>Checks each request in order; returns how many failed.</summary>
    public int Qmx_CheckRequest(List<Qmx_LoadRequest> requests)
    {
        // Holds only keys that passed, so a repeated key is judged on its own if the earlier
        // request with it failed. Qmx_LoadAssetBundle already removes repeats; this covers lists
        // built by other callers.
        var passed = new HashSet<string>(StringComparer.Ordinal);
        int failed = 0;
        foreach (var r in requests)
        {
            // Being loaded is no reason for refusal: a key in state LOADED passes and is loaded
            // afresh, with Qmx_DoLoadBundles unloading the old bundle first.
            if (m_TasksList.Any(t => t.status.Any(s => s.key == r.key)) ||
                m_AssetsBundleTable.TryGetValue(r.key, out var node) && node.status == Qmx_BundleStatus.LOADING)
                (r.check, r.result) = (Qmx_Check.FAIL, LoadingElsewhere);
            else if (passed.Contains(r.key))
                (r.check, r.result) = (Qmx_Check.FAIL, SameKey);
            else if (!Qmx_AssetsFileExists(r.file))
                (r.check, r.result) = (Qmx_Check.FAIL, NoFile + r.file);
            else
            {
                (r.check, r.result) = (Qmx_Check.PASS, Passed);
                passed.Add(r.key);
            }
            if (r.check == Qmx_Check.FAIL) failed++;
        }
        return failed;
    }

    private void ReportRefusals(int taskId, List<Qmx_LoadRequest> requests, Qmx_ExceptionFunc? handler, object? param)
    {
        var refused = new JsonArray();
        foreach (var r in requests.Where(r => r.check == Qmx_Check.FAIL))
            refused.Add((JsonNode)new JsonObject { ["key"] = r.key, ["message"] = r.result });
        Notify(taskId, "exception", refused.ToJsonString(), param);
        handler?.Invoke(taskId, requests.Select(r => new Qmx_Exception { key = r.key, message = r.result }).ToList(), param);
    }

    // ---- the load routine ----

    private void Qmx_DoLoadBundles(int taskId, List<Qmx_LoadRequest> requests, Qmx_CompleteFunc? complete, object? completeParam,
        float progressFreq, Qmx_ProgressFunc? progress, object? progressParam)
    {
        var now = DateTime.Now;
        var task = new Qmx_TaskData
        {
            nTaskID = taskId,
            completeCSFunc = complete, completeParam = completeParam,
            fProgressFreq = progressFreq > 0.01f ? progressFreq : 0,
            progressCSFunc = progress, progressParam = progressParam,
            btime = now, etime = now,
        };
        m_TasksList.Add(task);

        foreach (var r in requests.Where(r => r.check == Qmx_Check.PASS))
        {
            if (!m_AssetsBundleTable.TryGetValue(r.key, out var node))
                m_AssetsBundleTable[r.key] = node = new Qmx_AssetBundleNode { key = r.key, file = r.file };
            else if (node.LiveBundle is { } old)
            {
                old.Unload(false);
                BundleUnloaded?.Invoke(r.key);
            }
            node.assetbundle = null;
            node.status = Qmx_BundleStatus.LOADING;
        }

        int needed = 0;
        foreach (var r in requests)
        {
            bool pass = r.check == Qmx_Check.PASS;
            var entry = new Qmx_LoadingStatus { key = r.key, exception = !pass, result = r.result };
            task.status.Add(entry);
            if (!pass) continue;
            needed++;
            Verbose.Print($"ABM[{taskId}]: loading {r.key} from {r.file}");
            StartRoutine(StreamEncryption.AsyncEnumeratorLoad(r.file, entry));
        }
        StartRoutine(PollTask(task, needed));
    }

    private IEnumerator PollTask(Qmx_TaskData task, int needed)
    {
        // Each started entry ends up in exactly one of these counts. With three requests, one of
        // them refused, needed is 2, so one loaded and one failed end the loop.
        int loaded = 0, failed = 0;
        while (true)
        {
            foreach (var entry in task.status)
            {
                if (entry.accounted || (entry.exception && entry.wwwstatues)) continue; // refused at the check
                m_AssetsBundleTable.TryGetValue(entry.key, out var node);
                if (entry.loader is { IsDone: true } loader)
                {
                    // The stream has to stay open until the creation is done, because the bundle
                    // is read from it in the background.
                    entry.fs?.Dispose();
                    entry.fs = null;
                    entry.loader = null;
                    if (loader.assetBundle is { } made)
                        Deliver(entry, node, made, ref loaded);
                    else
                        (entry.exception, entry.wwwstatues) = (true, false); // counted as failed below, next pass
                }
                else if (!entry.wwwstatues)
                {
                    // Reached when the read failed, or one pass after a finished creation gave no
                    // bundle. The flag keeps later passes from counting the entry again.
                    entry.accounted = true;
                    failed++;
                }
                else if (entry.ab is { } delivered)
                {
                    // Cleared as the bundle changes hands: from here on the node owns it, or
                    // Deliver unloads it.
                    entry.ab = null;
                    Deliver(entry, node, delivered, ref loaded);
                }
            }
            if (loaded + failed >= needed) break;
            yield return new WaitRealSeconds(0.003);
        }

        // Set before the report, so the last progress message carries isFinish 1 where earlier
        // ones carry 0.
        task.isFinished = 1.0f;
        ReportProgress(task);
        yield return new WaitRealSeconds(0.01);

        task.bTaskIdle = true;
        task.etime = DateTime.Now;
        // Must precede the completion calls: while the task is listed, Qmx_CheckRequest would
        // refuse its keys to a handler that starts a new load.
        m_TasksList.Remove(task);
        // A key whose read failed goes back to UNLOAD, so that it can be requested again.
        foreach (var entry in task.status)
            if (!entry.wwwstatues && m_AssetsBundleTable.TryGetValue(entry.key, out var node) && node.status == Qmx_BundleStatus.LOADING)
                (node.assetbundle, node.status) = (null, Qmx_BundleStatus.UNLOAD);
        // Sent even when some reads failed. Handlers find failures in the exception flags of the
        // progress report or by asking Qmx_IsAssetBundleLoaded.
        Notify(task.nTaskID, "complete", new JsonObject { ["total-seconds"] = (task.etime - task.btime).TotalSeconds }.ToJsonString(), task.completeParam);
        task.completeCSFunc?.Invoke(task.nTaskID, task.completeParam);
    }

    private static void Deliver(Qmx_LoadingStatus entry, Qmx_AssetBundleNode? node, AssetBundle bundle, ref int loaded)
    {
        entry.accounted = true;
        // Counted whether or not a node takes the bundle, since PollTask would otherwise wait
        // forever.
        loaded++;
        if (node is { status: Qmx_BundleStatus.LOADING })
        {
            node.assetbundle = bundle;
            node.status = Qmx_BundleStatus.LOADED;
        }
        else
        {
            bundle.Unload(false); // nobody waits for it any more
        }
    }

    protected override void FixedUpdate()
    {
        float step = (float)World.Time.FixedDeltaTime;
        // Works on a copy, because a progress handler may start a load and so add to m_TasksList
        // during the loop.
        foreach (var task in m_TasksList.ToArray())
        {
            if (task.bTaskIdle || task.fProgressFreq <= 0) continue;
            task.fFreqCounter += step;
            if (task.fFreqCounter >= task.fProgressFreq)
            {
                ReportProgress(task);
                // Starts again from zero without carrying the excess, so intervals round up to
                // whole steps: 0.05 seconds with steps of 0.02 reports every 0.06.
                task.fFreqCounter = 0;
            }
        }
    }

    private void ReportProgress(Qmx_TaskData task)
    {
        if (task.status.Count == 0) return;
        var list = new JsonArray();
        foreach (var s in task.status)
            list.Add((JsonNode)new JsonObject { ["key"] = s.key, ["exception"] = s.exception, ["percent"] = s.progress, ["isFinish"] = task.isFinished });
        Notify(task.nTaskID, "progress", list.ToJsonString(), task.progressParam);
        task.progressCSFunc?.Invoke(task.nTaskID, task.status.Select(s => new Qmx_Progress { key = s.key, exception = s.exception, percent = s.progress }).ToList(), task.progressParam);
    }

    /// <summary>The plain script callback of the notifier function, when one is set.</summary>
    private void Notify(int taskId, string kind, string json, object? param)
    {
        if (!string.IsNullOrEmpty(m_strNotifierLuaFunc))
            ScriptCallbacks.Call(m_strNotifierLuaFunc, taskId, kind, json, param);
    }

    // ---- cancelling ----

    /// <summary>Records a cancel request; the task still loads to its end. Always -1.</summary>
    public int Qmx_CancelLoadingTask(int taskID, object? param, Qmx_CancelFunc? cancelFunc, object? cancelParam)
    {
        var task = m_TasksList.FirstOrDefault(t => t.nTaskID == taskID);
        // An unknown id, or a task that has already gone idle, leaves nothing recorded.
        if (task is { bTaskIdle: false })
        {
            task.cancelCSFunc = cancelFunc;
            task.cancelParam = cancelParam;
            task.bCanceled = true;
        }
        return -1;
    }

    // ---- state and unloading ----

    public bool Qmx_IsAssetBundleLoaded(string key) =>
        m_AssetsBundleTable.TryGetValue(key, out var node) && node.LiveBundle is not null && node.status == Qmx_BundleStatus.LOADED;

    /// <summary>The live bundle registered under a key, or null.</summary>
    public AssetBundle? BundleOf(string key) => m_AssetsBundleTable.TryGetValue(key, out var node) ? node.LiveBundle : null;

    public int Qmx_UnloadAssetBundle(string key)
    {
        if (!Qmx_IsAssetBundleLoaded(key)) return -1;
        var node = m_AssetsBundleTable[key];
        node.assetbundle!.Unload(false);
        BundleUnloaded?.Invoke(key);
        (node.assetbundle, node.status) = (null, Qmx_BundleStatus.UNLOAD);
        return 0;
    }

    public int Qmx_UnloadAssetBundle2(string key)
    {
        if (!m_AssetsBundleTable.TryGetValue(key, out var node)) return -1;
        if (node.status == Qmx_BundleStatus.LOADING)
        {
            foreach (var task in m_TasksList.ToArray())
                foreach (var entry in task.status)
                {
                    if (entry.key != key) continue;
                    var made = entry.loader is { IsDone: true } l ? l.assetBundle : entry.ab;
                    if (made is null) continue;
                    made.Unload(false);
                    break;
                }
            return -1;
        }
        node.LiveBundle?.Unload(false);
        BundleUnloaded?.Invoke(key);
        (node.assetbundle, node.status) = (null, Qmx_BundleStatus.UNLOAD);
        return 0;
    }

    public void Qmx_UnloadAllAssetBundles()
    {
        // Keys still loading are passed over, because Qmx_UnloadAssetBundle turns them down.
        foreach (var key in m_AssetsBundleTable.Keys.ToArray())
            Qmx_UnloadAssetBundle(key);
        // Without this, AddDependencies would take the unloaded dependencies as already requested
        // and leave them out of later tasks.
        m_DependensTable.Clear();
    }

    /// <summary>Unloads the recorded dependencies of a bundle with every object made from them, so the next task loads them again.</summary>
    public void Qmx_UnloadDependFile(string name)
    {
        if (hallBundleMainfest is null) return;
        foreach (var d in DependenciesOf(name))
        {
            string key = TableKey(Qmx_GetBundleKey(d, Suffix));
            // Taking the record out is what lets AddDependencies request the bundle again.
            // Dependencies without a record are left alone.
            if (!m_DependensTable.Remove(d)) continue;
            if (m_AssetsBundleTable.TryGetValue(key, out var node) && node.LiveBundle is { } bundle)
            {
                // Passing true also destroys the assets made from the bundle, unlike the unloads
                // by key. The status is not reset, but Qmx_IsAssetBundleLoaded answers false
                // because no live bundle remains.
                bundle.Unload(true);
                node.assetbundle = null;
            }
            Verbose.Print("bundle    依赖" + d);
        }
    }
}
