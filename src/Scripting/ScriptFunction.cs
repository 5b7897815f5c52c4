/*
 * Calls a Lua function, held as a reference, from C#. Every overload follows one path: Begin
 * checks the host and starts the call, the arguments are pushed in order, FinishCall runs the
 * function, and Leave in the finally block puts the host's stack back. The argument count given to
 * Begin and FinishCall must match the number of values pushed. Call asks for no results, while
 * Invoke asks for one and converts it.
 */
using static Qmx.Scripting.Interop.LuaNative;

namespace Qmx.Scripting;

/// <summary>
/// A Lua function held by C# (a script callback handed to the shell). Calls run on the host's
/// thread through lua_pcall; an error the function raises is thrown as <see cref="ScriptException"/>.
/// Dropping the handle releases the function at the host's next call; <see cref="ScriptReference.Dispose"/> releases it at once.
/// </summary>
public sealed unsafe class ScriptFunction : ScriptReference
{
    private readonly LuaHost _host;

    internal ScriptFunction(LuaHost host, int reference) : base(host, reference) => _host = host;

    public void Call(params ReadOnlySpan<object?> args)
    {
        int top = Begin(args.Length);
        // Begin stays outside the try because Leave needs the top it returns. If a push or the
        // call throws, Leave still drops whatever was left above that top.
        try
        {
            foreach (object? arg in args)
                _host.PushValue(_host.State, arg);
            _host.FinishCall(args.Length, 0, top);
        }
        finally { _host.Leave(top); }
    }

    /// <summary>Calls and returns the first result converted to a C# value.</summary>
    public object? Invoke(params ReadOnlySpan<object?> args)
    {
        int top = Begin(args.Length);
        try
        {
            foreach (object? arg in args)
                _host.PushValue(_host.State, arg);
            _host.FinishCall(args.Length, 1, top);
            // The result is converted before the finally block runs. Leave then discards the stack
            // slot, or closes the whole state if the script disposed the host during this call.
            return _host.ToClr(_host.State, -1);
        }
        finally { _host.Leave(top); }
    }

    /// <summary>
    /// An object?[] passed here binds to T1 and is pushed as one value, whereas
    /// ScriptCallbacks.Call spreads it into separate arguments.
    /// </summary>
    public void Call<T1>(T1 a)
    {
        int top = Begin(1);
        try
        {
            _host.PushTyped(_host.State, a);
            _host.FinishCall(1, 0, top);
        }
        finally { _host.Leave(top); }
    }

    public void Call<T1, T2>(T1 a, T2 b)
    {
        int top = Begin(2);
        try
        {
            _host.PushTyped(_host.State, a);
            _host.PushTyped(_host.State, b);
            _host.FinishCall(2, 0, top);
        }
        finally { _host.Leave(top); }
    }

    public void Call<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        int top = Begin(3);
        try
        {
            _host.PushTyped(_host.State, a);
            _host.PushTyped(_host.State, b);
            _host.PushTyped(_host.State, c);
            _host.FinishCall(3, 0, top);
        }
        finally { _host.Leave(top); }
    }

    public void Call<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d)
    {
        int top = Begin(4);
        try
        {
            _host.PushTyped(_host.State, a);
            _host.PushTyped(_host.State, b);
            _host.PushTyped(_host.State, c);
            _host.PushTyped(_host.State, d);
            _host.FinishCall(4, 0, top);
        }
        finally { _host.Leave(top); }
    }

    public TResult? Invoke<TResult>()
    {
        int top = Begin(0);
        try
        {
            _host.FinishCall(0, 1, top);
            return _host.ReadAs<TResult>(_host.State, -1);
        }
        finally { _host.Leave(top); }
    }

    /// <summary>
    /// TResult can't be inferred, so both type arguments must be written out: Invoke&lt;int,
    /// string&gt;(5) lands here, while Invoke(5) takes the params form and returns an object.
    /// </summary>
    public TResult? Invoke<T1, TResult>(T1 a)
    {
        int top = Begin(1);
        try
        {
            _host.PushTyped(_host.State, a);
            _host.FinishCall(1, 1, top);
            return _host.ReadAs<TResult>(_host.State, -1);
        }
        finally { _host.Leave(top); }
    }

    public TResult? Invoke<T1, T2, TResult>(T1 a, T2 b)
    {
        int top = Begin(2);
        try
        {
            _host.PushTyped(_host.State, a);
            _host.PushTyped(_host.State, b);
            _host.FinishCall(2, 1, top);
            return _host.ReadAs<TResult>(_host.State, -1);
        }
        finally { _host.Leave(top); }
    }

    private int Begin(int argCount)
    {
        int reference = Reference;
        // Throws on a disposed host or a foreign thread before the stack is touched, and releases
        // references queued by QueueUnref.
        _host.EnsureUsable();
        return _host.BeginCall(reference, argCount);
    }
}
