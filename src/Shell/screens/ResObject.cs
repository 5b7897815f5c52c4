using Qmx.Engine;

namespace Qmx.Shell.Screens;

/// <summary>One cached screen: its live instance (or none) and the resource path it came from.</summary>
public sealed class ResObject
{
    public SceneObject? gameObj;
    public string path = "";

    /// <summary>The instance exists and has not been destroyed.</summary>
    public bool IsLive => SceneObject.IsAlive(gameObj);
}
