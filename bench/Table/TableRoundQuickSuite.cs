using System.Diagnostics;
using System.Globalization;
using Qmx.Bench.Harness;
using Qmx.Client;
using Qmx.Engine;
using Qmx.Engine.Platform;
using Qmx.GameServer.Demo;
using Qmx.Scripting;
using Qmx.Shell.Boot;
using Qmx.Shell.Bundles;
using Qmx.Shell.Locale;
using Qmx.Shell.Platform;
using Qmx.Shell.ScriptApi.UI;
using Qmx.TestSupport;

namespace Qmx.Bench.Table;

/// <summary>
/// The demo hall's Bull Fight table, headless, against the embedded demo server with a seeded
/// deck: rounds played from the dice to the payout with every animation running (dice, the deal's
/// flights, card turns, gold flights, the totals), the player's fifth card turned as soon as it is
/// offered. Reports the mean main-thread frame and the bytes the main thread allocates a frame,
/// over the rounds after the first (which warms the code and the caches up). On the way, the lobby:
/// the bytes a frame allocates with its marquee running, and with the room list turned by the wheel
/// (after as many frames of each to warm up).
/// </summary>
public sealed class TableRoundQuickSuite : IQuickSuite
{
    private const int MeasuredRounds = 4;
    private static readonly TimeSpan RevealLimit = TimeSpan.FromMinutes(5); // a squeeze that fails stalls the run visibly, not for the server's 30 s
    private const double Frame = 1.0 / 60;

    private const int LobbyFrames = 600;

    public IEnumerable<Figure> Run()
    {
        var (frameUs, bytes, frames, lobby, scroll) = Play();
        yield return new Figure("lobby-frame-alloc-bytes", lobby);
        yield return new Figure("lobby-scroll-frame-alloc-bytes", scroll);
        yield return new Figure("table-round-frame-us", frameUs);
        yield return new Figure("table-round-alloc-bytes-per-frame", bytes);
        yield return new Figure("table-round-frames", frames);
    }

    private static (double FrameUs, double Bytes, double Frames, double Lobby, double Scroll) Play()
    {
        using var server = DemoServer.Start(new DemoHallOptions { Seed = 7, RevealLimit = RevealLimit });
        using var kit = new BundleTestKit();
        CopyContent(kit.Content);
        kit.Build();
        using var device = new HeadlessDeviceFacts(kit.Data) { PackagePath = kit.Package, SystemLanguage = "en" };
        using var world = World.CreateHeadless(new WorldOptions
        {
            Device = device,
            Configuration = new ShellConfiguration
            {
                Server = new ShellConfiguration.ServerAddress("127.0.0.1", server.Port.ToString(CultureInfo.InvariantCulture)),
                Cipher = kit.Settings,
                Native = new DesktopNativeActivity(new DesktopNativeOptions { PackageStreamingAssets = kit.Package }),
            },
        });
        Qmx_UIAPI.Qmx_DeleteAllObjectCache();
        try
        {
            BootScene.Register(world.Scene, debugConsole: false);
            world.Scene.Load(BootScene.BuildIndex);
            Transform? Find(string path) => world.Scene.Find("main/Canvas")?.Transform.Find(path);
            bool Active(string path) => Find(path) is { SceneObject.ActiveInHierarchy: true };

            StepUntil(world, () => Find("lobby/Rooms/Viewport/Content/Scroll03") is not null && server.Host.Sessions.Any(s => s.Items.ContainsKey("guest")));
            double lobby = LobbyBytes(world, null);
            double scroll = LobbyBytes(world, (RectTransform)Find("lobby/Rooms")!);
            ScriptCallbacks.Call("OnClickRoom", "Scroll03"); // room 4, a Bull Fight room
            StepUntil(world, () => Active("table"));

            var clock = new Stopwatch();
            long frames = 0, bytes = 0;
            int rounds = AllocationTrace.Active ? MeasuredRounds * 15 : MeasuredRounds;
            for (int round = 0; round <= rounds; round++)
            {
                bool measured = round > 0;
                // Dice, deal, the offered card turned, the result, the payout and the pause before the next round.
                RunUntil(world, () => Active("table/Reveal"), measured, clock, ref frames, ref bytes);
                ScriptCallbacks.Call("OnTableSqueeze");
                RunUntil(world, () => Active("reveal/SqueezeCard"), measured, clock, ref frames, ref bytes);
                Squeeze(world, (RectTransform)Find("reveal/SqueezeCard")!, measured, clock, ref frames, ref bytes);
                RunUntil(world, () => !Active("table/Reveal") && Find("table/Hint")!.SceneObject.GetComponent<Qmx.Engine.UI.Text>()!.Content == "Next round soon...", measured, clock, ref frames, ref bytes);
            }
            var played = server.Hall.Tables.Open.Single().Table.Rounds;
            if (played.Count(r => r.Settled) < rounds + 1)
                throw new InvalidOperationException("the table did not play every round");
            return (clock.Elapsed.TotalMicroseconds / frames, (double)bytes / frames, (double)frames / rounds, lobby, scroll);
        }
        finally
        {
            var main = world.Scene.Find("main");
            if (main is not null)
                SceneObject.DestroyImmediate(main);
            ScriptCallbacks.StartFlag = false;
            Qmx_UIAPI.Qmx_DeleteAllObjectCache();
        }
    }

