using Qmx.Engine;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>
/// Calls <see cref="funName"/> every <see cref="time"/> frames while enabled, with <see cref="v"/> as
/// its argument ("null" for none).
/// </summary>
public sealed class DoLuaFunUpdate : Component
{
    public const string NoArgument = "null";

    public string funName = "";
    public string v = NoArgument;
    public int time = 10;
    public int timer;

    protected override void Update()
    {
        timer++;
        if (timer < time)
            return;
        timer = 0;
        if (string.IsNullOrEmpty(funName))
            return;
        if (v == NoArgument)
            ScriptCallbacks.Call(funName);
        else
            ScriptCallbacks.Call(funName, v);
    }
}
