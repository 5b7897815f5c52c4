using System.Buffers.Binary;
using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Boot;

namespace Qmx.Client.DevTools.Recording;

/// <summary>
/// What the scripts could otherwise read from the machine: the seed of their random numbers and the
/// wall clock. While a session is recorded or replayed, each new script state is seeded from the
/// record, and its os.time(), os.date() and os.clock() count from the recorded start along the frames'
/// time, so a replay reads the same values in the same frames (local dates in the machine's time zone).
/// The device identifier goes with them: the data folder that keeps it is the recording machine's.
/// </summary>
public sealed class SessionSeeds : IDisposable
{
    private readonly World _world;

    public SessionSeeds(World world, long randomSeed, long startUnixSeconds, string deviceIdentifier)
    {
        _world = world;
        RandomSeed = randomSeed;
        StartUnixSeconds = startUnixSeconds;
        DeviceIdentifier = deviceIdentifier;
        ScriptHostEntry.ScriptsStarting += Prepare;
        world.PreDraw += Tick;
    }

    private double _seconds;

    // Frame times come from the record on replay, so this clock reads the same there.
    private void Tick()
    {
        _seconds += _world.Time.UnscaledDeltaTime;
        if (ScriptHostEntry.Instance?.Host is { IsDisposed: false } host)
            host.SetGlobal(ClockGlobal, _seconds);
    }

    private const string ClockGlobal = "__session_time";

    public long RandomSeed { get; }
    public long StartUnixSeconds { get; }

    /// <summary>The recorded device's identifier; "" in a record made before the identifier was kept.</summary>
    public string DeviceIdentifier { get; }

    private const int NumbersLength = 16;

    public static SessionSeeds Fresh(World world) =>
        new(world, Random.Shared.NextInt64(1, long.MaxValue), DateTimeOffset.UtcNow.ToUnixTimeSeconds(), world.Device.DeviceUniqueIdentifier);

    public byte[] Encode()
    {
        var payload = new byte[NumbersLength + System.Text.Encoding.UTF8.GetByteCount(DeviceIdentifier)];
        BinaryPrimitives.WriteInt64LittleEndian(payload, RandomSeed);
        BinaryPrimitives.WriteInt64LittleEndian(payload.AsSpan(8), StartUnixSeconds);
        System.Text.Encoding.UTF8.GetBytes(DeviceIdentifier, payload.AsSpan(NumbersLength));
        return payload;
    }

    public static SessionSeeds Decode(World world, byte[] payload) =>
        new(world, BinaryPrimitives.ReadInt64LittleEndian(payload), BinaryPrimitives.ReadInt64LittleEndian(payload.AsSpan(8)), DeviceIdentifierIn(payload));

    /// <summary>The device identifier kept with the seeds, or "" when the record has none.</summary>
    public static string DeviceIdentifierIn(byte[] payload) =>
        payload.Length > NumbersLength ? System.Text.Encoding.UTF8.GetString(payload.AsSpan(NumbersLength)) : "";

    private void Prepare(LuaHost host)
    {
        host.SetGlobal(ClockGlobal, _seconds);
        host.DoString($$"""
            math.randomseed({{RandomSeed}})
            local start, time, rawget = {{StartUnixSeconds}}, os.time, rawget
            os.time = function(t) if t ~= nil then return time(t) end return start + math.floor(rawget(_G, "{{ClockGlobal}}") or 0) end
            os.clock = function() return rawget(_G, "{{ClockGlobal}}") or 0 end
            local date = os.date
            os.date = function(format, t) return date(format, t or os.time()) end
            """, "session seeds");
    }

    public void Dispose()
    {
        ScriptHostEntry.ScriptsStarting -= Prepare;
        _world.PreDraw -= Tick;
    }
}
