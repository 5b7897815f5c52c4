using Qmx.Engine;

namespace Qmx.Shell.Components;

/// <summary>
/// The wall clock the shell's date and time widgets read: the device's local time, or a time that
/// stands still until it is moved (so that tests and tools can fix "today" and "now"). Each world
/// reads its own.
/// </summary>
public sealed class LocalClock
{
    private readonly Func<DateTime>? _source;
    private DateTime _fixedAt;

    private LocalClock(Func<DateTime>? source, DateTime fixedAt)
    {
        _source = source;
        _fixedAt = fixedAt;
    }

    /// <summary>The device's local time.</summary>
    public static LocalClock Device { get; } = new(() => DateTime.Now, default);

    /// <summary>Which clock one world's widgets read; a widget keeps its world's and reads <see cref="Clock"/> from it.</summary>
    public sealed class InUse
    {
        public LocalClock Clock { get; internal set; } = Device;
    }

    /// <summary>Which clock the widgets of <paramref name="world"/> read.</summary>
    public static InUse Of(World world) => world.Services.GetOrAdd<InUse>();

    /// <summary>The clock the current world's widgets read; <see cref="Device"/> unless one was put in with <see cref="Use"/>.</summary>
    public static LocalClock Current => WorldServices.Current.Get<InUse>()?.Clock ?? Device;

    /// <summary>A clock that shows <paramref name="at"/> (as local time) until it is set or advanced.</summary>
    public static LocalClock Fixed(DateTime at) => new(null, DateTime.SpecifyKind(at, DateTimeKind.Local));

    /// <summary>Makes <paramref name="clock"/> the current world's clock until the result is disposed.</summary>
    public static IDisposable Use(LocalClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var inUse = WorldServices.Current.GetOrAdd<InUse>();
        var previous = inUse.Clock;
        inUse.Clock = clock;
        return new Restore(inUse, previous);
    }

    public DateTime Now => _source?.Invoke() ?? _fixedAt;

    public DateTime Today => Now.Date;

    public bool IsFixed => _source is null;

    /// <summary>Moves a fixed clock to <paramref name="at"/>.</summary>
    public void Set(DateTime at)
    {
        if (!IsFixed)
            throw new InvalidOperationException("The device clock cannot be set");
        _fixedAt = DateTime.SpecifyKind(at, DateTimeKind.Local);
    }

    /// <summary>Moves a fixed clock on by <paramref name="by"/>.</summary>
    public void Advance(TimeSpan by) => Set(_fixedAt + by);

    // Puts the clock back in the world it was put in, whichever world is current at the end.
    private sealed class Restore(InUse inUse, LocalClock previous) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
                return;
            _done = true;
            inUse.Clock = previous;
        }
    }
}
