namespace Qmx.Shell.Services;

/// <summary>The position written in the settings: one fix, or nothing when the settings name none.</summary>
public sealed class SettingsPositionSource(double? latitude, double? longitude) : IPositionSource
{
    public string Name => "settings";

    public Task<bool> RunAsync(Action<PositionFix> onFix, CancellationToken cancellation)
    {
        if (latitude is not { } lat || longitude is not { } lng)
            return Task.FromResult(false);
        var fix = new PositionFix(lat, lng, 0, Name);
        if (!fix.IsValid)
            return Task.FromResult(false);
        onFix(fix);
        return Task.FromResult(true);
    }
}
