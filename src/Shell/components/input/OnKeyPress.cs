using Qmx.Engine;
using Qmx.Engine.Input;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>
/// A keyboard key for the scripts: while the object is shown, each press of <see cref="key"/> calls
/// the script function <see cref="FunName"/> (no arguments). On the desktop, Escape is the phone's
/// back button: a screen's template puts one of these on its root.
/// </summary>
public sealed class OnKeyPress : Component
{
    public KeyCode key = KeyCode.Escape;
    public string FunName = "";

    protected override void Update()
    {
        if (!string.IsNullOrEmpty(FunName) && World.Input.GetKeyDown(key))
            ScriptCallbacks.Call(FunName);
    }
}
