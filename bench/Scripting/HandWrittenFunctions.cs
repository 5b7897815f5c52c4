using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Qmx.Bench.Scripting;

/// <summary>
/// The baseline: a KeraLua-state function written by hand the way one writes a single binding,
/// with our own lua54 imports (no error checks beyond what a careful hand would do).
/// </summary>
internal static unsafe class HandWrittenFunctions
{
    [DllImport("lua54")] private static extern long lua_tointegerx(IntPtr l, int index, int* isnum);
    [DllImport("lua54")] private static extern byte* lua_tolstring(IntPtr l, int index, nuint* len);
    [DllImport("lua54")] private static extern void lua_pushinteger(IntPtr l, long n);
    [DllImport("lua54")] public static extern void lua_pushcclosure(IntPtr l, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);
    [DllImport("lua54")] public static extern void lua_setglobal(IntPtr l, byte* name);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Take(IntPtr l)
    {
        nuint len;
        byte* p = lua_tolstring(l, 1, &len);
        string text = Encoding.UTF8.GetString(p, (int)len);
        int n = (int)lua_tointegerx(l, 2, null);
        lua_pushinteger(l, BenchApi.Take(text, n));
        return 1;
    }

    public static void RegisterTake(IntPtr l, string name) => Register(l, name, &Take);

    private static void Register(IntPtr l, string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        lua_pushcclosure(l, fn, 0);
        byte[] bytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* b = bytes)
            lua_setglobal(l, b);
    }
}
