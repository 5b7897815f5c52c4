using Qmx.Engine;

namespace Qmx.Shell.Widgets;

/// <summary>How the widget operations read what the scripts hand over.</summary>
public static class ScriptObjects
{
    /// <summary>The scene object a script handed over as a scene object or as one of its components (a transform).</summary>
    public static SceneObject? ObjectOf(object? obj) => obj switch
    {
        SceneObject o when SceneObject.IsAlive(o) => o,
        Component c when SceneObject.IsAlive(c) && SceneObject.IsAlive(c.SceneObject) => c.SceneObject,
        _ => null,
    };

    /// <summary>An opaque colour from components of 0 to 255 (clamped).</summary>
    public static Color ByteColor(int r, int g, int b) =>
        Color.FromBytes((byte)Math.Clamp(r, 0, 255), (byte)Math.Clamp(g, 0, 255), (byte)Math.Clamp(b, 0, 255), 255);

    public static bool IsWebAddress(string text) =>
        text.StartsWith("http:", StringComparison.Ordinal) || text.StartsWith("https:", StringComparison.Ordinal);
}
