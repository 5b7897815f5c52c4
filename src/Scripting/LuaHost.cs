using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Qmx.Scripting.Binding;
using static Qmx.Scripting.Interop.LuaNative;

namespace Qmx.Scripting;

/// <summary>
/// One Lua 5.4 script state with the standard libraries, the bindings of every script-facing
/// class, the module loader hook and the per-frame looper. Main thread only.
/// </summary>
/// <remarks>
/// No Lua error is ever raised across a managed frame: C# functions called by scripts return an
/// error marker and a message, which the C function around them (or, without the native library, a
/// small Lua wrapper) raises as <c>error(msg, 2)</c> once they have returned; every call into Lua
/// goes through <c>lua_pcall</c>.
/// </remarks>
public sealed unsafe partial class LuaHost : IScriptCallbackTarget, IDisposable
{
    private readonly KeraLua.Lua _lua;
    private readonly IntPtr _l;
    private GCHandle _self;
    private readonly int _ownerThread;
    private readonly ConcurrentQueue<int> _pendingUnrefs = new();
    private readonly HashSet<string> _registeredBindings = new(StringComparer.Ordinal);
    private bool _disposed;
    private bool _closePending;
    private int _depth; // protected calls into Lua now running

    // Registry references to the prelude's glue.
    private readonly int _tracebackRef;
    private readonly int _defineStaticRef;
    private readonly int _defineTypeRef;
    private readonly int _loadFileRef;
    private readonly int _looperStepRef;

    /// <summary>Creates a state, opens the standard libraries, runs the prelude and registers the bindings of every loaded assembly that has them.</summary>
    public LuaHost(LuaHostOptions? options = null)
    {
        options ??= new LuaHostOptions();
        _ownerThread = Environment.CurrentManagedThreadId;
        _lua = new KeraLua.Lua(openLibs: true) { Encoding = Encoding.UTF8 };
        _l = _lua.Handle;
        _self = GCHandle.Alloc(this, GCHandleType.Normal);
        Cookie = Random.Shared.NextInt64() | 1;
        QuitFunctionName = options.QuitFunctionName;
        UsesNativeCalls = options.NativeCalls && Interop.LuaCalls.Available;

        InitObjectCache();
        int glue = RunPrelude();
        _tracebackRef = RefField(glue, "traceback"u8);
        _defineStaticRef = RefField(glue, "define_static"u8);
        _defineTypeRef = RefField(glue, "define_type"u8);
        _loadFileRef = RefField(glue, "load_file"u8);
        _looperStepRef = RefField(glue, "looper_step"u8);
        InitValueMetatables(glue);
        luaL_unref(_l, RegistryIndex, glue);

        if (options.Lua51Compatibility)
            OpenLua51Compatibility();
        if (options.RegisterLoadedBindings)
            RegisterLoadedBindings();
        // A state made outside any world is no world's target: callbacks have nowhere to find it.
        if (options.InstallAsCallbackTarget && Qmx.Engine.World.Current is not null)
            ScriptCallbacks.Target = this;
    }

    /// <summary>
    /// Whether bound functions are plain C functions of the library built from <c>Native/</c> (else each
    /// is wrapped in Lua, which raises the errors they report).
    /// </summary>
    public bool UsesNativeCalls { get; }

    /// <summary>The raw state, for code that needs the C API directly (benchmarks, tools).</summary>
    public IntPtr State => _l;

    /// <summary>The KeraLua view of the state.</summary>
    public KeraLua.Lua Lua => _lua;

    internal long Cookie { get; }

    internal ObjectTable Objects { get; } = new();

    /// <summary>
    /// Asked for "name.lua" (dotted names as folders) when a module is not on the search paths.
    /// Returns the text asset (or its bytes); anything else counts as not found.
    /// </summary>
    public Func<string, object?>? ModuleLoader { get; set; }

    /// <summary>The global function called before the state is torn down, when the scripts define it.</summary>
    public string? QuitFunctionName { get; set; }

    /// <summary>The last exception a C# function called by a script threw (the script saw its message).</summary>
    public Exception? LastBindingException { get; internal set; }

    public bool IsDisposed => _disposed;

    /// <summary>The host of the C function now running (its first upvalue).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static LuaHost FromUpvalue(IntPtr l) =>
        Unsafe.As<LuaHost>(GCHandle.FromIntPtr((IntPtr)lua_touserdata(l, UpvalueIndex(1))).Target!);

    internal IntPtr SelfPointer => GCHandle.ToIntPtr(_self);

