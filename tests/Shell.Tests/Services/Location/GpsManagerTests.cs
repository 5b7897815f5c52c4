/*
 * Exercises the location manager and the location service together, from the scripts' calls down
 * to the message the scripts receive. Except for the pure distance check, the tests build a
 * LocationStage, take one step so the service leaves Initialising, start through StarGps, feed in
 * fixes, and then read Sent, the manager's fields or the service state. Two flags recur: isinited
 * tells that a start reached the service, and cansend that the next update may be sent. Time is
 * the stage's world clock, so the delays pass only through Step or StepUntil.
 */
using Qmx.Shell.Services;

namespace Qmx.Shell.Tests.Services.Location;

/// <summary>The location manager as the scripts use it, over the real location service and its sources.</summary>
public sealed class GpsManagerTests
{
    /// <summary>
    /// The tolerance decides which earth radius passes: one degree must lie between 111.25 and
    /// 111.35 km, so 6378.137 km (111.32 km a degree) fits and the mean radius of 6371 km (111.19)
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, 111.3, 0.05)]
    [InlineData(0, 0, 1, 0, 111.3, 0.05)]
    [InlineData(39.9042, 116.4074, 39.9042, 116.4074, 0, 1e-9)]
    [InlineData(39.9042, 116.4074, 31.2304, 121.4737, 1067, 3)]   // two cities about 1067 km apart
    [InlineData(0, 179.5, 0, -179.5, 111.3, 0.05)]                // across the date line the short way
    public void Distances_are_great_circle_kilometres(double lat1, double lng1, double lat2, double lng2, double km, double tolerance)
    {
        Assert.InRange(GpsManager.GetDistance(lat1, lng1, lat2, lng2), km - tolerance, km + tolerance);
    }

    [Fact]
    public void Scripts_measure_distances_through_the_facade()
    {
        using var stage = new LocationStage();
        Assert.InRange(stage.Lua.Host.Evaluate<double>("return GpsManagerApi.GetDistance(0, 0, 0, 1)"), 111.25, 111.35);
        // Identical points must give exactly 0 here, with no tolerance, so rounding inside the
        // formula must not leak out as a tiny distance or NaN.
        Assert.Equal(0, stage.Lua.Host.Evaluate<double>("return GpsManagerApi.GetDistance(12.5, 7, 12.5, 7)"));
    }

    [Fact]
    public void A_start_sends_the_position_of_the_settings_in_the_fixed_member_order()
    {
        using var stage = new LocationStage(new LocationSettings { UseDesktopService = false, Latitude = 39.9042, Longitude = 116.4074 });
        // One frame takes the service from Initialising to Ready; the start below relies on that.
        stage.Step(0.02);
        Assert.Equal(LocationServiceState.Ready, stage.Service!.State);

        stage.Lua.Host.DoString("GpsManagerApi.StarGps()");
        stage.StepUntil(() => stage.Sent.Length > 0, "no position sent");

        // The whole string is compared, so a change of member order, number format or the empty
        // name breaks this test.
        Assert.Equal(["game_handle_getlocation|{\"name\":\"\",\"errcode\":0,\"Latitude\":39.9042,\"Longitude\":116.4074}"], stage.Sent);
        Assert.Equal(LocationServiceState.Running, stage.Service.State);
        Assert.True(stage.Lua.Host.Evaluate<bool>("return GpsManagerApi.IsOpenAndInitLacation()"));
    }

    [Fact]
    public void A_desktop_without_a_location_service_falls_back_to_the_settings()
    {
        // Sources are tried in list order. The first points at a bus that does not exist, so the
        // position sent can only come from the second.
        var settings = new LocationSettings
        {
            Sources = [new GeoCluePositionSource("unix:path=/nonexistent/qmx-no-bus") { FirstFixTimeout = TimeSpan.FromSeconds(2) },
                       new SettingsPositionSource(-33.8688, 151.2093)],
        };
        using var stage = new LocationStage(settings);
        stage.Step(0.02);
        stage.Lua.Host.DoString("GpsManagerApi.StarGps()");
        stage.StepUntil(() => stage.Sent.Length > 0, "no position sent");
        Assert.Contains("\"Latitude\":-33.8688,\"Longitude\":151.2093", stage.Sent[0]);
        Assert.Contains(stage.Log, line => line.StartsWith("Location: the desktop's location service does not answer"));
    }

    [Fact]
    public void Without_any_position_the_service_fails_and_location_is_unavailable()
    {
        using var stage = new LocationStage(new LocationSettings { UseDesktopService = false });
        stage.Step(0.02);
        // Lacking a source does not show yet: location counts as available until a start has tried
        // to get a position and failed.
        Assert.True(stage.Manager.IsOpenLacation());

        stage.Lua.Host.DoString("GpsManagerApi.StarGps()");
        stage.StepUntil(() => stage.Service!.State == LocationServiceState.Failed, "the service never failed");

        Assert.Equal(LocationErrorCodes.NoPositionSource, stage.Service!.ErrorCode);
        Assert.False(stage.Lua.Host.Evaluate<bool>("return GpsManagerApi.IsOpenLacation()"));
        Assert.Empty(stage.Sent);
    }

    /// <summary>
    /// Names the ways the test below brings a stage into a state; Ready, Running and the like are
    /// reached by real calls, not by setting the state.
    /// </summary>
    public enum Situation { NoPermission, Initialising, Ready, Running, Stopped, FailedWithoutPosition, FailedWithoutConsent }

    [Theory]
    [InlineData(Situation.NoPermission, false)]
    [InlineData(Situation.Initialising, true)]
    [InlineData(Situation.Ready, true)]
    [InlineData(Situation.Running, true)]
    [InlineData(Situation.Stopped, true)]
    [InlineData(Situation.FailedWithoutPosition, false)]
    [InlineData(Situation.FailedWithoutConsent, false)]
    public void Availability_follows_the_permission_and_the_service_state(Situation situation, bool available)
    {
        // Null settings give the stage's quiet source, which never reports a fix or fails by
        // itself, so the service stays in whichever state the case puts it.
        var settings = situation == Situation.FailedWithoutPosition ? new LocationSettings { UseDesktopService = false } : null;
        using var stage = new LocationStage(settings, agreed: situation != Situation.FailedWithoutConsent);
        var service = stage.Service!;
        switch (situation)
        {
            case Situation.NoPermission:
                // The permission is taken away after the stage is built but before its first
                // frame, while the player's consent stays given; availability must turn false for
                // this reason alone.
                stage.Native.LocationPermission = false;
                stage.Step(0.02);
                break;
            case Situation.Initialising:
                // No step is taken in this case, since the first frame would already make the
                // service Ready.
                Assert.Equal(LocationServiceState.Initialising, service.State);
                break;
            case Situation.Ready:
                stage.Step(0.02);
                Assert.Equal(LocationServiceState.Ready, service.State);
                break;
            case Situation.Running:
                stage.Step(0.02);
                // A native fix alone moves a Ready service to Running; no StarGps is needed.
                stage.NativeFix(1, 2);
                Assert.Equal(LocationServiceState.Running, service.State);
                break;
            case Situation.Stopped:
                stage.Step(0.02);
                // The stop follows a real start. A stopped service still counts as available,
                // because it can be started again, unlike a failed one.
                stage.Manager.StarGps();
                stage.Manager.StopGPS();
                Assert.Equal(LocationServiceState.Stopped, service.State);
                break;
            case Situation.FailedWithoutPosition:
                stage.Step(0.02);
                stage.Manager.StarGps();
                stage.StepUntil(() => service.State == LocationServiceState.Failed, "no failure");
                break;
            case Situation.FailedWithoutConsent:
                stage.Step(0.02);
                Assert.Equal(LocationServiceState.Failed, service.State);
                Assert.Equal(LocationErrorCodes.PrivacyNotAgreed, service.ErrorCode);
                break;
        }
        Assert.Equal(available, stage.Lua.Host.Evaluate<bool>("return GpsManagerApi.IsOpenLacation()"));
    }

    [Fact]
    public void Consent_is_declared_only_when_the_player_agreed()
    {
        using (var stage = new LocationStage(agreed: false))
        {
            Assert.False(LocationService.PrivacyAgreed);
            // Only the value 1 is taken as agreement; 2 is a set preference too, yet neither the
            // frame nor the start below may declare consent from it.
            stage.Game.World.Prefs.SetInt(GpsManager.AgreePreference, 2);
            stage.Step(0.02);
            stage.Manager.StarGps();
            stage.Step(0.02);
            Assert.False(LocationService.PrivacyAgreed);
            Assert.Equal(LocationServiceState.Failed, stage.Service!.State);

            // Agreeing later counts at the next start.
            stage.Game.World.Prefs.SetInt(GpsManager.AgreePreference, 1);
            // The start reads the preference again and recovers the failed service within the call
            // itself: it is Ready before another frame is stepped.
            stage.Manager.StarGps();
            Assert.True(LocationService.PrivacyAgreed);
            Assert.Equal(LocationServiceState.Ready, stage.Service.State);
            Assert.True(stage.Manager.isinited);
        }
        using (new LocationStage(agreed: true))
            Assert.True(LocationService.PrivacyAgreed);
    }

    [Fact]
    public void While_running_two_updates_after_one_start_give_one_message_a_tenth_of_a_second_after_the_first()
    {
        using var stage = new LocationStage();
        stage.Step(0.02);
        stage.NativeFix(10, 20);
        Assert.Equal(LocationServiceState.Running, stage.Service!.State);

        stage.Manager.StarGps();
        Assert.Equal((10.0, 20.0), (stage.Manager.latitude, stage.Manager.longitude)); // refreshed from the service
        Assert.False(stage.Manager.isinited);                                          // a running service is not started again
        Assert.True(stage.Manager.cansend);

        // The first fix uses up the armed send and fixes the message's content at 11, 21. The
        // second only moves the manager's own position, which is why the two differ below.
        stage.NativeFix(11, 21);
        stage.NativeFix(12, 22);
        stage.Step(0.05);
        Assert.Empty(stage.Sent);
        // 0.05 and 0.06 make 0.11 s since the fix, just past the tenth of a second; at 0.05
        // nothing may have been sent.
        stage.Step(0.06);
        Assert.Equal(["game_handle_getlocation|{\"name\":\"\",\"errcode\":0,\"Latitude\":11,\"Longitude\":21}"], stage.Sent);
        Assert.Equal((12.0, 22.0), (stage.Manager.latitude, stage.Manager.longitude));
        // Two more seconds pass without a second message, and no new fix arrives in them.
        stage.Step(0.5, 4);
        Assert.Single(stage.Sent);
    }

    [Fact]
    public void A_start_on_a_ready_service_sends_within_two_seconds_and_the_first_update_after_them_again()
    {
        using var stage = new LocationStage();
        stage.Step(0.02);
        stage.Manager.StarGps();
        Assert.True(stage.Manager.isinited);

        // The first fix comes half a second into the two-second window, and the 0.2 s steps are
        // each long enough for a delayed message to go out.
        stage.Step(0.5);
        stage.NativeFix(1, 1);
        stage.Step(0.2);
        stage.NativeFix(2, 2); // disarmed: not sent
        stage.Step(0.2);
        Assert.Single(stage.Sent);

        // The clock stood at 0.9 s since the start; four half seconds bring it to 2.9 s, past the
        // window. Then fix 3 is sent and disarms again, so fix 4 is not.
        stage.Step(0.5, 4); // past the two seconds: armed again
        stage.NativeFix(3, 3);
        stage.Step(0.2);
        stage.NativeFix(4, 4);
        stage.Step(0.2);
        Assert.Equal(2, stage.Sent.Length);
        Assert.Contains("\"Latitude\":3,\"Longitude\":3", stage.Sent[1]);

        // Scripts can arm the send by hand, without another start or another wait of two seconds.
        stage.Lua.Host.DoString("GpsManagerApi.SetCanSend(true)");
        stage.NativeFix(5, 5);
        stage.Step(0.2);
        Assert.Contains("\"Latitude\":5,", stage.Sent[2]);
    }

    [Fact]
    public void Before_a_start_the_manager_is_not_initialised_and_before_the_scripts_run_a_start_does_nothing()
    {
        // With the scripts' start flag off, the service itself still becomes Ready; only the
        // manager's StarGps is held back.
        using var stage = new LocationStage(started: false);
        stage.Step(0.02);
        Assert.True(stage.Manager.IsOpenLacation());
        Assert.False(stage.Lua.Host.Evaluate<bool>("return GpsManagerApi.IsOpenAndInitLacation()"));

        // Counted after the first frame, so calls made while the service set itself up do not blur
        // the comparison below.
        int nativeCalls = stage.Native.Calls.Count;
        stage.Lua.Host.DoString("GpsManagerApi.StarGps()");
        stage.Step(0.02);
        Assert.False(stage.Manager.isinited);
        Assert.False(stage.Manager.cansend);
        Assert.Equal(nativeCalls, stage.Native.Calls.Count); // not even the permission was asked
        Assert.Equal(LocationServiceState.Ready, stage.Service!.State);
    }

    [Fact]
    public void A_manager_without_the_service_says_so_and_stays_without_location()
    {
        using var stage = new LocationStage(withService: false);
        Assert.Contains(stage.Log, line => line.StartsWith("[ProductBuild]") && line.Contains("LocationService"));
        Assert.False(stage.Lua.Host.Evaluate<bool>("return GpsManagerApi.IsOpenLacation()"));
        // Nothing is asserted after this: the test passes as long as neither call throws when
        // there is no service to pass it to.
        stage.Lua.Host.DoString("GpsManagerApi.StarGps() GpsManagerApi.StopGPS()");
    }

    [Fact]
    public void An_update_that_is_not_a_position_is_ignored()
    {
        using var stage = new LocationStage();
        stage.Step(0.02);
        stage.Manager.StarGps();
        // Two ways to be no position: a latitude that is text, and one of 95 degrees, beyond the
        // pole at 90.
        Qmx.Shell.Platform.NativeMessages.Deliver("main", LocationService.UpdateMessage, "{\"latitude\":\"north\"}");
        Qmx.Shell.Platform.NativeMessages.Deliver("main", LocationService.UpdateMessage, "{\"latitude\":95,\"longitude\":0}");
        stage.Step(0.2);
        Assert.Empty(stage.Sent);
        // A rejected update must not use up the armed send, so the next real fix still reaches the
        // scripts; nor may it make the service Running.
        Assert.True(stage.Manager.cansend);
        Assert.Equal(LocationServiceState.Ready, stage.Service!.State);
    }
}
