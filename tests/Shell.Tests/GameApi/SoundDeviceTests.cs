using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Audio;
using Qmx.Engine.Platform;
using Qmx.Engine.Raylib.Audio;
using Qmx.Shell.Boot;
using Qmx.Shell.Bundles;
using Qmx.Shell.Platform;
using Qmx.Shell.ScriptApi.Game;
using Qmx.TestSupport;

namespace Qmx.Shell.Tests.GameApi;

/// <summary>
/// The game API's channels on the machine's real sound device, with sounds from real bundles.
/// CI gives the process a null ALSA device, so sounds are really decoded and mixed there; a
/// machine without any device gets the headless device, with a warning. Either way the same script
/// of calls must leave the voices in the same states on the device as on the headless stand-in.
/// </summary>
public sealed class SoundDeviceTests : IDisposable
{
    private readonly BundleTestKit _kit = new();

    public SoundDeviceTests()
    {
        _kit.Bundle("sound").Write("sound/bgm.wav", Sounds.Wav(3, 22050)).Write("sound/click.wav", Sounds.Wav(0.5, 22050));
        _kit.Build();
    }

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void The_channels_sound_on_the_device_and_the_headless_device_keeps_the_same_states()
    {
        var expected = RunScenario(null, out _);

        var warnings = new List<string>();
        IAudioDevice? device;
        using (Log.Subscribe(e => { if (e.Level == LogLevel.Warning) lock (warnings) warnings.Add(e.Message); }))
            device = RaylibAudioDevice.TryOpen();
        if (device is null)
        {
            Assert.Contains(warnings, w => w.StartsWith("Audio:", StringComparison.Ordinal) && w.Contains("silent"));
            return;
        }

        var actual = RunScenario(device, out var audible);
        Assert.Equal(expected, actual);
        // The music is heard throughout. A null sound device (CI's) consumes sound faster than real
        // time, so a short click may already be over when it is looked at: never more clicks than played.
        Assert.All(audible, a => Assert.StartsWith("music", a));
        int[] mostClicks = [0, 2, 1];
        for (int i = 0; i < audible.Count; i++)
            Assert.True(ClickCount(audible[i]) <= mostClicks[i], $"step {i}: {audible[i]}");
    }

    /// <summary>Plays music and effects through the game API; returns the voices' states after each call.</summary>
    private List<string> RunScenario(IAudioDevice? audio, out List<string> audible)
    {
        var states = new List<string>();
        audible = [];
        var data = Path.Combine(_kit.Root, "data-" + (audio is null ? "headless" : "device"));
        using var facts = new HeadlessDeviceFacts(data) { PackagePath = _kit.Package };
        using var world = World.CreateHeadless(new WorldOptions
        {
            Device = facts,
            Audio = audio,
            Configuration = new ShellConfiguration
            {
                Cipher = _kit.Settings,
                Native = new DesktopNativeActivity(new DesktopNativeOptions { PackageStreamingAssets = _kit.Package }),
            },
        });
        var main = new SceneObject("main");
        var manager = main.AddComponent<Qmx_AssetBundlesManage>();
        SceneObject.CreateUI("Canvas", main.Transform);
        var ready = false;
        main.AddComponent<BundleTestKit.RoutineHost>().StartRoutine(Then(manager.Qmx_PreCopyManifestFiles(), () => ready = true));
        StepUntil(world, () => ready);
        var loaded = false;
        manager.Qmx_LoadAssetBundle(["sound"], (_, _) => loaded = true);
        StepUntil(world, () => loaded);
        // Encoded clips learn their length when a device decodes them; the headless device never
        // does, so both runs start from the lengths decoding gives.
        ((AudioClip)Qmx_ResTools_888.Qmx_Load_888("sound/bgm")!).Length = 3;
        ((AudioClip)Qmx_ResTools_888.Qmx_Load_888("sound/click")!).Length = 0.5;

        void Snapshot(string after)
        {
            var voices = world.Audio switch
            {
                HeadlessAudioDevice h => h.Voices,
                RaylibAudioDevice r => r.Voices,
                _ => throw new InvalidOperationException("unknown device"),
            };
            states.Add(after + ": " + string.Join(", ", voices.Select(v =>
                $"{v.Clip.Name} {(v.IsPlaying ? "playing" : v.IsPaused ? "paused" : "stopped")} {v.Volume:0.00}")));
        }

        string Audible()
        {
            var voices = ((RaylibAudioDevice)world.Audio).Voices.Cast<RaylibVoice>().Where(v => v.IsAudible).ToList();
            int clicks = voices.Count(v => v.Clip.Name.StartsWith("click"));
            var music = voices.Any(v => v.Clip.Name.StartsWith("bgm")) ? "music" : "silence";
            return clicks == 0 ? music : $"{music}+{clicks} click{(clicks > 1 ? "s" : "")}";
        }

        Qmx_GameAPI.Qmx_PlayMusic("sound/bgm", 80);
        Snapshot("music");
        if (audio is not null) audible.Add(Audible());

        Qmx_GameAPI.Qmx_PlaySound("sound/click", 50);
        Qmx_GameAPI.Qmx_PlaySound("sound/click", 100);
        Snapshot("two clicks");
        if (audio is not null) audible.Add(Audible());

        Qmx_GameAPI.Qmx_PauseAllSound(true);
        Qmx_GameAPI.Qmx_PlaySound("sound/click", 100);
        Qmx_GameAPI.Qmx_StopSound();
        Snapshot("paused");

        // A second on: the clicks have played out on any device (however fast it consumes), the
        // paused music stays where it is.
        world.Run(10, 0.1);
        Snapshot("a second later");

        Qmx_GameAPI.Qmx_PauseAllSound(false);
        Qmx_GameAPI.Qmx_ChangeMusicValue(30);
        Qmx_GameAPI.Qmx_PlaySound("sound/click", 70);
        Snapshot("resumed");
        if (audio is not null) audible.Add(Audible());

        Qmx_GameAPI.Qmx_StopSound();
        Qmx_GameAPI.Qmx_StopMusic();
        Snapshot("stopped");
        return states;
    }

    private static int ClickCount(string audible) =>
        audible.Contains('+') ? int.Parse(audible.Split('+')[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) : 0;

    private static System.Collections.IEnumerator Then(System.Collections.IEnumerator inner, Action after)
    {
        yield return inner;
        after();
    }

    private static void StepUntil(World world, Func<bool> condition)
    {
        var started = Environment.TickCount64;
        while (!condition())
        {
            if (Environment.TickCount64 - started > 20000)
                throw new TimeoutException("the bundles did not load");
            world.Step(1.0 / 60);
            Thread.Sleep(1);
        }
    }
}