    // ---------------------------------------------------------------- running code

    /// <summary>Runs a chunk of Lua text. Errors are thrown as <see cref="ScriptException"/>.</summary>
    public void DoString(string code, string chunkName = "chunk")
    {
        using var call = OpenCall();
        RunChunk(call, code, chunkName, 0);
    }

    /// <summary>Runs a chunk and returns its first result converted to a C# value.</summary>
    public object? Evaluate(string code, string chunkName = "chunk")
    {
        using var call = OpenCall();
        RunChunk(call, code, chunkName, 1);
        return ToClr(_l, -1);
    }

    /// <summary>Runs a chunk and returns its first result as a <typeparamref name="T"/>.</summary>
    public T? Evaluate<T>(string code, string chunkName = "chunk")
    {
        using var call = OpenCall();
        RunChunk(call, code, chunkName, 1);
        return ReadAs<T>(_l, -1);
    }

    /// <summary>
    /// Runs a script file found the way <c>require</c> finds modules (search paths, then the
    /// loader), every time it is called.
    /// </summary>
    public void RunFile(string name)
    {
        using var call = OpenCall();
        lua_rawgeti(_l, RegistryIndex, _loadFileRef);
        PushString(_l, name);
        call.Run(1, 1);
        call.Run(0, 0);
    }

    /// <summary>Opens a protected call on this thread's state: the stack top to restore and the traceback handler above it.</summary>
    internal ProtectedCall OpenCall()
    {
        EnsureUsable();
        int top = lua_gettop(_l);
        PushTraceback();
        return new ProtectedCall(this, top);
    }

    private void RunChunk(in ProtectedCall call, string code, string chunkName, int resultCount)
    {
        LoadChunk(Encoding.UTF8.GetBytes(code), "=" + chunkName);
        call.Run(0, resultCount);
    }

    private void LoadChunk(byte[] code, string chunkName)
    {
        byte[] name = Encoding.UTF8.GetBytes(chunkName + "\0");
        int status;
        fixed (byte* c = code)
        fixed (byte* n = name)
        fixed (byte* mode = "t\0"u8)
            status = luaL_loadbufferx(_l, c, (nuint)code.Length, n, mode);
        if (status != StatusOk)
            throw ErrorFromStack(status);
    }

    // ---------------------------------------------------------------- globals

    public bool HasFunction(string name)
    {
        if (_disposed || string.IsNullOrEmpty(name))
            return false;
        EnsureUsable();
        int top = lua_gettop(_l);
        PushGlobal(name);
        bool isFunction = lua_type(_l, -1) == TypeFunction;
        lua_settop(_l, top);
        return isFunction;
    }

    /// <summary>A global converted to a C# value (tables as <see cref="ScriptTable"/>, functions as <see cref="ScriptFunction"/>).</summary>
    public object? GetGlobal(string name)
    {
        EnsureUsable();
        int top = lua_gettop(_l);
        PushGlobal(name);
        try { return ToClr(_l, -1); }
        finally { Leave(top); }
    }

    public T? GetGlobal<T>(string name)
    {
        EnsureUsable();
        int top = lua_gettop(_l);
        PushGlobal(name);
        try { return ReadAs<T>(_l, -1); }
        finally { Leave(top); }
    }

    public void SetGlobal(string name, object? value)
    {
        EnsureUsable();
        int top = lua_gettop(_l);
        PushGlobals(_l);
        PushString(_l, name);
        PushValue(_l, value);
        lua_rawset(_l, -3);
        lua_settop(_l, top);
    }

    private void PushGlobal(string name)
    {
        PushGlobals(_l);
        PushString(_l, name);
        lua_rawget(_l, -2);
        lua_remove(_l, -2);
    }

    // ---------------------------------------------------------------- callbacks

    /// <summary>
    /// Calls a global function (the plain callback form): a missing function or an error it
    /// raises is thrown as <see cref="ScriptException"/> with the script's traceback.
    /// </summary>
    public void Call(string name, ReadOnlySpan<object?> args)
    {
        using var call = OpenGlobalCall(name, args.Length);
        foreach (object? arg in args)
            PushValue(_l, arg);
        call.Run(args.Length, 0);
    }

    /// <summary>Calls a global function and returns its first result.</summary>
    public object? Invoke(string name, params ReadOnlySpan<object?> args)
    {
        using var call = OpenGlobalCall(name, args.Length);
        foreach (object? arg in args)
            PushValue(_l, arg);
        call.Run(args.Length, 1);
        return ToClr(_l, -1);
    }

