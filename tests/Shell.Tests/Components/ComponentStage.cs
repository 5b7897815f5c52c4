using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Audio;
using Qmx.Engine.UI;
using Qmx.Shell.Components;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Tests.GameApi;
using Qmx.Shell.Tests.UI;
using Qmx.TestSupport;

namespace Qmx.Shell.Tests.Components;

/// <summary>
/// Screens of shell components built by the real Bundler and shown under the root canvas of a
/// 1280 × 720 headless world, with an event system fed by scripted pointer input and the click
/// sound "commonogg/return" in its own bundle.
/// </summary>
public sealed class ComponentStage : IDisposable
{
    public ComponentStage(Action<BundleTestKit> content, params string[] moreBundles)
    {
        Kit = new BundleTestKit();
        Kit.Bundle("hall");
        Kit.Bundle("commonogg").Write("commonogg/return.wav", Sounds.Wav(0.2)).Write("commonogg/own.wav", Sounds.Wav(0.2));
        content(Kit);
        Kit.Build();
        Kit.Boot();
        Kit.LoadAndWait(["hall", "commonogg", .. moreBundles]);
        // A root canvas under "main" keeps its parent's place: centre it on the screen, as on a device.
        Kit.Main!.Transform.LocalPosition = new Vector3(640, 360, 0);
        SceneObject.CreateUI("Canvas", Kit.Main.Transform).AddComponent<Canvas>();
        Qmx_UIAPI.Qmx_Init();
        // Encoded clips learn their length from a sound device; long ones keep every voice countable.
        foreach (var key in new[] { "commonogg/return", "commonogg/own" })
            ((Qmx.Engine.Assets.AudioClip)Qmx.Shell.Bundles.Qmx_ResTools_888.Qmx_Load_888(key)!).Length = 60;
        World.Device.ScreenWidth = 1280;
        World.Device.ScreenHeight = 720;
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        Step(); // the canvas fits the screen
    }

    public BundleTestKit Kit { get; }

    /// <summary>One frame of 1/50 s.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Kit.Step(0.02);
    }
    public World World => Kit.World!;
    public EventSystem Events { get; }
    public HeadlessAudioDevice Audio => (HeadlessAudioDevice)World.Audio;

    /// <summary>Voices of the shared click sound made so far, with their volumes.</summary>
    public float[] ClickVolumes => Audio.Voices.Where(v => v.Clip.Name.Contains("return")).Select(v => v.Volume).ToArray();

    /// <summary>The centre of a UI node in screen pixels.</summary>
    public static Vector2 Center(Transform t)
    {
        var corners = ((RectTransform)t).GetWorldCorners();
        var sum = Vector3.Zero;
        foreach (var c in corners)
            sum += c;
        return new Vector2(sum.X / 4, sum.Y / 4);
    }

    public void Click(Transform t)
    {
        var at = Center(t);
        World.ScriptedInput.Click(at.X, at.Y);
        Step(2);
    }

    /// <summary>Presses at <paramref name="from"/>, moves through <paramref name="path"/> one frame each, releases.</summary>
    public void Drag(Vector2 from, params Vector2[] path)
    {
        var input = World.ScriptedInput;
        input.Press(from.X, from.Y);
        Step();
        foreach (var p in path)
        {
            input.Press(p.X, p.Y);
            Step();
        }
        input.Release();
        Step();
    }

    public void Dispose()
    {
        Kit.Dispose();
    }
}
