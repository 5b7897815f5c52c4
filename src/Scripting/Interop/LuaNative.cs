/*
 * Binds C# to the native Lua library through P/Invoke and adds thin stack helpers in the style of
 * Lua's own C macros. The constants mirror values fixed by the Lua 5.4 headers, so they must agree
 * with the library that gets loaded. Data moves through the Lua stack of the state passed as the
 * first argument: callers push values, call, then read or pop results, and must keep the stack
 * balanced themselves. The text helpers convert between UTF-16 strings and length-counted UTF-8,
 * so embedded zero bytes survive in both directions.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Qmx.Scripting.Interop;

/// <summary>
/// The slice of the Lua 5.4 C API the host and the generated bindings call directly, on the
/// library that KeraLua ships. None of these raise a Lua error except on memory exhaustion,
/// which is why the bindings use them instead of the luaL_check* family: a Lua error raised
/// from a managed frame would jump over it.
/// Entries marked <see cref="SuppressGCTransitionAttribute"/> neither allocate nor call back.
/// </summary>
public static unsafe class LuaNative
{
    private const string Lib = "lua54";

    /// <summary>
    /// A pseudo-index, -1001000, which lies below any real stack slot because Lua's stack limit is
    /// 1,000,000. It names the registry table wherever a stack index is accepted.
    /// </summary>
    public const int RegistryIndex = -1000000 - 1000;
    public const int RidxMainThread = 1;
    /// <summary>
    /// Integer key inside the registry, not a stack index; PushGlobals fetches the globals table
    /// with it.
    /// </summary>
    public const int RidxGlobals = 2;
    /// <summary>
    /// Passed as the wanted result count, this keeps however many values the function returned, so
    /// the caller has to compare stack tops to count them.
    /// </summary>
    public const int MultipleResults = -1;
    /// <summary>
    /// Free slots Lua guarantees when it enters a C function. Code that pushes more, or that loops
    /// while pushing, must call lua_checkstack first.
    /// </summary>
    public const int MinStack = 20;

    /// <summary>
    /// Type tags as lua_type returns them. This one means the index lies above the current top,
    /// such as an argument the script left out, which differs from an explicit nil.
    /// </summary>
    public const int TypeNone = -1;
    public const int TypeNil = 0;
    public const int TypeBoolean = 1;
    public const int TypeLightUserData = 2;
    public const int TypeNumber = 3;
    public const int TypeString = 4;
    public const int TypeTable = 5;
    public const int TypeFunction = 6;
    public const int TypeUserData = 7;
    public const int TypeThread = 8;

    /// <summary>
    /// Status codes of loads and protected calls. Anything above StatusYield is an error, with the
    /// error value left on top of the stack.
    /// </summary>
    public const int StatusOk = 0;
    public const int StatusYield = 1;
    public const int StatusErrRun = 2;
    public const int StatusErrSyntax = 3;
    public const int StatusErrMem = 4;
    public const int StatusErrErr = 5;

    /// <summary>
    /// Upvalues count from 1, so UpvalueIndex(1) is -1001001. The index is meaningful only while
    /// the C closure that owns the upvalue is running.
    /// </summary>
    public static int UpvalueIndex(int i) => RegistryIndex - i;

    // --- stack ---
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_gettop(IntPtr l);
    [DllImport(Lib)] public static extern void lua_settop(IntPtr l, int index);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushvalue(IntPtr l, int index);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_rotate(IntPtr l, int index, int n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_copy(IntPtr l, int from, int to);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_absindex(IntPtr l, int index);
    /// <summary>
    /// Returns 0 instead of raising when the stack cannot grow, so the result has to be tested
    /// wherever the count comes from a caller.
    /// </summary>
    [DllImport(Lib)] public static extern int lua_checkstack(IntPtr l, int n);

    // --- reading ---
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_type(IntPtr l, int index);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_isinteger(IntPtr l, int index);
    /// <summary>
    /// Also accepts numeric strings and floats with an integral value. Failure gives 0, which only
    /// isnum can tell from a real 0.
    /// </summary>
    [DllImport(Lib), SuppressGCTransition] public static extern long lua_tointegerx(IntPtr l, int index, int* isnum);
    [DllImport(Lib), SuppressGCTransition] public static extern double lua_tonumberx(IntPtr l, int index, int* isnum);
    /// <summary>
    /// Follows Lua truth: only nil and false give 0, so the number 0 and the empty string count as
    /// true.
    /// </summary>
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_toboolean(IntPtr l, int index);
    [DllImport(Lib), SuppressGCTransition] public static extern void* lua_touserdata(IntPtr l, int index);
    /// <summary>
    /// Gives the block size of a full userdata but 0 for a light one, which lets a caller check the
    /// size before it reads the block.
    /// </summary>
    [DllImport(Lib), SuppressGCTransition] public static extern ulong lua_rawlen(IntPtr l, int index);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawequal(IntPtr l, int a, int b);
    [DllImport(Lib), SuppressGCTransition] public static extern IntPtr lua_tothread(IntPtr l, int index);

    /// <summary>The bytes of a value that is already a string (no conversion, so no allocation).</summary>
    [DllImport(Lib, EntryPoint = "lua_tolstring"), SuppressGCTransition]
    public static extern byte* lua_tostringbytes(IntPtr l, int index, nuint* len);

    /// <summary>May convert a number in place, which allocates.</summary>
    [DllImport(Lib)] public static extern byte* lua_tolstring(IntPtr l, int index, nuint* len);

    // --- pushing ---
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnil(IntPtr l);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushinteger(IntPtr l, long n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnumber(IntPtr l, double n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushboolean(IntPtr l, int b);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushlightuserdata(IntPtr l, void* p);
    /// <summary>
    /// Allocation can start a Lua collection, and a collection can run __gc functions that re-enter
    /// managed code, such as HostFunctions.ObjectRelease. Such a call needs the normal GC
    /// transition, so do not add the suppressing attribute here.
    /// </summary>
    [DllImport(Lib)] public static extern byte* lua_pushlstring(IntPtr l, byte* s, nuint len);
    [DllImport(Lib)] public static extern void lua_pushcclosure(IntPtr l, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);

    // --- tables ---
    [DllImport(Lib)] public static extern void lua_createtable(IntPtr l, int narr, int nrec);
    /// <summary>
    /// Pushes exactly one value even when the key is absent (nil then), and returns its type tag,
    /// which saves a separate lua_type call.
    /// </summary>
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawgeti(IntPtr l, int index, long n);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawget(IntPtr l, int index);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawgetp(IntPtr l, int index, void* p);
    [DllImport(Lib)] public static extern void lua_rawseti(IntPtr l, int index, long n);
    [DllImport(Lib)] public static extern void lua_rawset(IntPtr l, int index);
    [DllImport(Lib)] public static extern void lua_rawsetp(IntPtr l, int index, void* p);
    [DllImport(Lib)] public static extern int lua_next(IntPtr l, int index);
    [DllImport(Lib)] public static extern void* lua_newuserdatauv(IntPtr l, nuint size, int nuvalue);
    [DllImport(Lib)] public static extern int lua_setmetatable(IntPtr l, int index);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_getmetatable(IntPtr l, int index);

    // --- calls and chunks ---
    [DllImport(Lib)] public static extern int lua_pcallk(IntPtr l, int nargs, int nresults, int msgh, IntPtr ctx, IntPtr k);
    [DllImport(Lib)] public static extern int luaL_loadbufferx(IntPtr l, byte* buff, nuint size, byte* name, byte* mode);
    /// <summary>
    /// Pops the value on top and returns its integer key in table t. Push a copy first if the
    /// original has to stay on the stack.
    /// </summary>
    [DllImport(Lib)] public static extern int luaL_ref(IntPtr l, int t);
    [DllImport(Lib)] public static extern void luaL_unref(IntPtr l, int t, int r);

    // --- helpers built on the above ---

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pop(IntPtr l, int n) => lua_settop(l, -n - 1);

    /// <summary>
    /// Rotating by -1 brings the chosen slot to the top and moves those above it down by one; the
    /// pop then drops it. From a, b, c, removing index 1 leaves b, c.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_remove(IntPtr l, int index)
    {
        lua_rotate(l, index, -1);
        lua_pop(l, 1);
    }

    /// <summary>
    /// Moves the top value down to index and shifts the others up: a, b, c with index 1 becomes c,
    /// a, b. The stack height stays the same.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_insert(IntPtr l, int index) => lua_rotate(l, index, 1);

    /// <summary>
    /// The index is resolved while the value is still on top, so a relative index counts that
    /// value: -2 is the slot just beneath it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_replace(IntPtr l, int index)
    {
        lua_copy(l, -1, index);
        lua_pop(l, 1);
    }

    /// <summary>
    /// No continuation is passed, so the called function cannot yield across this call. msgh is the
    /// stack index of the message handler, or 0 for none.
    /// </summary>
    public static int lua_pcall(IntPtr l, int nargs, int nresults, int msgh) =>
        lua_pcallk(l, nargs, nresults, msgh, IntPtr.Zero, IntPtr.Zero);

    /// <summary>Pushes the globals table.</summary>
    public static void PushGlobals(IntPtr l) => lua_rawgeti(l, RegistryIndex, RidxGlobals);

    public static void PushString(IntPtr l, ReadOnlySpan<byte> utf8)
    {
        // An empty span pins as a null pointer, which Lua accepts together with length 0.
        fixed (byte* p = utf8)
            lua_pushlstring(l, p, (nuint)utf8.Length);
    }

    /// <summary>Pushes a text as UTF-8; null pushes nil.</summary>
    public static void PushString(IntPtr l, string? s)
    {
        if (s is null)
        {
            lua_pushnil(l);
            return;
        }
        // Worst case is three bytes for each of length + 1 chars: 169 chars give 510 and use the
        // stack buffer, 170 give 513 and take the array. Lua copies the bytes, so neither buffer
        // has to outlive the call.
        int max = System.Text.Encoding.UTF8.GetMaxByteCount(s.Length);
        if (max <= 512)
        {
            byte* buf = stackalloc byte[max];
            int n;
            fixed (char* c = s)
                n = System.Text.Encoding.UTF8.GetBytes(c, s.Length, buf, max);
            lua_pushlstring(l, buf, (nuint)n);
        }
        else
        {
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(s);
            fixed (byte* p = bytes)
                lua_pushlstring(l, p, (nuint)bytes.Length);
        }
    }

    /// <summary>Reads a value that is a string (or a number, converted) as UTF-8 text; null otherwise.</summary>
    public static string? ToText(IntPtr l, int index)
    {
        nuint len = 0;
        // The type test comes first because the GC-suppressed entry must never meet a number,
        // whose conversion would allocate.
        byte* p = lua_type(l, index) == TypeString ? lua_tostringbytes(l, index, &len) : null;
        if (p is null)
        {
            if (lua_type(l, index) != TypeNumber)
                return null;
            // Convert a copy so the caller's slot (and any table walk over it) stays a number.
            lua_pushvalue(l, index);
            // The returned pointer belongs to the converted copy, so the text has to be decoded
            // before the pop lets Lua collect it. An integer 3 reads as "3", a float 3.0 as "3.0".
            p = lua_tolstring(l, -1, &len);
            string converted = System.Text.Encoding.UTF8.GetString(p, (int)len);
            lua_pop(l, 1);
            return converted;
        }
        // Bytes that are not valid UTF-8 decode to replacement characters, so binary data does not
        // survive this path.
        return len == 0 ? string.Empty : System.Text.Encoding.UTF8.GetString(p, (int)len);
    }

    /// <summary>
    /// Both userdata tags give the same word, as in Lua's own type(), so a message built from this
    /// cannot tell them apart.
    /// </summary>
    public static string TypeName(int type) => type switch
    {
        TypeNone => "no value",
        TypeNil => "nil",
        TypeBoolean => "boolean",
        TypeLightUserData => "userdata",
        TypeNumber => "number",
        TypeString => "string",
        TypeTable => "table",
        TypeFunction => "function",
        TypeUserData => "userdata",
        TypeThread => "thread",
        _ => "?",
    };
}
