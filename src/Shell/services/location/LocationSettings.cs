using Qmx.Engine;

namespace Qmx.Shell.Services;

/// <summary>
/// Where the desktop takes positions from, from the client's settings: the desktop's location
/// service (GeoClue) unless switched off, then a fixed position when the settings give one.
/// </summary>
public sealed record LocationSettings
{
    private static readonly LocationSettings Defaults = new();
    /// <summary>The settings the current world uses, from its configuration; the defaults when none.</summary>
    public static LocationSettings Current => Of(WorldServices.Current);

    /// <summary>The settings of the world that owns <paramref name="services"/>; the defaults when none.</summary>
    public static LocationSettings Of(WorldServices services) => services.Get<LocationSettings>() ?? Defaults;

    /// <summary>Ask the desktop's location service first.</summary>
    public bool UseDesktopService { get; init; } = true;

    /// <summary>How long the desktop's service may take for its first fix.</summary>
    public TimeSpan DesktopServiceTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The position to use when the desktop gives none (degrees); none when either is missing.</summary>
    public double? Latitude { get; init; }
    public double? Longitude { get; init; }

    /// <summary>Sources in the order asked; when null they are made from the members above.</summary>
    public IReadOnlyList<IPositionSource>? Sources { get; init; }

    public IReadOnlyList<IPositionSource> SourcesInOrder()
    {
        if (Sources is not null)
            return Sources;
        var sources = new List<IPositionSource>();
        if (UseDesktopService)
            sources.Add(new GeoCluePositionSource { FirstFixTimeout = DesktopServiceTimeout });
        sources.Add(new SettingsPositionSource(Latitude, Longitude));
        return sources;
    }
}
