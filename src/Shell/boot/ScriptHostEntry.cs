using Qmx.Engine;
using Qmx.Engine.Platform;
using Qmx.Scripting;
using Qmx.Shell.Bundles;
using Qmx.Shell.Screens;

namespace Qmx.Shell.Boot;

/// <summary>
/// The script host's entry on "main": before its first frame it attaches the resource bootstrap
/// and starts the boot; when the bootstrap reports "InitLuaClient" it starts the Lua scripts
/// ("Main.lua", then "Main"). Destroying it tears the script state down.
/// </summary>
public sealed class ScriptHostEntry : Component
{
    public const string CompletionMessage = "InitLuaClient";

    /// <summary>The started flag: set once "Main" has run, cleared by a scene reload (the script host keeps it).</summary>
    public static bool start_flag => ScriptCallbacks.StartFlag;

    /// <summary>The registered entry (the one on the current "main"), if any.</summary>
    public static ScriptHostEntry? Instance => WorldServices.Current.Get<ScriptHostEntry>();

    private IDisposable? _sceneLoads;

    /// <summary>The live script state once the scripts were started.</summary>
    public LuaHost? Host { get; private set; }

    public Qmx_ResTools_888? Bootstrap { get; private set; }

    // The handlers of each world: developer tools watch their own world's scripts only.
    private sealed class StartingHandlers
    {
        public Action<LuaHost>? Handlers;
    }

    private static StartingHandlers Starting => WorldServices.Current.GetOrAdd<StartingHandlers>();

    /// <summary>Calls <paramref name="handler"/> with each new script state of <paramref name="world"/> just before its main script runs.</summary>
    public static void OnScriptsStarting(World world, Action<LuaHost> handler) =>
        world.Services.GetOrAdd<StartingHandlers>().Handlers += handler;

    /// <summary>Raised with each new script state of the current world just before its main script runs (developer tools prepare it here).</summary>
    public static event Action<LuaHost>? ScriptsStarting
    {
        add => Starting.Handlers += value;
        remove => Starting.Handlers -= value;
    }

    protected override void Awake()
    {
        World.Services.Set<ScriptHostEntry>(this);
        // The UI API's asynchronous work runs on the script host's entry.
        UIServices.Current.Routines.Host = this;
    }

    // A script state made while the boot waits on its bundle reads, so making it (the prelude and every
    // binding) does not add to the start-up; the scripts only see it from InitLuaClient on.
    private LuaHost? _prepared;
    private bool _preparing = true;

    protected override void Start()
    {
        Bootstrap = GetComponent<Qmx_ResTools_888>() ?? AddComponent<Qmx_ResTools_888>();
        Bootstrap.InitResClient(CompletionMessage);
    }

    protected override void Update()
    {
        if (!_preparing || Bootstrap is not { Stage: >= BootStage.LocaleConfig and < BootStage.Done })
            return;
        _preparing = false;
        if (Host is null)
            _prepared = new LuaHost(new LuaHostOptions { InstallAsCallbackTarget = false });
    }

    private LuaHost TakeHost()
    {
        _preparing = false;
        if (_prepared is not { } host)
            return new LuaHost();
        _prepared = null;
        host.RegisterLoadedBindings();
        ScriptCallbacks.Target = host;
        return host;
    }

    /// <summary>The bootstrap's completion message: initialise the APIs and start the scripts.</summary>
    public void InitLuaClient()
    {
        if (Host is not null)
            return;
        UIServices.Current.Init();

        var host = TakeHost();
        Host = host;
        host.ModuleLoader = name => Qmx_ResTools_888.LoadScriptModule(name);
        // Development mode: the script folders of a content folder come before the bundles.
        foreach (var folder in LuaConst.SearchFolders)
            host.AddSearchPath(folder);
        var looper = GetComponent<ScriptLooper>() ?? AddComponent<ScriptLooper>();
        looper.Host = host;

        try
        {
            World.Services.Get<StartingHandlers>()?.Handlers?.Invoke(host);
            host.StartMain();
            ScreenSleep.NeverSleep = true;
        }
        catch (ScriptException e)
        {
            // The scripts failed to start; the loading screen stays and the log says why.
            Log.Exception(e);
        }
        _sceneLoads = host.FollowSceneLoads(World.Scene);
    }

    protected override void OnDestroy()
    {
        _sceneLoads?.Dispose();
        _sceneLoads = null;
        _prepared?.Dispose();
        _prepared = null;
        Host?.Dispose();
        Host = null;
        World.Services.Clear<ScriptHostEntry>(this);
        if (UIServices.Current.Routines.Host == this)
            UIServices.Current.Routines.Host = null;
    }
}
