using Qmx.Engine;

namespace Qmx.Scripting;

// What the script host's entry does once the script bundles are in: start the scripts, follow scene loads.
public sealed partial class LuaHost
{
    private bool _hasLevelLoaded;

    /// <summary>
    /// Runs the main script (through the search paths and the loader), looks up "OnLevelWasLoaded",
    /// calls the main function with no arguments and sets the started flag.
    /// </summary>
    public void StartMain(string mainFile = "Main.lua", string mainFunction = "Main")
    {
        RunFile(mainFile);
        _hasLevelLoaded = HasFunction("OnLevelWasLoaded");
        Call(mainFunction, ReadOnlySpan<object?>.Empty);
        ScriptCallbacks.StartFlag = true;
    }

    /// <summary>
    /// After each load of <paramref name="scene"/>, calls "OnLevelWasLoaded" with its build index
    /// when the scripts defined it at start (errors are logged). Dispose the result to stop.
    /// </summary>
    public IDisposable FollowSceneLoads(Scene scene)
    {
        void OnLoaded(int buildIndex)
        {
            if (_disposed || !_hasLevelLoaded)
                return;
            try { Call("OnLevelWasLoaded", buildIndex); }
            catch (ScriptException e) { HostLog.Exception(e); }
        }
        scene.Loaded += OnLoaded;
        return new SceneSubscription(scene, OnLoaded);
    }

    private sealed class SceneSubscription(Scene scene, Action<int> handler) : IDisposable
    {
        public void Dispose() => scene.Loaded -= handler;
    }
}
