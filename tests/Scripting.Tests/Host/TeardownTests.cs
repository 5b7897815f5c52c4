/*
 * Covers two awkward ends of a host's life: a script that disposes the host it is running in, and
 * handles that are still held after their host is gone.
 */
using Qmx.Scripting.Tests.Fixtures;

namespace Qmx.Scripting.Tests.Host;

/// <summary>Tearing a host down while its scripts run must not close the state under them.</summary>
[Collection(TestApiCollection.Name)]
public sealed class TeardownTests
{
    [Fact]
    public void A_script_that_disposes_its_host_finishes_and_the_state_closes_after()
    {
        var host = new LuaHost();
        HostControl.Current = host;
        host.DoString("function OnApplicationQuit() TestApi.Label = 'quit ran' end");
        // After disposing its host the script goes on allocating strings and forces a collection,
        // work that needs a live Lua state. Counter reaches 1000 only if the function runs to its
        // end.
        host.DoString("""
            function Leave()
              HostControl.DisposeHost()
              local t = {}
              for i = 1, 1000 do t[i] = tostring(i) end
              collectgarbage()
              TestApi.Counter = #t
            end
            """);
        TestApi.Reset();

        host.Call("Leave", []);

        Assert.True(host.IsDisposed);
        Assert.Equal("quit ran", TestApi.Label);
        Assert.Equal(1000, TestApi.Counter);
        Assert.Throws<ObjectDisposedException>(() => host.DoString("x = 1"));
        // HasFunction answers false on a disposed host, where DoString throws.
        Assert.False(host.HasFunction("Leave"));
        HostControl.Current = null;
    }

    [Fact]
    public void Handles_outliving_their_host_are_inert()
    {
        var host = new LuaHost();
        var fn = host.Evaluate<ScriptFunction>("return function() end")!;
        var table = host.Evaluate<ScriptTable>("return {}")!;
        host.Dispose();
        Assert.False(fn.IsAlive);
        Assert.Throws<ObjectDisposedException>(() => fn.Call());
        Assert.Throws<ObjectDisposedException>(() => _ = table.Length);
        // Disposing a handle after its host must pass without an exception.
        fn.Dispose();
        table.Dispose();
    }
}
