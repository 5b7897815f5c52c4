using System.Diagnostics;
using KeraLua;
using Qmx.Bench.Harness;
using Qmx.Engine;
using Qmx.Scripting;

namespace Qmx.Bench.Scripting;

/// <summary>
/// Calls across the script boundary, in nanoseconds per call, against two baselines measured in
/// the same run: a hand-written KeraLua function and NLua's reflection binding.
/// "lua-call-*": a script calls a static method with (text, integer);
/// "lua-callback-*": the shell calls a global Lua function with four arguments;
/// "lua-getter-*": a script reads a property of a bound object.
/// "*-wrapped-*" is the same through the Lua wrappers a host uses without the native call library.
/// </summary>
public sealed unsafe class ScriptingQuickSuite : IQuickSuite
{
    private const int Calls = 2_000_000;
    private const int Callbacks = 500_000;

    private const string CallLoop = """
        function Loop(f, n)
          for i = 1, n do f("hello", i) end
        end
        """;

    private const string Receiver = "function OnFour(a, b, c, d) end";

    public IEnumerable<Figure> Run()
    {
        using var host = new LuaHost(new LuaHostOptions { InstallAsCallbackTarget = false });
        host.DoString(CallLoop);
        host.DoString(Receiver);
        HandWrittenFunctions.RegisterTake(host.State, "hand_take");
        host.DoString("""
            function LoopInts(n) local f = BenchApi.AddInts for i = 1, n do f(i, 2) end end
            function LoopFloats(n) local f = BenchApi.AddFloats for i = 1, n do f(i + 0.5, 2.5) end end
            function LoopBools(n) local f = BenchApi.Both for i = 1, n do f(true, false) end end
            """);

        using var wrapped = new LuaHost(new LuaHostOptions { InstallAsCallbackTarget = false, NativeCalls = false });
        wrapped.DoString(CallLoop);
        const string getterLoop = "function LoopGetter(t, n) local s = 0 for i = 1, n do s = s + t.Value end return s end";
        host.DoString(getterLoop);
        wrapped.DoString(getterLoop);

        using var nlua = new NLua.Lua();
        nlua.State.Encoding = System.Text.Encoding.UTF8;
        nlua.RegisterFunction("nlua_take", typeof(BenchApi).GetMethod(nameof(BenchApi.Take)));
        nlua.DoString(CallLoop);
        nlua.DoString(Receiver);
        var nluaLoop = (NLua.LuaFunction)nlua["Loop"];
        var nluaTake = nlua["nlua_take"];
        var nluaFour = (NLua.LuaFunction)nlua["OnFour"];

        var generated = host.GetGlobal<ScriptFunction>("Loop")!;
        var takeGenerated = host.Evaluate<ScriptFunction>("return BenchApi.Take")!;
        var takeHand = host.GetGlobal<ScriptFunction>("hand_take")!;
        var wrappedLoop = wrapped.GetGlobal<ScriptFunction>("Loop")!;
        var takeWrapped = wrapped.Evaluate<ScriptFunction>("return BenchApi.Take")!;

        // Interleaved rounds, best of each: a shared machine's load then hits every variant alike.
        double[] call = Interleaved(
            (() => generated.Call(takeGenerated, Calls), Calls),
            (() => generated.Call(takeHand, Calls), Calls),
            (() => nluaLoop.Call(nluaTake, Calls / 10), Calls / 10),
            (() => wrappedLoop.Call(takeWrapped, Calls), Calls));
        double callGenerated = call[0], callHand = call[1], callNLua = call[2], callWrapped = call[3];

        yield return new Figure("lua-call-generated-ns", callGenerated);
        yield return new Figure("lua-call-handwritten-ns", callHand);
        yield return new Figure("lua-call-nlua-ns", callNLua);
        yield return new Figure("lua-call-generated-vs-handwritten-ratio", callGenerated / callHand);
        yield return new Figure("lua-call-nlua-vs-generated-ratio", callNLua / callGenerated);
        yield return new Figure("lua-call-wrapped-ns", callWrapped);
        yield return new Figure("lua-call-wrapped-vs-generated-ratio", callWrapped / callGenerated);

        var getter = host.GetGlobal<ScriptFunction>("LoopGetter")!;
        var getterWrapped = wrapped.GetGlobal<ScriptFunction>("LoopGetter")!;
        var thing = new BenchThing();
        double[] get = Interleaved(
            (() => getter.Call(thing, Calls), Calls),
            (() => getterWrapped.Call(thing, Calls), Calls));
        yield return new Figure("lua-getter-ns", get[0]);
        yield return new Figure("lua-getter-wrapped-ns", get[1]);
        yield return new Figure("lua-getter-wrapped-vs-generated-ratio", get[1] / get[0]);

        yield return new Figure("lua-call-alloc-bytes", Allocated(host, "LoopInts"));
        yield return new Figure("lua-call-alloc-bytes-float", Allocated(host, "LoopFloats"));
        yield return new Figure("lua-call-alloc-bytes-bool", Allocated(host, "LoopBools"));

        // The shell's side: a global function called by name with (integer, number, text, boolean),
        // the way shell code writes it (ScriptCallbacks picks the typed path), and through an
        // argument list of boxed values (what any other caller of the target interface pays). The
        // target is found through the current world, as in the client.
        var world = World.CreateHeadless();
        ScriptCallbacks.Target = host;
        double[] callback = Interleaved(
            (() =>
            {
                for (int i = 0; i < Callbacks; i++)
                    ScriptCallbacks.Call("OnFour", i, 2.5, "text", true);
            }, Callbacks),
            (() =>
            {
                for (int i = 0; i < Callbacks; i++)
                    host.Call("OnFour", [i, 2.5, "text", true]);
            }, Callbacks),
            (() => HandCallbacks(host.Lua, Callbacks), Callbacks),
            (() =>
            {
                for (int i = 0; i < Callbacks / 10; i++)
                    nluaFour.Call(i, 2.5, "text", true);
            }, Callbacks / 10));
        world.Dispose();
        double callbackGenerated = callback[0], callbackBoxed = callback[1], callbackHand = callback[2], callbackNLua = callback[3];

        yield return new Figure("lua-callback-generated-ns", callbackGenerated);
        yield return new Figure("lua-callback-boxed-args-ns", callbackBoxed);
        yield return new Figure("lua-callback-handwritten-ns", callbackHand);
        yield return new Figure("lua-callback-nlua-ns", callbackNLua);
        yield return new Figure("lua-callback-generated-vs-handwritten-ratio", callbackGenerated / callbackHand);
        yield return new Figure("lua-callback-nlua-vs-generated-ratio", callbackNLua / callbackGenerated);
    }

