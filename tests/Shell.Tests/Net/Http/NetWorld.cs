using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qmx.Engine;
using Qmx.Engine.Platform;

namespace Qmx.Shell.Tests.Net.Http;

/// <summary>
/// A headless world with a private data folder, a Kestrel server on 127.0.0.1, a recorder in
/// place of the script state and the log lines written meanwhile. Frames are stepped by hand
/// (1/50 s, one fixed step each); waits on the real server are bounded and generous.
/// </summary>
public abstract class NetWorld : IAsyncLifetime
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly ConcurrentDictionary<string, TaskCompletionSource> _gates = new();
    private readonly ConcurrentDictionary<string, int> _hits = new();
    private IDisposable? _logSubscription;
    private readonly HeadlessDeviceFacts _device;

    protected string DataDir { get; } = Path.Combine(Path.GetTempPath(), "qmx-net-" + Guid.NewGuid().ToString("N"));
    protected World World { get; }
    protected LocalWebServer Server { get; private set; } = null!;
    internal ScriptRecorder Scripts { get; private set; } = null!;
    protected FixedStepCounter Steps { get; private set; } = null!;
    protected List<LogEntry> Logged { get; } = [];

    /// <summary>A snapshot: the client's threads may log while a test reads.</summary>
    protected IEnumerable<string> LogLines
    {
        get
        {
            lock (Logged)
                return Logged.Select(e => e.Message).ToArray();
        }
    }

    // The world is made in the constructor, so the test runs in the flow of work that owns it.
    protected NetWorld()
    {
        Directory.CreateDirectory(DataDir);
        _device = new HeadlessDeviceFacts(DataDir);
        World = World.CreateHeadless(new WorldOptions { Device = _device });
    }

    public async Task InitializeAsync()
    {
        _logSubscription = Log.Subscribe(e => { lock (Logged) Logged.Add(e); });
        Steps = new SceneObject("steps").AddComponent<FixedStepCounter>();
        Scripts = new ScriptRecorder(() => Steps.Count);
        Server = await LocalWebServer.StartAsync(Routes);
        Setup();
    }

    public virtual async Task DisposeAsync()
    {
        foreach (var gate in _gates.Values)
            gate.TrySetResult();
        await Server.DisposeAsync();
        Scripts.Dispose();
        World.Dispose();
        _logSubscription?.Dispose();
        _device.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }

    protected virtual void Setup() { }

    protected abstract void Routes(IEndpointRouteBuilder app);

    /// <summary>A gate the server waits on before it goes on; opened by <see cref="Open"/>.</summary>
    protected Task Gate(string key, CancellationToken aborted) =>
        _gates.GetOrAdd(key, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task.WaitAsync(aborted);

    protected void Open(string key) =>
        _gates.GetOrAdd(key, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();

    protected void Hit(string key) => _hits.AddOrUpdate(key, 1, (_, n) => n + 1);

    protected int Hits(string key) => _hits.GetValueOrDefault(key);

    protected void Frame() => World.Step(0.02);

    protected void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Frame();
    }

    protected void StepUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"gave up waiting for {what}");
            Frame();
            Thread.Sleep(2);
        }
    }

    /// <summary>Waits (without stepping the world) until something true off the main thread holds.</summary>
    protected static void WaitFor(Func<bool> done, string what)
    {
        if (!SpinWait.SpinUntil(done, Patience))
            throw new TimeoutException($"gave up waiting for {what}");
    }
}

/// <summary>Counts fixed steps, so that a test can tell in which step a callback came.</summary>
public sealed class FixedStepCounter : Component
{
    public int Count { get; private set; }

    protected override void FixedUpdate() => Count++;
}
