using Qmx.Client.Tests.Support;

namespace Qmx.Client.Tests.Running;

/// <summary>The client on a machine without sound: the sound library's own complaints stay out of its output.</summary>
[Collection(WindowCollection.Name)]
public sealed class SoundlessMachineTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("qmx-client-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_window_without_a_sound_device_prints_no_alsa_lines_and_one_warning_of_its_own()
    {
        // No sound card: ALSA's configuration names a device that does not exist.
        string config = Path.Combine(_data, "asound.conf");
        File.WriteAllText(config, "pcm.!default { type hw card 9 }\nctl.!default { type hw card 9 }\n");
        using var client = ClientProcess.StartRaw(
            ["--package", DemoPackage.Folder, "--data", Path.Combine(_data, "data"), "--window", "640x360", "--frames", "30"],
            new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config });
        Assert.True(client.WaitForExit() == 0, client.Output);

        Assert.DoesNotContain(client.Lines, l => l.StartsWith("ALSA lib ", StringComparison.Ordinal));
        Assert.Single(client.Lines, l => l.Contains("[Warning] Audio:", StringComparison.Ordinal));
    }
}
