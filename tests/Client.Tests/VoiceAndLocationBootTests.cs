using Qmx.GameServer.Voice;
using Qmx.Shell.Services;

namespace Qmx.Client.Tests;

/// <summary>
/// The boot scene carries the voice and location managers: a hall's scripts record and hear a
/// voice message through the voice service, and learn their position, with nothing else wired up.
/// </summary>
public sealed class VoiceAndLocationBootTests : IAsyncLifetime
{
    private const int App = 808;
    private const string Key = "Wq8eRt6yUi4oPa2S";
    private VoiceService _service = null!;
    private readonly ToneMicrophone _microphone = new();

    public async Task InitializeAsync()
    {
        _service = await VoiceService.StartAsync(new VoiceServiceOptions { AppId = App, AuthKey = Key });
    }

    // The client's voice and location settings, given to the hall's world as it is made (set in
    // InitializeAsync, a flow of its own, they would not reach the test's world).
    private void Configure(Qmx.Engine.World world)
    {
        world.Services.Set(new VoiceServiceSettings { ServiceUrl = new Uri(_service.BaseUrl), AppId = App, AuthKey = Key, CaptureSource = _microphone });
        world.Services.Set(new LocationSettings { UseDesktopService = false, Latitude = 30.5728, Longitude = 104.0668 });
        world.Prefs.SetInt(GpsManager.AgreePreference, 1);
    }

    public async Task DisposeAsync()
    {
        await _service.DisposeAsync();
    }

    [Fact]
    public void A_hall_records_hears_and_locates_through_the_boot_scene()
    {
        using var boot = new BootFixture(kit => kit.Write("luabase/Main.lua", """
            function Main() VudVoiceManagerApi.Init(0, '1001', '') end
            function OnRecordEnd(id, length) record_id = id end
            function OnPlayRecordEnd(uid, next_uid, next_path, next_type) played = uid end
            function game_handle_getlocation(text) where = text end
            """));
        boot.OnWorld = Configure;
        boot.Boot();
        var host = boot.Entry!.Host!;
        Assert.True(VudVoiceManager.IsInitSucess);

        host.DoString("VudVoiceManagerApi.OnPressStarRecording()");
        Step(boot, () => _microphone.Done, "the microphone never gave its tone");
        host.DoString("VudVoiceManagerApi.OnUpStopRecording() GpsManagerApi.StarGps()");
        Step(boot, () => host.Evaluate<long?>("return played") == 1001 && host.Evaluate<string>("return where") is not null, "no playback or no position");

        Assert.Equal(32, host.Evaluate<string>("return record_id")!.Length);
        Assert.Equal(1, _service.Files.Count);
        Assert.Equal("{\"name\":\"\",\"errcode\":0,\"Latitude\":30.5728,\"Longitude\":104.0668}", host.Evaluate<string>("return where"));
    }

    private static void Step(BootFixture boot, Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, what);
            boot.World!.Step(1.0 / 60);
            Thread.Sleep(2);
        }
    }
}
