/*
 * Boots a headless world in which scene 0 holds a component that creates a Lua host, and checks
 * what the scripts do over frames, scene loads and teardown. Loading a scene only places the
 * component; its Start, which creates the host and runs Main, waits for the next world step. Tests
 * therefore load, step and then look. Results come back through Lua globals, the static properties
 * of ScriptCallbacks and the log entries the constructor subscribes to.
 */
using Qmx.Engine;
using Qmx.Engine.Assets;

namespace Qmx.Scripting.Tests.Engine;

/// <summary>
/// The host the way the boot scene's entry uses it: Main.lua from the loader, the started flag,
/// the looper, scene loads, errors of callbacks inside the engine loop, teardown with the quit function.
/// </summary>
public sealed class HostEntryTests : IDisposable
{
    /// <summary>
    /// The hook counts its own runs in the global frames, which is nil until the first update,
    /// hence the "or 0". The other functions leave a text in the log that the tests search for.
    /// </summary>
    private const string MainScript = """
        function Main()
          print("Main ran", 1, true)
          warn("careful ", "now")
          Looper.Add("Update", function(dt) frames = (frames or 0) + 1 end)
        end
        function OnLevelWasLoaded(index) print("level " .. index) end
        function OnApplicationQuit() print("quit") end
        function Boom() error("kaboom") end
        """;

    private readonly World _world = World.CreateHeadless();
    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _logSubscription;

    public HostEntryTests()
    {
        // The handler and the readers lock the same list, so an entry arriving from another thread
        // cannot disturb a search.
        _logSubscription = Log.Subscribe(e => { lock (_log) _log.Add(e); });
        _world.Scene.RegisterBuilder(0, _ => new SceneObject("main").AddComponent<TestEntry>());
        _world.Scene.RegisterBuilder(1, _ => new SceneObject("table"));
    }

    public void Dispose()
    {
        // The world goes first, so whatever its teardown logs still finds the subscription in
        // place.
        _world.Dispose();
        _logSubscription.Dispose();
    }

    /// <summary>
    /// Looked up afresh on each use, because a reload replaces the object; null when no object
    /// named main exists.
    /// </summary>
    private static TestEntry? Entry => SceneObject.Find("main")?.GetComponent<TestEntry>();

    private bool Logged(string text)
    {
        // A Lua traceback may sit in the message or in the stack trace of an entry, so a match in
        // either counts.
        lock (_log)
            return _log.Any(e => e.Message.Contains(text, StringComparison.Ordinal) || e.StackTrace.Contains(text, StringComparison.Ordinal));
    }

    [Fact]
    public void Boot_runs_main_from_the_loader_and_sets_the_started_flag()
    {
        _world.Scene.Load(0);
        Assert.False(ScriptCallbacks.StartFlag);
        _world.Step(0.02);

        Assert.True(ScriptCallbacks.StartFlag);
        // Lua's print joins its arguments with tabs, while warn joins its pieces with nothing
        // between them, so "careful " and "now" become "careful now".
        Assert.True(Logged("Main ran\t1\ttrue"));
        lock (_log)
            Assert.Contains(_log, e => e.Level == LogLevel.Warning && e.Message == "careful now");
        Assert.Same(Entry!.Host, ScriptCallbacks.Target);
    }

    [Fact]
    public void The_looper_runs_script_hooks_every_frame()
    {
        _world.Scene.Load(0);
        _world.Run(2, 0.02);
        // The baseline is taken after two steps, so the check does not depend on whether the hook
        // already ran in the frame that started the host.
        int before = Entry!.Host!.GetGlobal<int>("frames");
        _world.Run(3, 0.02);
        Assert.Equal(before + 3, Entry.Host.GetGlobal<int>("frames"));
    }

    [Fact]
    public void The_started_flag_is_cleared_by_a_scene_reload_and_set_again_when_main_runs()
    {
        _world.Scene.Load(0);
        _world.Step(0.02);
        var first = Entry!.Host!;
        Assert.True(ScriptCallbacks.StartFlag);

        _world.Scene.Load(0);

        // These hold before any further step: the load itself destroys the old entry, whose
        // OnDestroy disposes the host.
        Assert.True(first.IsDisposed);
        Assert.True(Logged("quit"));
        Assert.False(ScriptCallbacks.StartFlag);
        Assert.Null(ScriptCallbacks.Target);

        _world.Step(0.02);
        Assert.True(ScriptCallbacks.StartFlag);
        Assert.NotSame(first, Entry!.Host);
    }

    [Fact]
    public void Scene_loads_reach_OnLevelWasLoaded_with_the_build_index()
    {
        _world.Scene.Load(0);
        _world.Step(0.02);
        var host = Entry!.Host!;
        var main = SceneObject.Find("main")!;
        // Without this the load of scene 1 would destroy the entry and its host, and nothing would
        // be left to receive the call.
        _world.Scene.KeepOnLoad(main);

        _world.Scene.Load(1);

        Assert.False(host.IsDisposed);
        Assert.True(Logged("level 1"));
    }

    [Fact]
    public void A_script_error_in_a_callback_during_a_frame_is_logged_with_its_lua_traceback_and_the_loop_goes_on()
    {
        _world.Scene.Load(0);
        _world.Step(0.02);
        new SceneObject("caller").AddComponent<CallsBoom>();

        _world.Run(3, 0.02);

        Assert.True(Logged("kaboom"));
        Assert.True(Logged("stack traceback"));
        Assert.True(Logged("in function 'Boom'"));
        // Four steps have passed, one to boot and three with the failing caller, so at least three
        // updates prove that the looper kept running.
        Assert.True(Entry!.Host!.GetGlobal<int>("frames") >= 3);
    }

    /// <summary>A stand-in for the boot scene's script host entry.</summary>
    private sealed class TestEntry : Component
    {
        private IDisposable? _scenes;

        public LuaHost? Host { get; private set; }

        protected override void Start()
        {
            // Main.lua is the only path the loader answers; for others it returns null.
            Host = new LuaHost { ModuleLoader = path => path == "Main.lua" ? new TextAsset("Main.lua", MainScript) : null };
            // Main adds its looper hook here, before the ScriptLooper component that is given this
            // host exists.
            Host.StartMain();
            _scenes = Host.FollowSceneLoads(World.Scene);
            SceneObject.AddComponent<ScriptLooper>().Host = Host;
        }

        protected override void OnDestroy()
        {
            // Scene loads are unhooked before the host goes, so none can reach a disposed host.
            // Both are null if Start never ran.
            _scenes?.Dispose();
            Host?.Dispose();
        }
    }

    private sealed class CallsBoom : Component
    {
        protected override void Update() => ScriptCallbacks.Call("Boom");
    }
}
