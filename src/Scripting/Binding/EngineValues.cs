using System.ComponentModel;
using Qmx.Engine;

namespace Qmx.Scripting.Binding;

/// <summary>Engine value types with a Lua form: colours as { r, g, b, a } tables. Used by the generated bindings.</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class EngineValues
{
    public static bool TryColor(IntPtr l, int index, out Color value)
    {
        bool ok = LuaArgs.TryColorComponents(l, index, out float r, out float g, out float b, out float a);
        value = new Color(r, g, b, a);
        return ok;
    }

    public static void PushColor(IntPtr l, Color value) => LuaPush.ColorComponents(l, value.R, value.G, value.B, value.A);

    internal static void PushColor(LuaHost host, IntPtr l, Color value) =>
        LuaPush.PushFields(l, host.ColorMetatable, "r"u8, value.R, "g"u8, value.G, "b"u8, value.B, "a"u8, value.A);
}
