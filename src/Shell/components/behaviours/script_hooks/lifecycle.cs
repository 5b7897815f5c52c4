using Qmx.Engine;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

#pragma warning disable CS8981 // the templates name the component so
/// <summary>Tells the scripts when its object starts, is shown, runs a frame and goes: each by a named function, none when the name is empty.</summary>
public sealed class lifecycle : Component
#pragma warning restore CS8981
{
    public string startFunction = "";
    public string onEnableFunction = "";
    public string onDestroyFunction = "";
    public string updateFunction = "";

    protected override void Start() => CallIfNamed(startFunction);

    protected override void OnEnable() => CallIfNamed(onEnableFunction);

    protected override void Update() => CallIfNamed(updateFunction);

    protected override void OnDestroy() => CallIfNamed(onDestroyFunction);

    private static void CallIfNamed(string? name)
    {
        if (!string.IsNullOrEmpty(name))
            ScriptCallbacks.Call(name);
    }
}