    /// <summary>Runs the hooks scripts added with <c>Looper.Add(phase, fn)</c>; a failing hook is logged and the others still run.</summary>
    public void StepLooper(LooperPhase phase, double deltaSeconds)
    {
        using var call = OpenCall();
        lua_rawgeti(_l, RegistryIndex, _looperStepRef);
        PushString(_l, phase switch
        {
            LooperPhase.Update => "Update",
            LooperPhase.LateUpdate => "LateUpdate",
            _ => "FixedUpdate",
        });
        lua_pushnumber(_l, deltaSeconds);
        call.Run(2, 0);
    }

    // ---------------------------------------------------------------- search paths

    /// <summary>
    /// Adds a development search path: it must be a full path; backslashes become "/",
    /// a trailing "/" is ensured and "?.lua" appended, at the end of the search list.
    /// </summary>
    public void AddSearchPath(string path)
    {
        EnsureUsable();
        if (string.IsNullOrEmpty(path) || !IsFullPath(path))
            throw new ScriptException(path + " is not a full path");
        string pattern = path.Replace('\\', '/');
        if (!pattern.EndsWith('/'))
            pattern += "/";
        pattern += "?.lua";
        string current = SearchPath;
        SearchPath = current.Length == 0 ? pattern : current + ";" + pattern;
    }

    private static bool IsFullPath(string path) =>
        Path.IsPathFullyQualified(path) ||
        // A drive path written by a Windows tool counts as full on every system.
        (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && (path[2] == '\\' || path[2] == '/'));

    /// <summary>The search list (<c>package.path</c>).</summary>
    public string SearchPath
    {
        get
        {
            EnsureUsable();
            int top = lua_gettop(_l);
            PushGlobal("package");
            string result = "";
            if (lua_type(_l, -1) == TypeTable)
            {
                PushString(_l, "path");
                lua_rawget(_l, -2);
                result = ToText(_l, -1) ?? "";
            }
            lua_settop(_l, top);
            return result;
        }
        private set
        {
            int top = lua_gettop(_l);
            PushGlobal("package");
            if (lua_type(_l, -1) == TypeTable)
            {
                PushString(_l, "path");
                PushString(_l, value);
                lua_rawset(_l, -3);
            }
            Leave(top);
        }
    }

    // ---------------------------------------------------------------- lifetime

    /// <summary>Forces a full collection of the script state (finalizers of dead userdata run).</summary>
    public void CollectGarbage()
    {
        EnsureUsable();
        DrainUnrefs();
        _lua.GarbageCollector(KeraLua.LuaGC.Collect, 0);
    }

    /// <summary>Memory the script state uses, in bytes.</summary>
    public long MemoryBytes
    {
        get
        {
            EnsureUsable();
            return _lua.GarbageCollector(KeraLua.LuaGC.Count, 0) * 1024L + _lua.GarbageCollector(KeraLua.LuaGC.Countb, 0);
        }
    }

    /// <summary>Number of managed objects the scripts hold as userdata now.</summary>
    public int LiveObjectCount => Objects.Count;

