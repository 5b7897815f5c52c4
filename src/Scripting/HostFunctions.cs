using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Qmx.Scripting.Binding;
using static Qmx.Scripting.Interop.LuaNative;

namespace Qmx.Scripting;

/// <summary>The C functions the prelude's glue calls. Each catches everything: none may raise.</summary>
internal static unsafe class HostFunctions
{
    /// <summary>log(level, text): 0 information, 1 warning, 2 error.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Log(IntPtr l)
    {
        try
        {
            long level = lua_type(l, 1) == TypeNumber ? lua_tointegerx(l, 1, null) : 0;
            string text = ToText(l, 2) ?? "";
            switch (level)
            {
                case 0: HostLog.Info(text); break;
                case 1: HostLog.Warning(text); break;
                default: HostLog.Error(text); break;
            }
            return 0;
        }
        catch (Exception e)
        {
            return LuaArgs.Fail(l, "print", e);
        }
    }

    /// <summary>load_module(path): the text the host's loader returns for it, or nil.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int LoadModule(IntPtr l)
    {
        try
        {
            LuaHost host = LuaHost.FromUpvalue(l);
            string path = ToText(l, 1) ?? "";
            if (host.ModuleLoader is not { } loader)
            {
                lua_pushnil(l);
                return 1;
            }
            byte[]? bytes = EngineObjects.ModuleBytes(loader(path));
            if (bytes is null)
            {
                lua_pushnil(l);
                return 1;
            }
            LuaPush.Bytes(l, bytes);
            return 1;
        }
        catch (Exception e)
        {
            return LuaArgs.Fail(l, "require", e);
        }
    }

    /// <summary>__eq of object userdata: same host and same slot.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ObjectEquals(IntPtr l)
    {
        try
        {
            LuaHost host = LuaHost.FromUpvalue(l);
            int a = host.SlotAt(l, 1), b = host.SlotAt(l, 2);
            lua_pushboolean(l, a != 0 && a == b ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return LuaArgs.Fail(l, "__eq", e);
        }
    }

    /// <summary>__gc of object userdata: the last userdata of a slot releases its object.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ObjectRelease(IntPtr l)
    {
        try
        {
            LuaHost host = LuaHost.FromUpvalue(l);
            int slot = host.SlotAt(l, 1);
            if (slot != 0)
                host.Objects.ReleaseUserdata(slot);
        }
        catch (Exception)
        {
            // A finalizer has nobody to report to; the slot stays taken until the state closes.
        }
        return 0;
    }

    /// <summary>__tostring of object userdata: "Type: name", or "Type (destroyed)".</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ObjectDescribe(IntPtr l)
    {
        try
        {
            LuaHost host = LuaHost.FromUpvalue(l);
            object? value = host.ObjectAt(l, 1);
            PushString(l, EngineObjects.Describe(value));
            return 1;
        }
        catch (Exception e)
        {
            return LuaArgs.Fail(l, "tostring", e);
        }
    }

    /// <summary>
    /// lookup(kind, a, b, name): a metamethod of the C side of bound calls over the glue's member
    /// tables. 1: __index of objects (methods, getters); 2: __index of classes (getters);
    /// 3 and 4: __newindex of objects and classes (setters, getters, name).
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int MakeLookup(IntPtr l)
    {
        try
        {
            long kind = lua_tointegerx(l, 1, null);
            delegate* unmanaged[Cdecl]<IntPtr, int> fn = kind switch
            {
                1 => Interop.LuaCalls.Index,
                2 => Interop.LuaCalls.StaticIndex,
                3 => Interop.LuaCalls.NewIndex,
                _ => Interop.LuaCalls.StaticNewIndex,
            };
            int tables = kind switch { 1 => 2, 2 => 1, _ => 3 };
            lua_pushvalue(l, UpvalueIndex(1)); // the host, as every bound function's first upvalue
            for (int i = 0; i < tables; i++)
                lua_pushvalue(l, 2 + i);
            lua_pushcclosure(l, fn, 1 + tables);
            return 1;
        }
        catch (Exception e)
        {
            return LuaArgs.Fail(l, "lookup", e);
        }
    }
}
