using Qmx.Engine;

namespace Qmx.Engine.Tests;

/// <summary>A fresh headless world per test, and the log lines written during it.</summary>
public abstract class WorldTest : IDisposable
{
    private readonly IDisposable _logSubscription;

    protected WorldTest()
    {
        World = World.CreateHeadless();
        _logSubscription = Log.Subscribe(e => { lock (Logged) Logged.Add(e); });
    }

    protected World World { get; }

    protected List<LogEntry> Logged { get; } = new();

    protected IEnumerable<LogEntry> Errors => Logged.Where(e => e.Level >= LogLevel.Error);

    /// <summary>Steps frames of 1/50 s (one fixed step each).</summary>
    protected void Frames(int count, double seconds = 0.02) => World.Run(count, seconds);

    public virtual void Dispose()
    {
        World.Dispose();
        _logSubscription.Dispose();
        GC.SuppressFinalize(this);
    }
}
