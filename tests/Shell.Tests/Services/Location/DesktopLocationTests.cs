using Qmx.Shell.Services;

namespace Qmx.Shell.Tests.Services.Location;

/// <summary>The desktop's location service over D-Bus, with a stand-in service on a private bus.</summary>
public sealed class DesktopLocationTests : IDisposable
{
    /// <summary>
    /// TryStart can return null, so each test asserts on the bus first: a machine without one fails
    /// there with a clear cause, not later on a null address.
    /// </summary>
    private readonly PrivateBus? _bus = PrivateBus.TryStart();

    public void Dispose() => _bus?.Dispose();

    /// <summary>
    /// Five seconds leave room for a real D-Bus exchange, and the short poll keeps the waits brief.
    /// </summary>
    private GeoCluePositionSource Source() =>
        new(_bus!.Address) { FirstFixTimeout = TimeSpan.FromSeconds(5), PollInterval = TimeSpan.FromMilliseconds(50) };

    [Fact]
    public async Task Fixes_of_the_desktops_location_service_reach_the_scripts_as_it_moves()
    {
        Assert.NotNull(_bus);
        using var geoclue = await StandInGeoClue.StartAsync(_bus!.Address);
        geoclue.MoveTo(48.8566, 2.3522);
        // Sources are tried in order. The settings hold 1, 1, far from the places used here, so an
        // unwanted fallback would show in the coordinates.
        using var stage = new LocationStage(new LocationSettings { Sources = [Source(), new SettingsPositionSource(1, 1)] });
        stage.Step(0.02);

        // The fixes come in real time, the manager's send window runs on the world's clock: the waits
        // for fixes keep the clock still, so the window is open only as long as the steps below say.
        stage.Lua.Host.DoString("GpsManagerApi.StarGps()");
        stage.StepUntil(() => stage.Manager.latitude == 48.8566, "the first fix never arrived", frameSeconds: 0);
        stage.StepUntil(() => stage.Sent.Length > 0, "no position sent");
        Assert.Equal("game_handle_getlocation|{\"name\":\"\",\"errcode\":0,\"Latitude\":48.8566,\"Longitude\":2.3522}", stage.Sent[0]);
        Assert.True(geoclue.Started);
        Assert.Equal("qmx-hall", geoclue.ClientProperties["DesktopId"]);
        Assert.Equal(6u, geoclue.ClientProperties["RequestedAccuracyLevel"]);

        // The player moves; the next armed update carries the new place.
        geoclue.MoveTo(48.8606, 2.3376);
        // This move is seen by the manager but not sent, as no update is armed. After
        // SetCanSend(true) the next place goes out, so the second message holds 48.8584 and not
        // 48.8606.
        stage.StepUntil(() => stage.Manager.latitude == 48.8606, "the move never arrived", frameSeconds: 0);
        stage.Lua.Host.DoString("GpsManagerApi.SetCanSend(true)");
        geoclue.MoveTo(48.8584, 2.2945);
        stage.StepUntil(() => stage.Manager.latitude == 48.8584, "the second move never arrived", frameSeconds: 0);
        stage.StepUntil(() => stage.Sent.Length > 1, "no second position");
        Assert.Contains("\"Latitude\":48.8584,\"Longitude\":2.2945", stage.Sent[1]);

        stage.Lua.Host.DoString("GpsManagerApi.StopGPS()");
        stage.StepUntil(() => !geoclue.Started, "the desktop's client was not stopped");
    }

    [Fact]
    public async Task A_desktop_service_that_refuses_leaves_the_position_to_the_settings()
    {
        Assert.NotNull(_bus);
        using var geoclue = await StandInGeoClue.StartAsync(_bus!.Address);
        // Set before the script starts GPS, so the first request is already refused. The reason
        // given by the service must then appear in the log beside the fallback.
        geoclue.Refuse = true;
        using var stage = new LocationStage(new LocationSettings { Sources = [Source(), new SettingsPositionSource(22.3193, 114.1694)] });
        stage.Step(0.02);

        stage.Lua.Host.DoString("GpsManagerApi.StarGps()");
        stage.StepUntil(() => stage.Sent.Length > 0, "no position sent");
        Assert.Contains("\"Latitude\":22.3193,\"Longitude\":114.1694", stage.Sent[0]);
        Assert.Contains(stage.Log, line => line.Contains("does not answer") && line.Contains("not allowed here"));
    }

    [Fact]
    public async Task A_desktop_service_without_a_position_in_time_counts_as_not_answering()
    {
        Assert.NotNull(_bus);
        using var geoclue = await StandInGeoClue.StartAsync(_bus!.Address);
        var source = new GeoCluePositionSource(_bus.Address) { FirstFixTimeout = TimeSpan.FromMilliseconds(400), PollInterval = TimeSpan.FromMilliseconds(50) };
        // Settings without coordinates offer no position either. With both sources spent, the
        // service ends as Failed with NoPositionSource and scripts see location as closed.
        using var stage = new LocationStage(new LocationSettings { Sources = [source, new SettingsPositionSource(null, null)] });
        stage.Step(0.02);

        stage.Lua.Host.DoString("GpsManagerApi.StarGps()");
        stage.StepUntil(() => stage.Service!.State == LocationServiceState.Failed, "the service never failed");
        Assert.Equal(LocationErrorCodes.NoPositionSource, stage.Service!.ErrorCode);
        Assert.False(stage.Lua.Host.Evaluate<bool>("return GpsManagerApi.IsOpenLacation()"));
        Assert.Contains(stage.Log, line => line.Contains("gave no position in time"));
    }
}
