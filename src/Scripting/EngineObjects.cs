using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Scripting.Binding;
using static Qmx.Scripting.Interop.LuaNative;

namespace Qmx.Scripting;

/// <summary>What the host knows of engine objects: when one reads as absent, colours, text assets.</summary>
internal static class EngineObjects
{
    /// <summary>Destroyed scene objects, components and assets read as absent (nil) in scripts.</summary>
    public static bool IsDestroyed(object value) => value is EngineObject { IsDestroyed: true };

    public static bool TryPushValue(LuaHost host, IntPtr l, object value)
    {
        if (value is Color c)
        {
            EngineValues.PushColor(host, l, c);
            return true;
        }
        return false;
    }

    public static bool TryRead<T>(IntPtr l, int index, out T? value)
    {
        if (typeof(T) == typeof(Color) && EngineValues.TryColor(l, index, out Color c))
        {
            value = (T)(object)c;
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>The bytes of what a module loader returned (a text asset); null counts as not found.</summary>
    public static byte[]? ModuleBytes(object? loaded) => loaded switch
    {
        TextAsset { IsDestroyed: false } text => text.Bytes,
        byte[] bytes => bytes,
        _ => null,
    };

    public static string Describe(object? value) => value switch
    {
        null => "object (released)",
        EngineObject { IsDestroyed: true } e => $"{e.GetType().Name} (destroyed)",
        SceneObject o => $"SceneObject: {o.Name}",
        Component c => $"{c.GetType().Name}: {c.SceneObject?.Name}",
        Asset a => $"{a.GetType().Name}: {a.Name}",
        _ => value.GetType().Name,
    };
}
