using System.Globalization;
using Qmx.Engine;
using Qmx.Engine.Platform;
using Qmx.Engine.Raylib.Hosting;
using Qmx.Engine.Raylib.Window;
using Qmx.Engine.UI;
using Qmx.GameServer.Demo;
using Qmx.Scripting;
using Qmx.Shell.Bundles;
using Qmx.Shell.Net;
using Qmx.Shell.Platform;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Client.Tests;

/// <summary>
/// The Bull Fight table in a real window against the seeded demo server, in both languages: the
/// dealt hand waiting for its fifth card, the fifth card up large to squeeze, and the payout.
/// </summary>
public sealed class BullFightTableWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [Fact]
    public void The_table_draws_the_deal_the_card_to_squeeze_and_the_payout_in_both_languages()
    {
        var errors = new List<string>();
        using var _ = Log.Subscribe(e => { if (e.Level is LogLevel.Error or LogLevel.Exception) lock (errors) errors.Add(e.Message); });
        using var server = DemoServer.Start(new DemoHallOptions { Seed = 21, RevealLimit = TimeSpan.FromMinutes(10) });
        Net.Configure("127.0.0.1", server.Port.ToString(CultureInfo.InvariantCulture));
        using var hall = BootFixture.DemoHall();
        StreamEncryption.Configure(hall.Kit.Settings);
        Qmx_AssetBundlesManage.isencript = hall.Kit.Settings.Enciphered;
        using var device = new HeadlessDeviceFacts(hall.Kit.Data) { PackagePath = hall.Kit.Package, SystemLanguage = "en" };
        ContentLocations.Reset();
        NativeActivity.Current = new DesktopNativeActivity(new DesktopNativeOptions { PackageStreamingAssets = hall.Kit.Package });
        Qmx_UIAPI.Qmx_DeleteAllObjectCache();
        using var host = DesktopHost.Open(new WindowSettings
        {
            Title = "Qmx Bull Fight table", Width = Width, Height = Height, Resizable = false, HighDpi = false, TargetFps = 0, Audio = false,
        }, new WorldOptions { Device = device });
        BootScene.Register(host.World.Scene, debugConsole: false);
        host.World.Scene.Load(BootScene.BuildIndex);

        Transform? Find(string path) => host.World.Scene.Find("main/Canvas")?.Transform.Find(path);
        bool Active(string path) => Find(path) is { SceneObject.ActiveInHierarchy: true };
        string Text(string path) => Find(path)?.SceneObject.GetComponent<Text>()?.Content ?? "";
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
                host.RunFrame(1.0 / 60);
        }
        void StepUntil(Func<bool> done, string what)
        {
            var deadline = Environment.TickCount64 + 60000; // a generous bound for a loaded machine
            while (!done())
            {
                Assert.True(Environment.TickCount64 < deadline, $"the table did not get there in time: {what}");
                host.RunFrame(1.0 / 60);
                Thread.Sleep(1);
            }
        }
        void Picture(string name)
        {
            var picture = host.RunFrameAndCapture(1.0 / 60);
            lock (errors)
                Assert.Empty(errors);
            PictureAssert.MatchesReference(picture, name);
        }

        StepUntil(() => Find("lobby/Rooms/Viewport/Content/Scroll03") is not null
                        && Text("lobby/Top/Name").StartsWith("Guest ", StringComparison.Ordinal), "the lobby filled");
        // The window's input is the real mouse; the buttons' own handlers are called as a click would.
        ScriptCallbacks.Call("OnClickRoom", "Scroll03");
        foreach (var language in new[] { "en", "zh" })
        {
            if (language == "zh")
                ScriptCallbacks.Call("OnClickLanguageZh");
            StepUntil(() => Active("table/Reveal"), $"{language}: the round was dealt");
            Frames(30); // the four own cards finish turning
            Picture("bullfight-dealt-" + language);

            ScriptCallbacks.Call("OnTableSqueeze");
            StepUntil(() => Active("reveal/SqueezeCard"), $"{language}: the fifth card came up");
            Frames(5);
            Picture("bullfight-squeeze-" + language);

            ScriptCallbacks.Call("OnTableOpenCard");
            StepUntil(() => Text("table/Hint") is "Next round soon..." or "下一局即将开始…", $"{language}: the round was paid");
            Frames(10);
            Picture("bullfight-payout-" + language);
        }
    }
}
