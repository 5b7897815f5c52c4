using System.Collections;
using System.Globalization;
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.UI;
using Qmx.Shell.Boot;
using Qmx.Shell.Components;
using Qmx.Shell.Locale;
using Qmx.Shell.Screens;

namespace Qmx.Shell.Bundles;

// The resource bootstrap: reads the client configuration, loads the manifest, the locale
// configuration and the loading screen, shows the progress bar while the script, resource and
// schema bundles load, and then sends the completion message to its own scene object.
public sealed partial class Qmx_ResTools_888
{
    public const string CanvasPath = "main/Canvas";
    public const string LoadingTemplate = "loading/loading";
    public const string LoadingName = "Loading";
    public const string TipPath = "Loading/Tip";
    public const string SliderPath = "Loading/Slider";
    public const float ProgressInterval = 0.02f;

    public string res_localeconfig = "localeconfig$locale/config";
    public string res_loading = "loading";
    public string res_luabase = "luabase";
    public string res_lua = "lua";
    public string res_preloadres = "preloadres";
    public string res_pb = "pb";

    /// <summary>The bar's value when the script bundles began to load.</summary>
    public float m_progress_mark;

    /// <summary>Which boot steps have run, for tools and tests that watch a boot.</summary>
    public BootStage Stage { get; private set; } = BootStage.NotStarted;