    // Lobby frames, warmed up first; with a list, the pointer over it and the wheel turning it down and back up.
    private static double LobbyBytes(World world, RectTransform? list)
    {
        var input = world.ScriptedInput;
        if (list is not null)
        {
            var c = list.GetWorldCorners();
            input.MoveTo((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
        }
        long bytes = 0;
        for (int i = 0; i < 2 * LobbyFrames; i++)
        {
            if (list is not null)
                input.Scroll(0, i % 120 < 60 ? -1 : 1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool measured = i >= LobbyFrames;
            AllocationTrace.Measure(measured);
            world.Step(Frame);
            AllocationTrace.Measure(false);
            if (measured)
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return (double)bytes / LobbyFrames;
    }

    // A finger squeezes the card open from its bottom edge, a frame a step.
    private static void Squeeze(World world, RectTransform card, bool measured, Stopwatch clock, ref long frames, ref long bytes)
    {
        var c = card.GetWorldCorners();
        float x = (c[0].X + c[2].X) / 2, y = c[0].Y + 20, height = c[2].Y - c[0].Y;
        var input = world.ScriptedInput;
        input.Press(x, y);
        int step = 0;
        RunUntil(world, () =>
        {
            // Frame 0 presses, frames 1 to 12 move, frame 13 lets go.
            step++;
            if (step > 14)
                return true;
            if (step == 14)
                input.Release();
            else if (step > 1)
                input.MoveTo(x, y + height * 0.8f * (step - 1) / 12);
            return false;
        }, measured, clock, ref frames, ref bytes);
    }

    // Frames are timed one by one; a frame that waits for the server costs only its own work.
    private static void RunUntil(World world, Func<bool> done, bool measured, Stopwatch clock, ref long frames, ref long bytes)
    {
        var deadline = Environment.TickCount64 + 120000;
        while (!done())
        {
            if (Environment.TickCount64 > deadline)
                throw new TimeoutException("the table round stalled");
            long before = GC.GetAllocatedBytesForCurrentThread();
            AllocationTrace.Measure(measured);
            clock.Start();
            world.Step(Frame);
            clock.Stop();
            AllocationTrace.Measure(false);
            if (measured)
            {
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
            }
            else
            {
                clock.Reset();
            }
            // The server answers on its own threads; give it a moment as a real frame would.
            Thread.Sleep(0);
        }
    }

    private static void StepUntil(World world, Func<bool> done)
    {
        var deadline = Environment.TickCount64 + 120000;
        while (!done())
        {
            if (Environment.TickCount64 > deadline)
                throw new TimeoutException("the demo hall did not reach the table");
            world.Step(Frame);
            Thread.Sleep(1);
        }
    }

    private static void CopyContent(string target)
    {
        string source = ContentFolder();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Qmx.slnx")))
                return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/ not found above the benchmark");
    }
}
