namespace Qmx.GameServer.Demo;

/// <summary>How the demo hall's games draw their chances and keep time; the defaults are the shipped demo's.</summary>
public sealed class DemoHallOptions
{
    /// <summary>Seeds every deal, dice roll and wheel spin, so a test sees the same games each run; null draws fresh ones.</summary>
    public int? Seed { get; init; }

    /// <summary>How long a Bull Fight round waits for the player to turn the last card before it settles as dealt.</summary>
    public TimeSpan RevealLimit { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The day of the prize wheel's free spin comes from this clock.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>
    /// Makes the voice tickets of logged-in players (the login answer's "voiceTicket" and
    /// <see cref="DemoCommands.VoiceTicket"/>); null when the hall runs without a voice service.
    /// </summary>
    public Voice.VoiceTicketIssuer? VoiceTickets { get; init; }

    /// <summary>
    /// The SQLite file the hall keeps its guests in (their name, gold and free spin) across
    /// restarts; null keeps them in memory for the hall's life.
    /// </summary>
    public string? DataFile { get; init; }

    /// <summary>Where the hall's warnings go (a damaged data file, say).</summary>
    public Action<string> Log { get; init; } = _ => { };

    /// <summary>The random source of the n-th table opened (and, at -1, of the prize wheel).</summary>
    internal Random RandomFor(int n) => Seed is int seed ? new Random(unchecked(seed * 7919 + n)) : new Random();
}