    /// <summary>
    /// Calls the quit function when the scripts define one, then closes the state. Called from
    /// inside a script call (a script destroying the host's object), the state closes once that
    /// outermost call has returned, never under running Lua code.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        if (Environment.CurrentManagedThreadId != _ownerThread)
            throw new InvalidOperationException("a script state is torn down on the thread that made it");
        if (!string.IsNullOrEmpty(QuitFunctionName) && HasFunction(QuitFunctionName))
        {
            try { Call(QuitFunctionName, ReadOnlySpan<object?>.Empty); }
            catch (ScriptException e) { HostLog.Exception(e); }
        }
        if (ReferenceEquals(ScriptCallbacks.Target, this))
        {
            ScriptCallbacks.Target = null;
            ScriptCallbacks.StartFlag = false; // the scripts this flag spoke for are gone
        }
        _disposed = true;
        if (_depth == 0)
            CloseState();
        else
            _closePending = true;
    }

    private void CloseState()
    {
        _closePending = false;
        _lua.Close();
        _lua.Dispose();
        Objects.Clear();
        _typeMetatables.Clear();
        if (_self.IsAllocated)
            _self.Free();
    }

    /// <summary>A protected call with the handler at <paramref name="handler"/>, counted so teardown waits for it.</summary>
    private int Pcall(int argCount, int resultCount, int handler)
    {
        _depth++;
        try { return lua_pcall(_l, argCount, resultCount, handler); }
        finally { _depth--; }
    }

    /// <summary>Restores the stack after a call; closes the state if it was torn down during the call.</summary>
    internal void Leave(int top)
    {
        if (_closePending && _depth == 0)
        {
            CloseState();
            return;
        }
        lua_settop(_l, top);
    }

    internal void EnsureUsable()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Environment.CurrentManagedThreadId != _ownerThread)
            throw new InvalidOperationException("the script state is used only on the thread that made it");
        if (!_pendingUnrefs.IsEmpty)
            DrainUnrefs();
    }

    internal void QueueUnref(int reference)
    {
        if (!_disposed)
            _pendingUnrefs.Enqueue(reference);
    }

    private void DrainUnrefs()
    {
        while (_pendingUnrefs.TryDequeue(out int r))
            luaL_unref(_l, RegistryIndex, r);
    }

    // ---------------------------------------------------------------- errors

    private void PushTraceback() => lua_rawgeti(_l, RegistryIndex, _tracebackRef);

    private void Check(int status)
    {
        if (status != StatusOk)
            throw ErrorFromStack(status);
    }

    /// <summary>Turns the error value on top of the stack into an exception (message and traceback apart).</summary>
    internal ScriptException ErrorFromStack(int status)
    {
        string text = ToText(_l, -1) ?? (status == StatusErrMem ? "not enough memory" : $"error object is a {TypeName(lua_type(_l, -1))} value");
        lua_pop(_l, 1);
        const string marker = "\nstack traceback:";
        int at = text.IndexOf(marker, StringComparison.Ordinal);
        return at < 0
            ? new ScriptException(text)
            : new ScriptException(text[..at], text[(at + 1)..]);
    }

    // ---------------------------------------------------------------- prelude

    private int RunPrelude()
    {
        LoadChunk(ReadLuaResource("prelude.lua"), "=prelude");
        lua_pushlightuserdata(_l, LuaArgs.ErrorMarker);
        PushHostFunction(&HostFunctions.Log);
        PushHostFunction(&HostFunctions.LoadModule);
        PushHostFunction(&HostFunctions.ObjectEquals);
        PushHostFunction(&HostFunctions.ObjectRelease);
        PushHostFunction(&HostFunctions.ObjectDescribe);
        if (UsesNativeCalls)
            PushHostFunction(&HostFunctions.MakeLookup);
        else
            lua_pushnil(_l);
        int status = lua_pcall(_l, 7, 1, 0);
        if (status != StatusOk)
            throw ErrorFromStack(status);
        return luaL_ref(_l, RegistryIndex);
    }

    private static byte[] ReadLuaResource(string name)
    {
        using Stream stream = typeof(LuaHost).Assembly.GetManifestResourceStream("Qmx.Scripting.Lua." + name)
            ?? throw new InvalidOperationException($"the script host's {name} is missing from the assembly");
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return buffer.ToArray();
    }

    private int RefField(int tableRef, ReadOnlySpan<byte> key)
    {
        lua_rawgeti(_l, RegistryIndex, tableRef);
        PushString(_l, key);
        lua_rawget(_l, -2);
        int r = luaL_ref(_l, RegistryIndex);
        lua_pop(_l, 1);
        return r;
    }

    /// <summary>Pushes a C function that carries this host as its first upvalue.</summary>
    internal void PushHostFunction(delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        lua_pushlightuserdata(_l, (void*)SelfPointer);
        lua_pushcclosure(_l, fn, 1);
    }

    // ---------------------------------------------------------------- bindings

    /// <summary>Registers the generated bindings of one assembly (idempotent per host).</summary>
    public void Register(IScriptBindings bindings)
    {
        EnsureUsable();
        if (_registeredBindings.Add(bindings.AssemblyName))
            bindings.Register(this);
    }

    /// <summary>Whether the bindings of this assembly were registered.</summary>
    public bool HasBindings(string assemblyName) => _registeredBindings.Contains(assemblyName);

    /// <summary>Registers the bindings of every assembly loaded now whose bindings are not in yet (a host made ahead of its scripts catches up).</summary>
    public void RegisterLoadedBindings()
    {
        EnsureUsable();
        // Reflection here only finds the generated registrars; no script call goes through it.
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !assembly.IsDefined(typeof(ScriptBindingsAssemblyAttribute), false))
                continue;
            RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
        }
        foreach (IScriptBindings bindings in ScriptBindingRegistry.Snapshot())
            Register(bindings);
    }
}
