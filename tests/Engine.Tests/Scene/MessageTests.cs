/*
 * Checks how a scene object hands a named message to its components, and how work posted from
 * another thread reaches the frame loop. SendMessage looks for a method by name on the components
 * added to the object, and the private component classes below record or fail so the tests can see
 * who was called. WorldTest supplies World, Frames and the Logged entries.
 */
namespace Qmx.Engine.Tests.Scene;

public class MessageTests : WorldTest
{
    private sealed class Receiver : Component
    {
        public List<string?> Got { get; } = new();
        public void InitLuaClient(string text) => Got.Add(text);
        /// <summary>
        /// Private on purpose for the test: the "Ping" message must still find it.
        /// </summary>
        private void Ping() => Got.Add("ping");
    }

    private sealed class Other : Component
    {
        public int Calls;
        public void InitLuaClient() => Calls++;
    }

    private sealed class Broken : Component
    {
        public void InitLuaClient(string text) => throw new InvalidOperationException("receiver failed");
    }

    [Fact]
    public void A_message_reaches_every_component_with_the_method_taking_one_text_or_none()
    {
        var obj = new SceneObject("main");
        var r = obj.AddComponent<Receiver>();
        var o = obj.AddComponent<Other>();
        Assert.True(obj.SendMessage("InitLuaClient", "done"));
        Assert.Equal(["done"], r.Got);
        Assert.Equal(1, o.Calls);
        Assert.True(obj.SendMessage("Ping"));
        Assert.Equal(["done", "ping"], r.Got);
    }

    [Fact]
    public void A_message_without_receiver_is_logged_and_a_failing_receiver_does_not_stop_the_others()
    {
        var obj = new SceneObject("main");
        obj.AddComponent<Broken>();
        var r = obj.AddComponent<Receiver>();
        Assert.False(obj.SendMessage("Nothing"));
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("Nothing"));
        // Broken was added before Receiver, so its exception comes up first; Receiver must still
        // get "x", and the exception ends up in the log instead of reaching this caller.
        obj.SendMessage("InitLuaClient", "x");
        Assert.Equal(["x"], r.Got);
        Assert.Contains(Logged, e => e.Level == LogLevel.Exception && e.Message.Contains("receiver failed"));
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_next_frame_in_order()
    {
        var order = new List<int>();
        // The loop variable is shared by all closures, so n copies its value for each post. Join
        // then guarantees that all 100 are queued before the empty check.
        var t = new Thread(() => { for (int i = 0; i < 100; i++) { int n = i; World.MainThread.Post(() => order.Add(n)); } });
        t.Start();
        t.Join();
        Assert.Empty(order);
        Frames(1);
        Assert.Equal(Enumerable.Range(0, 100), order);
    }
}
