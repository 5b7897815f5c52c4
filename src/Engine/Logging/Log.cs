using System.Diagnostics;

namespace Qmx.Engine;

/// <summary>
/// The engine's log, one for the process. Every line goes to every subscriber in the order written; a
/// subscriber that throws is dropped from that line only, so one bad sink cannot silence the others.
/// Subscribers may be called from any thread that logs. With several worlds in the process, a
/// subscriber made in a world's flow of work hears the lines of that world and the lines written
/// outside any world, not those of the other worlds.
/// </summary>
public static class Log
{
    private static readonly object s_gate = new();
    private static Subscriber[] s_subscribers = [];

    private sealed record Subscriber(Action<LogEntry> Hear, World? World);

    public static void Info(string message) => Write(LogLevel.Info, message, "");
    public static void Warning(string message) => Write(LogLevel.Warning, message, "");
    public static void Error(string message) => Write(LogLevel.Error, message, CallerStack());

    /// <summary>Logs an assertion failure when <paramref name="condition"/> is false.</summary>
    public static void Assert(bool condition, string message = "Assertion failed")
    {
        if (!condition) Write(LogLevel.Assert, message, CallerStack());
    }

    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.ToString());
    }

    /// <summary>Adds a subscriber; dispose the result to remove it.</summary>
    public static IDisposable Subscribe(Action<LogEntry> subscriber)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        var entry = new Subscriber(subscriber, World.OfThisFlow);
        lock (s_gate) s_subscribers = [.. s_subscribers, entry];
        return new Subscription(entry);
    }

    /// <summary>Adds a sink; disposing the result removes it and disposes the sink.</summary>
    public static IDisposable AddSink(ILogSink sink)
    {
        var subscription = Subscribe(sink.Write);
        return new SinkSubscription(subscription, sink);
    }

    public static void Write(LogLevel level, string message, string stackTrace)
    {
        var entry = new LogEntry(level, message ?? "", stackTrace ?? "", DateTime.UtcNow);
        var writer = World.OfThisFlow;
        foreach (var subscriber in Volatile.Read(ref s_subscribers))
        {
            if (writer is not null && subscriber.World is { } heard && heard != writer)
                continue; // another world's line
            try { subscriber.Hear(entry); }
            catch { /* a failing subscriber must not break logging */ }
        }
    }

    private static string CallerStack() => new StackTrace(2, true).ToString();

    private static void Unsubscribe(Subscriber subscriber)
    {
        lock (s_gate) s_subscribers = s_subscribers.Where(s => s != subscriber).ToArray();
    }

    private sealed class Subscription(Subscriber subscriber) : IDisposable
    {
        private int _disposed;
        public void Dispose()
        {
            if (Interlocked.Exchange(ref _disposed, 1) == 0) Unsubscribe(subscriber);
        }
    }

    private sealed class SinkSubscription(IDisposable subscription, ILogSink sink) : IDisposable
    {
        public void Dispose()
        {
            subscription.Dispose();
            sink.Dispose();
        }
    }
}
