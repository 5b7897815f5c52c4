using System.Diagnostics;
using Qmx.Bench.Harness;
using Qmx.Engine;
using Qmx.Engine.Raylib.Hosting;
using Qmx.Engine.Raylib.Window;
using Qmx.Scripting;

namespace Qmx.Bench.Peers;

/// <summary>
/// This client against LÖVE 11 on the same scenes, side by side in one run under the same display:
/// 500 static labels of mixed Chinese and Latin at 16 px, 500 labels whose text changes every
/// frame, and 10,000 sprites moved from Lua each frame. Each side times its own frames (the
/// median frame interval over a few seconds after a warm-up, vsync off, no frame cap; the better of
/// three alternating rounds per side).
/// Figures: text-500-static-vs-love-ratio, text-500-changing-vs-love-ratio, sprites-10k-vs-love-ratio
/// (client frame time over LÖVE's; goal at most 1) and each side's milliseconds.
/// Skipped with one line when love is not installed.
/// </summary>
public sealed class PeersQuickSuite : IQuickSuite
{
    private const int Rounds = 3;
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1.5), Measure = TimeSpan.FromSeconds(3);

    public IEnumerable<Figure> Run()
    {
        if (LovePeer.Program() is not { } love)
        {
            Console.WriteLine("Peers: skipped, love is not installed (apt-get install love)");
            yield break;
        }
        if (DisplayProbe.Problem() is { } problem)
            throw new InvalidOperationException(problem);
        string main = LovePeer.FontFile("sans-serif"), chinese = LovePeer.FontFile("sans-serif:lang=zh-cn");
        var scenes = new (string Name, Action<LuaHost> Build, int Graphics, string[] LoveArguments)[]
        {
            ("text-500-static", lua => ClientScenes.Text(lua, changing: false), ClientScenes.Labels, [main, chinese]),
            ("text-500-changing", lua => ClientScenes.Text(lua, changing: true), ClientScenes.Labels, [main, chinese]),
            ("sprites-10k", ClientScenes.Sprites10K, ClientScenes.Sprites, []),
        };
        foreach (var (name, build, graphics, loveArguments) in scenes)
        {
            // Rounds alternate the two sides so a shared machine's load hits both alike; each keeps its best round.
            double client = double.MaxValue, peer = double.MaxValue;
            for (int round = 0; round < Rounds; round++)
            {
                client = Math.Min(client, ClientFrameMs(name, build, graphics));
                peer = Math.Min(peer, LovePeer.FrameMs(love, name, loveArguments));
            }
            yield return new Figure(name + "-vs-love-ratio", client / peer);
            yield return new Figure(name + "-client-ms", client);
            yield return new Figure(name + "-love-ms", peer);
        }
    }

    private static double ClientFrameMs(string name, Action<LuaHost> build, int graphics)
    {
        var data = Path.Combine(Path.GetTempPath(), "qmx-bench-peers-" + Environment.ProcessId);
        try
        {
            using var host = DesktopHost.Open(
                new WindowSettings { Title = name, Width = ClientScenes.Width, Height = ClientScenes.Height, Resizable = false, HighDpi = false, TargetFps = 0, VSync = false, Audio = false },
                new WorldOptions { PreferencesPath = Path.Combine(data, "prefs.json") });
            using var lua = new LuaHost(new LuaHostOptions { InstallAsCallbackTarget = false });
            new SceneObject("main").AddComponent<ScriptLooper>().Host = lua;
            build(lua);
            double ms = MedianFrameMs(() => host.RunFrame(1.0 / 60));
            if (host.Renderer.GraphicsDrawn < graphics)
                throw new InvalidOperationException($"{name}: the client drew {host.Renderer.GraphicsDrawn} graphics, expected {graphics}");
            return ms;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    // Frame to frame, as the LÖVE side measures from one love.draw to the next.
    private static double MedianFrameMs(Action frame)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < WarmUp)
            frame();
        var times = new List<double>();
        var end = clock.Elapsed + Measure;
        double last = clock.Elapsed.TotalMilliseconds;
        while (clock.Elapsed < end)
        {
            frame();
            double now = clock.Elapsed.TotalMilliseconds;
            times.Add(now - last);
            last = now;
        }
        times.Sort();
        return times[times.Count / 2];
    }
}