    protected override void Awake()
    {
        try
        {
            Directory.CreateDirectory(ContentLocations.WritableContentPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A data folder that cannot be written holds no updates: the packaged content is used.
            Log.Info($"ResTools: no writable content folder ({e.Message}); the packaged content is used");
        }
        UIServices.Current.Cache.Clear();
    }

    /// <summary>Starts the boot; <paramref name="msg"/> names the method that receives the completion message.</summary>
    public void InitResClient(string msg) => StartRoutine(Boot(msg));

    private IEnumerator Boot(string msg)
    {
        Stage = BootStage.Configuration;
        yield return InitLoadClientCoinfig();

        m_sLoadMode = AssetBundleMode;
        var manager = Qmx_AssetBundlesManage._instance;
        if (manager is null)
        {
            Stage = BootStage.Stopped;
            yield break;
        }
        // A damaged update must not hide the packaged bundle: checked off the main thread first.
        string stored = ContentLocations.WritableContentPath;
        bool enciphered = Qmx_AssetBundlesManage.isencript;
        uint key = StreamEncryption.encryKey;
        var check = Task.Run(() => StoredBundleCheck.SetAsideDamaged(stored, Qmx_AssetBundlesManage.Suffix, enciphered, key));
        var checkDone = new Qmx.Engine.Session.CompletionGate();
        while (!checkDone.IsDone(check.IsCompleted, () => ((IAsyncResult)check).AsyncWaitHandle.WaitOne()))
            yield return null;

        Stage = BootStage.Manifest;
        yield return manager.Qmx_PreCopyManifestFiles();

        if (!SceneObject.IsAlive(manager))
        {
            Stage = BootStage.Stopped;
            yield break;
        }
        Stage = BootStage.LocaleConfig;
        manager.Qmx_LoadAssetBundle([res_localeconfig], OnLocaleConfigLoaded, msg, ProgressInterval,
            null, null, OnPreloadException, null);
        StartScriptBundlesEarly(manager, msg);
    }

    /// <summary>Reads "config.xml" from the package and applies it; a missing or unreadable file keeps the defaults.</summary>
    public IEnumerator InitLoadClientCoinfig()
    {
        string path = Path.Combine(ContentLocations.PackageStreamingAssetsPath, "config.xml");
        if (!Qmx_AssetBundlesManage.Qmx_AssetsFileExists(path))
            yield break;

        var read = new ContentRead(ContentRead.AddressOf(path));
        yield return read;
        if (read.bytes is not { } bytes)
        {
            Log.Warning($"ResTools: config.xml could not be read: {read.error}");
            yield break;
        }
        var config = ClientConfigFile.Parse(System.Text.Encoding.UTF8.GetString(bytes));
        if (config is null)
        {
            Log.Warning("ResTools: config.xml is not XML; the defaults stay");
            yield break;
        }
        Apply(config);
    }

    internal static void Apply(ClientConfigFile config)
    {
        if (config.LoadMode is { } mode)
            GameConfig.loadmode = mode;
        if (config.DeclaresEncrypted)
            Qmx_AssetBundlesManage.isencript = true;
        if (config.HasHotUpgrade)
        {
            GameConfig.hall_enable = config.HallEnable;
            GameConfig.game_enable = config.GameEnable;
            GameConfig.install_hall_verion = config.InstallHallVersion;
            if (config.InstallHallVersion.Length > 3)
                Qmx_HotUpgradeAPI.Qmx_InitHallGuide(config.InstallHallVersion);
        }
        foreach (var guide in config.GameGuideFiles)
            Qmx_HotUpgradeAPI.Qmx_InitGuide(guide);
    }

    private void OnLocaleConfigLoaded(int taskId, object? param)
    {
        if (Qmx_AssetBundlesManage._instance is not { } manager)
            return;
        Stage = BootStage.LoadingScreen;
        string preload = "preload" + LanguageManager.LanguageCode;
        manager.Qmx_LoadAssetBundle([res_loading, preload], OnLoadingScreenLoaded, param, ProgressInterval,
            null, null, OnPreloadException, null);
    }

    private void OnLoadingScreenLoaded(int taskId, object? param)
    {
        LanguageData.LoadPreloadConfig();

        var canvas = World.Scene.Find(CanvasPath);
        if (canvas is null)
        {
            Log.Error($"ResTools: no {CanvasPath} to show the loading screen on");
            Stage = BootStage.Stopped;
            return;
        }
        var loading = InstantiateTemplate(Qmx_Load_888(LoadingTemplate), canvas.Transform);
        if (loading is null)
        {
            Log.Error($"ResTools: the loading screen template {LoadingTemplate} is missing");
            Stage = BootStage.Stopped;
            return;
        }
        loading.Name = LoadingName;
        loading.Transform.LocalScale = Vector3.One;
        loading.Transform.LocalPosition = Vector3.Zero;
        if (loading.Transform is RectTransform rect)
            rect.SizeDelta = Vector2.Zero;

        m_progress_mark = 0;
        StartScriptBundles(param);
    }

    private string[] ScriptBundles => [res_luabase, res_lua, res_preloadres, res_pb];

    // The script bundles can load beside the locale configuration and the loading screen, so that their
    // reads overlap. What they report is held back until the boot reaches their step, so the screen,
    // the bar, the failures and the completion come in the same order as when they load there.
    private enum EarlyLoad { None, Running, Awaited, Done }

    private EarlyLoad _early;
    private int _earlyTask;
    private List<Qmx_Progress>? _earlyProgress;
    private readonly List<(int Task, List<Qmx_Exception> Exceptions)> _earlyExceptions = [];

    /// <summary>
    /// Starts the script bundles' load at once when none of them has dependencies: a dependency shared
    /// with a load running beside it would be counted by one task only, and the other could finish first.
    /// </summary>
    private void StartScriptBundlesEarly(Qmx_AssetBundlesManage manager, object? param)
    {
        if (!ScriptBundles.All(b => HasNoDependencies(manager, b)))
            return;
        _early = EarlyLoad.Running;
        _earlyTask = manager.Qmx_LoadAssetBundle(ScriptBundles, OnEarlyScriptBundlesLoaded, param, ProgressInterval,
            OnEarlyScriptBundlesProgress, null, OnEarlyScriptBundlesException, null);
        if (_earlyTask == 0)
        {
            // Every one refused: the usual step asks again and meets the same answer, reported then.
            _early = EarlyLoad.None;
            _earlyExceptions.Clear();
        }
    }

    private static bool HasNoDependencies(Qmx_AssetBundlesManage manager, string bundle) =>
        manager.hallBundleMainfest is not { } manifest
        || (manifest.GetAllDependencies(bundle + Qmx_AssetBundlesManage.Suffix).Length == 0 && manifest.GetAllDependencies(bundle).Length == 0);

    private void OnEarlyScriptBundlesProgress(int taskId, List<Qmx_Progress> progress, object? param)
    {
        _earlyProgress = progress;
        if (_early == EarlyLoad.Awaited)
            OnScriptBundlesProgress(taskId, progress, param);
    }

    private void OnEarlyScriptBundlesException(int taskId, List<Qmx_Exception> exceptions, object? param)
    {
        if (_early == EarlyLoad.Awaited)
            OnPreloadException(taskId, exceptions, param);
        else
            _earlyExceptions.Add((taskId, exceptions));
    }

    private void OnEarlyScriptBundlesLoaded(int taskId, object? param)
    {
        if (_early == EarlyLoad.Awaited)
            OnScriptBundlesLoaded(taskId, param);
        else
            _early = EarlyLoad.Done;
    }

    private void StartScriptBundles(object? param)
    {
        Stage = BootStage.ScriptBundles;
        SetTip("100002");
        m_progress_mark = FindSlider()?.Value ?? 0;
        if (_early is EarlyLoad.Running or EarlyLoad.Done)
        {
            foreach (var (task, exceptions) in _earlyExceptions)
                OnPreloadException(task, exceptions, param);
            _earlyExceptions.Clear();
            if (_earlyProgress is { } progress)
                OnScriptBundlesProgress(_earlyTask, progress, param);
            if (_early == EarlyLoad.Running)
                _early = EarlyLoad.Awaited; // its completion goes on from here
            else
                StartRoutine(FinishScriptBundlesNextFrame(param)); // the tip of this step is seen for a frame, as always
            return;
        }
        Qmx_AssetBundlesManage._instance?.Qmx_LoadAssetBundle(ScriptBundles,
            OnScriptBundlesLoaded, param, ProgressInterval, OnScriptBundlesProgress, null, OnPreloadException, null);
    }

    /// <summary>Whether the script bundles are in and their step ends on the next frame (no load is in flight meanwhile).</summary>
    public bool FinishingScriptBundles { get; private set; }

    private IEnumerator FinishScriptBundlesNextFrame(object? param)
    {
        FinishingScriptBundles = true;
        yield return null;
        FinishingScriptBundles = false;
        OnScriptBundlesLoaded(_earlyTask, param);
    }

    /// <summary>The last part of the bar covers the slowest script bundle: mark + smallest percent x 20.</summary>
    internal void OnScriptBundlesProgress(int taskId, List<Qmx_Progress> progress, object? param)
    {
        float smallest = 1;
        foreach (var entry in progress)
        {
            smallest = Math.Min(smallest, entry.percent);
            if (entry.exception && !FailedBundles.Contains(entry.key))
                FailedBundles = [.. FailedBundles, entry.key]; // a script bundle the boot cannot do without
        }
        float value = m_progress_mark + smallest * 100 * 0.2f;
        if (value == 0)
            return;
        if (FindSlider() is { } slider)
            OnSliderChange.SetAsProgram(slider, value);
    }

    private void OnScriptBundlesLoaded(int taskId, object? param)
    {
        m_progress_mark = FindSlider()?.Value ?? m_progress_mark;
        SetTip("100003");
        Stage = BootStage.Done;
        if (param is string method && method.Length > 0)
            SceneObject.SendMessage(method);
    }

    private void OnPreloadException(int taskId, List<Qmx_Exception> exceptions, object? param)
    {
        Log.Error(string.Format(CultureInfo.InvariantCulture, "ABM[{0}]:OnPreloadException", taskId));
        foreach (var e in exceptions)
            Log.Error(string.Format(CultureInfo.InvariantCulture, "ABM[{0}]:    {1},{2}", taskId, e.key, e.message));
        if (exceptions.Count > 0)
            FailedBundles = [.. FailedBundles.Union(exceptions.Select(e => e.key))];
    }

    /// <summary>
    /// The boot bundles that could not be loaded: the boot cannot go past them. Empty while all is well.
    /// </summary>
    public IReadOnlyList<string> FailedBundles { get; private set; } = [];

    /// <summary>Whether the boot has met a failure it cannot get past (a bundle that would not load, a missing piece).</summary>
    public bool Failed => FailedBundles.Count > 0 || Stage == BootStage.Stopped;

    private void SetTip(string key)
    {
        if (Find(TipPath) is { } tip)
            NodeLocalization.SetLanguageText(tip, key, null);
    }

    private Slider? FindSlider() => Find(SliderPath)?.GetComponent<Slider>();

    private Transform? Find(string pathBelowCanvas) =>
        World.Scene.Find(CanvasPath)?.Transform.Find(pathBelowCanvas);

    private static SceneObject? InstantiateTemplate(Asset? asset, Transform parent) =>
        asset is TemplateAsset template ? template.Template.Instantiate(parent) : null;
}

/// <summary>Where a boot has got to.</summary>
public enum BootStage
{
    NotStarted,
    Configuration,
    Manifest,
    LocaleConfig,
    LoadingScreen,
    ScriptBundles,
    Done,
    /// <summary>A step could not go on (no bundle manager, no canvas, no loading template).</summary>
    Stopped,
}
