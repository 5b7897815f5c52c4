using System.Collections;
using System.Diagnostics;
using Qmx.Bench.Harness;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Imaging;
using Qmx.Engine.Platform;
using Qmx.Engine.Raylib.Hosting;
using Qmx.Engine.Raylib.Window;
using Qmx.Shell.Platform;

namespace Qmx.Bench.Platform;

/// <summary>
/// The share pictures and screenshots the scripts ask for. qr-share-picture-ms: a 1280 x 720 share
/// picture with a QR code of a link stamped in, encoded to PNG. In a 1280 x 720 window (needs a
/// display; xvfb-run on a server), at the end of a drawn frame: screen-read-ms, the raw read-back
/// of the screen, and screenshot-ms, the client's whole capture step (read-back, PNG, file);
/// screenshot-vs-read-ratio is the second over the first.
/// </summary>
public sealed class PicturesQuickSuite : IQuickSuite
{
    private const int Width = 1280, Height = 720;
    private const int Frames = 24;
    private const string Link = "https://hall.example/invite?room=123456&inviter=10086&channel=share";

    public IEnumerable<Figure> Run()
    {
        var base_ = Gradient(Width, Height);
        double share = SteadyTiming.Best(10, () =>
        {
            var watch = Stopwatch.StartNew();
            var picture = Qmx_SDKAPI.ComposeSharePicture(base_, Link, QrCodeImages.KindFreeSize, 300, 300, 40, 40, null);
            ImageCodec.EncodePng(new PixelImage(picture.Width, picture.Height, picture.GetRawData()), Qmx_SDKAPI.CapturePngLevel);
            return watch.Elapsed.TotalMilliseconds;
        }, TimeSpan.FromSeconds(1));
        yield return new Figure("qr-share-picture-ms", share);

        if (DisplayProbe.Problem() is { } problem)
            throw new InvalidOperationException(problem);
        var data = Path.Combine(Path.GetTempPath(), "qmx-bench-pictures-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            using var host = DesktopHost.Open(
                new WindowSettings { Title = "pictures bench", Width = Width, Height = Height, Resizable = false, HighDpi = false, TargetFps = 0, Audio = false },
                new WorldOptions { Device = new HeadlessDeviceFacts(data) });
            var bridge = new SceneObject(Qmx_SDKAPI.HostObject).AddComponent<Qmx_SDKAPI>();
            new SceneObject("Camera").AddComponent<Camera>().BackgroundColor = new Color(0.2f, 0.3f, 0.4f, 1f);
            var probe = new SceneObject("Probe").AddComponent<CaptureProbe>();
            probe.Bridge = bridge;
            probe.File = Path.Combine(data, "bench-shot.png");
            for (int i = 0; i < Frames + 3; i++)
                host.RunFrame(1.0 / 60);
            if (probe.Reads.Count + probe.Shots.Count < Frames)
                throw new InvalidOperationException($"only {probe.Reads.Count + probe.Shots.Count} frames were measured");
            double read = probe.Reads.Skip(2).Min(), shot = probe.Shots.Skip(2).Min();
            yield return new Figure("screen-read-ms", read);
            yield return new Figure("screenshot-ms", shot);
            yield return new Figure("screenshot-vs-read-ratio", shot / read);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Times both at the end of each drawn frame, where the client's capture runs.</summary>
    private sealed class CaptureProbe : Component
    {
        public Qmx_SDKAPI Bridge = null!;
        public string File = "";
        public readonly List<double> Reads = [];
        public readonly List<double> Shots = [];

        protected override void Start() => StartRoutine(Measure());

        private IEnumerator Measure()
        {
            // One of the two per frame, taking turns: the first read of a frame also waits for the
            // GPU to finish drawing it, and both must pay that alike.
            var screen = new Rect(0, 0, Width, Height);
            for (int frame = 0; ; frame++)
            {
                yield return WaitEndOfFrame.Instance;
                var watch = Stopwatch.StartNew();
                if (frame % 2 == 0)
                {
                    ScreenReader.Read();
                    Reads.Add(watch.Elapsed.TotalMilliseconds);
                }
                else
                {
                    var step = Bridge.Qmx_CaptureByRect(screen, File, null, 0, 0, 0, null);
                    step.MoveNext(); // the step's own wait for the end of the frame: we are there
                    watch.Restart();
                    step.MoveNext();
                    Shots.Add(watch.Elapsed.TotalMilliseconds);
                }
            }
        }
    }

    private static Texture Gradient(int width, int height)
    {
        var t = new Texture(width, height);
        var p = t.Pixels;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                p[i] = (byte)(x * 255 / width);
                p[i + 1] = (byte)(y * 255 / height);
                p[i + 2] = 140;
                p[i + 3] = 255;
            }
        return t;
    }
}
