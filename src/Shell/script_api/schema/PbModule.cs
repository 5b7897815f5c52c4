using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Qmx.Scripting;
using Qmx.Scripting.Binding;
using Qmx.Shell.Schema;
using static Qmx.Scripting.Interop.LuaNative;

namespace Qmx.Shell.ScriptApi.Schema;

/// <summary>
/// The scripts' <c>pb</c> module (a global table, and <c>require "pb"</c>):
/// <c>pb.load(bytes)</c> takes a compiled schema set (FileDescriptorSet bytes, as
/// <c>Qmx_AssetBundlesManageAPIv2.Qmx_LoadPBFile</c> gives them; loads accumulate) and answers true;
/// <c>pb.encode(typeName, table)</c> gives the message's bytes as a Lua string (for
/// <c>Qmx_SendPBData</c>); <c>pb.decode(typeName, bytes)</c> gives the message as a table.
/// A schema that does not load, bytes that do not decode and a table that does not encode raise a
/// Lua error naming the field. The functions are C functions over the codec in
/// <c>Qmx.Shell.Schema</c>: decoding pushes every value straight onto the Lua stack.
/// Each script state has schemas of its own, kept in its registry, so they go when it closes.
/// </summary>
public static unsafe class PbModule
{
    public const string Name = "pb";

    /// <summary>Registry key of the state's schema set (a userdata holding a handle to it).</summary>
    private static readonly void* SetKey = NativeMemory.Alloc(1);

    /// <summary>Defines <c>pb</c> in the host (once per host, like the generated bindings).</summary>
    public static void Register(LuaHost host) => host.Register(Bindings.Instance);

    /// <summary>The schema set of a host's script state (made when <c>pb</c> was registered), or null.</summary>
    public static SchemaSet? SchemasOf(LuaHost host)
    {
        IntPtr l = host.State;
        int top = lua_gettop(l);
        try
        {
            return SetOf(l);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    private static void Define(LuaHost host)
    {
        IntPtr l = host.State;
        int top = lua_gettop(l);
        try
        {
            var handle = (IntPtr*)lua_newuserdatauv(l, (nuint)sizeof(IntPtr), 0);
            *handle = GCHandle.ToIntPtr(GCHandle.Alloc(new SchemaSet()));
            lua_createtable(l, 0, 1);
            PushString(l, "__gc");
            lua_pushcclosure(l, &Release, 0);
            lua_rawset(l, -3);
            lua_setmetatable(l, -2);
            lua_rawsetp(l, RegistryIndex, SetKey);
        }
        finally
        {
            lua_settop(l, top);
        }
        host.DefineClass(Name)
            .Function("load", &Load, 1)
            .Function("encode", &Encode, 2)
            .Function("decode", &Decode, 2)
            .Commit();
        host.DoString("package.loaded.pb = pb", "=pb");
    }

    private static SchemaSet? SetOf(IntPtr l)
    {
        if (lua_rawgetp(l, RegistryIndex, SetKey) != TypeUserData)
            return null;
        var handle = (IntPtr*)lua_touserdata(l, -1);
        lua_pop(l, 1);
        return GCHandle.FromIntPtr(*handle).Target as SchemaSet;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Load(IntPtr l)
    {
        const string N = "pb.load";
        int top = lua_gettop(l);
        try
        {
            if (lua_type(l, 1) != TypeString)
                return LuaArgs.ArgError(l, N, 1, 1, "string");
            Schemas(l).Load(Bytes(l, 1));
            lua_pushboolean(l, 1);
            return 1;
        }
        catch (Exception e)
        {
            return Failed(l, top, N, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Encode(IntPtr l)
    {
        const string N = "pb.encode";
        int top = lua_gettop(l);
        try
        {
            if (lua_type(l, 1) != TypeString)
                return LuaArgs.ArgError(l, N, 1, 1, "string");
            if (lua_type(l, 2) != TypeTable)
                return LuaArgs.ArgError(l, N, 2, 2, "table");
            var set = Schemas(l);
            var writer = set.Writer;
            LuaMessageEncoder.Encode(l, 2, set.Find(Bytes(l, 1)), writer);
            lua_settop(l, top);
            PushString(l, writer.Written);
            return 1;
        }
        catch (Exception e)
        {
            return Failed(l, top, N, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Decode(IntPtr l)
    {
        const string N = "pb.decode";
        int top = lua_gettop(l);
        try
        {
            if (lua_type(l, 1) != TypeString)
                return LuaArgs.ArgError(l, N, 1, 1, "string");
            if (lua_type(l, 2) != TypeString)
                return LuaArgs.ArgError(l, N, 2, 2, "string");
            LuaMessageDecoder.Decode(l, Schemas(l).Find(Bytes(l, 1)), Bytes(l, 2));
            return 1;
        }
        catch (Exception e)
        {
            return Failed(l, top, N, e);
        }
    }

    /// <summary>__gc of the schema set's userdata: the state is closing.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Release(IntPtr l)
    {
        try
        {
            var handle = (IntPtr*)lua_touserdata(l, 1);
            if (handle is not null && *handle != IntPtr.Zero)
            {
                GCHandle.FromIntPtr(*handle).Free();
                *handle = IntPtr.Zero;
            }
        }
        catch (Exception)
        {
            // A finalizer has nobody to report to.
        }
        return 0;
    }

    private static SchemaSet Schemas(IntPtr l) => SetOf(l) ?? throw new SchemaException("the schemas of this script state are gone");

    /// <summary>The bytes of the Lua string at an index, read in place (valid while it stays on the stack).</summary>
    private static ReadOnlySpan<byte> Bytes(IntPtr l, int index)
    {
        nuint length;
        byte* p = lua_tostringbytes(l, index, &length);
        return new ReadOnlySpan<byte>(p, (int)length);
    }

    /// <summary>Drops what a failed call left on the stack; schema errors read as the script's own error, anything else as a binding failure.</summary>
    private static int Failed(IntPtr l, int top, string name, Exception e)
    {
        lua_settop(l, top);
        return e is SchemaException ? LuaArgs.Error(l, $"{name}: {e.Message}") : LuaArgs.Fail(l, name, e);
    }

    /// <summary>Registered with every host the way an assembly's generated bindings are.</summary>
    internal sealed class Bindings : IScriptBindings
    {
        public static readonly Bindings Instance = new();

        public string AssemblyName => "Qmx.Shell.pb";

        public void Register(LuaHost host) => Define(host);

        // The registry keeps code, not state: each host gets its own schema set from Define.
#pragma warning disable CA2255 // the generated bindings join the registry the same way
        [ModuleInitializer]
        internal static void AddToRegistry() => ScriptBindingRegistry.Add(Instance);
#pragma warning restore CA2255
    }
}
