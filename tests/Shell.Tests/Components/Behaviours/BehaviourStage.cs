using Qmx.Engine;
using Qmx.Engine.Templates;
using Qmx.Shell.Components;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Components.Behaviours;

/// <summary>
/// A headless world stepped by hand in frames of 1/50 s, in which templates of the shell's components
/// are read and instantiated, with a real Lua state that records the calls of its functions.
/// </summary>
public sealed class BehaviourStage : IDisposable
{
    public const double Frame = 0.02;

    public BehaviourStage(params string[] luaFunctions)
    {
        _ = typeof(ShellComponentTypes); // the shell's component types are registered with their assembly
        World = World.CreateHeadless();
        Lua = new RecordingLua(luaFunctions);
        Logs = new LogLines();
    }

    public World World { get; }
    public RecordingLua Lua { get; }
    public LogLines Logs { get; }

    /// <summary>Reads a template and puts an instance of it in the scene.</summary>
    public SceneObject Make(string json, Transform? parent = null) => Template.Parse(json, "test").Instantiate(parent);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            World.Step(Frame);
    }

    public void Dispose()
    {
        Logs.Dispose();
        Lua.Dispose();
        World.Dispose();
    }
}
