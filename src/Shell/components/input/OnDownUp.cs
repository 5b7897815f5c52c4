using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>Press and release of a hold button: <see cref="DownName"/>() and <see cref="UpName"/>().</summary>
public sealed class OnDownUp : Component, IPointerDownHandler, IPointerUpHandler
{
    public string DownName = "";
    public string UpName = "";

    public void OnPointerDown(PointerEventData eventData) => ScriptCallbacks.Call(DownName);

    public void OnPointerUp(PointerEventData eventData) => ScriptCallbacks.Call(UpName);
}
