namespace Qmx.Scripting;

/// <summary>What the host knows of engine objects: whether one was destroyed, colours, text assets.</summary>
internal static class EngineObjects
{
    public static bool IsDestroyed(object value) => false;

    public static bool TryPushValue(LuaHost host, IntPtr l, object value) => false;

    public static bool TryRead<T>(IntPtr l, int index, out T? value)
    {
        value = default;
        return false;
    }

    /// <summary>The bytes of what a module loader returned; null counts as not found.</summary>
    public static byte[]? ModuleBytes(object? loaded) => loaded switch
    {
        byte[] bytes => bytes,
        _ => null,
    };

    public static string Describe(object? value) => value switch
    {
        null => "object (released)",
        _ => value.GetType().Name,
    };
}