    /// <summary>By hand with KeraLua: get the global, push four values, pcall.</summary>
    private static void HandCallbacks(Lua lua, int count)
    {
        for (int i = 0; i < count; i++)
        {
            lua.GetGlobal("OnFour");
            lua.PushInteger(i);
            lua.PushNumber(2.5);
            lua.PushString("text");
            lua.PushBoolean(true);
            if (lua.PCall(4, 0, 0) != LuaStatus.OK)
                throw new InvalidOperationException(lua.ToString(-1));
        }
    }

    private static double Allocated(LuaHost host, string loop)
    {
        host.Call(loop, 1000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Call(loop, Calls);
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (after - before) / (double)Calls;
    }

    /// <summary>Nanoseconds per operation of each run: warmed up, then the best of rounds that run each once in turn.</summary>
    private static double[] Interleaved(params (Action Run, int Operations)[] runs)
    {
        foreach (var r in runs)
            r.Run();
        var best = Enumerable.Repeat(double.MaxValue, runs.Length).ToArray();
        for (int round = 0; round < 7; round++)
        {
            for (int k = 0; k < runs.Length; k++)
            {
                var sw = Stopwatch.StartNew();
                runs[k].Run();
                best[k] = Math.Min(best[k], sw.Elapsed.TotalNanoseconds / runs[k].Operations);
            }
        }
        return best;
    }
}
