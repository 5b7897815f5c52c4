using System.Runtime.InteropServices;
using Qmx.Scripting.Binding;

namespace Qmx.Scripting.Interop;

/// <summary>
/// The C side of bound calls (<c>Native/qmx_luacalls.c</c>): C functions that call a managed binding
/// and raise the Lua error it reports once it has returned, and the member lookup of bound objects
/// and classes. Loaded once per process from next to the assemblies; where it is missing (a platform
/// it was not built for) <see cref="Available"/> is false and the prelude wraps each call in Lua instead.
/// </summary>
internal static unsafe class LuaCalls
{
    private static readonly string FileName =
        OperatingSystem.IsWindows() ? "qmx_luacalls.dll" : OperatingSystem.IsMacOS() ? "libqmx_luacalls.dylib" : "libqmx_luacalls.so";

    public static bool Available => Entries.Length > 0;

    public static delegate* unmanaged[Cdecl]<IntPtr, int> Call => Entries[0];
    public static delegate* unmanaged[Cdecl]<IntPtr, int> Index => Entries[1];
    public static delegate* unmanaged[Cdecl]<IntPtr, int> StaticIndex => Entries[2];
    public static delegate* unmanaged[Cdecl]<IntPtr, int> NewIndex => Entries[3];
    public static delegate* unmanaged[Cdecl]<IntPtr, int> StaticNewIndex => Entries[4];

    // The Lua entry points the library calls through, in the order of its struct lua_api.
    private static readonly string[] LuaApi =
    [
        "lua_gettop", "lua_settop", "lua_pushvalue", "lua_rotate", "lua_type", "lua_touserdata",
        "lua_rawget", "lua_rawset", "lua_concat", "lua_error", "luaL_where", "luaL_tolstring", "lua_pushfstring",
    ];

    // Process-wide because the library is: loaded once, read-only afterwards (after the names above).
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, int>[] Entries = Load();

    private static delegate* unmanaged[Cdecl]<IntPtr, int>[] Load()
    {
        if (!TryLoadLibrary(out IntPtr lib)
            || !NativeLibrary.TryLoad("lua54", typeof(LuaNative).Assembly, null, out IntPtr lua))
            return [];
        var api = new IntPtr[LuaApi.Length];
        for (int i = 0; i < api.Length; i++)
            if (!NativeLibrary.TryGetExport(lua, LuaApi[i], out api[i]))
                return [];
        string[] names = ["qmx_call", "qmx_index", "qmx_static_index", "qmx_newindex", "qmx_static_newindex"];
        var entries = new delegate* unmanaged[Cdecl]<IntPtr, int>[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            if (!NativeLibrary.TryGetExport(lib, names[i], out IntPtr fn))
                return [];
            entries[i] = (delegate* unmanaged[Cdecl]<IntPtr, int>)fn;
        }
        if (!NativeLibrary.TryGetExport(lib, "qmx_calls_init", out IntPtr init))
            return [];
        fixed (IntPtr* p = api)
        {
            if (((delegate* unmanaged[Cdecl]<IntPtr*, int, void*, int>)init)(p, api.Length, LuaArgs.ErrorMarker) != api.Length)
                return [];
        }
        return entries;
    }

    private static bool TryLoadLibrary(out IntPtr lib)
    {
        string path = Path.Combine(AppContext.BaseDirectory, FileName);
        lib = IntPtr.Zero;
        return File.Exists(path) && NativeLibrary.TryLoad(path, out lib);
    }
}
