namespace Qmx.Engine.Raylib.Hosting;

/// <summary>The desktop's two keys for the whole screen: F11, and Enter with Alt held.</summary>
public static class FullscreenKeys
{
    public static bool Asked(bool f11, bool enter, bool alt) => f11 || (enter && alt);
}
