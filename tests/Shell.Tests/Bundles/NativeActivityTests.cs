/*
 * Exercises the desktop and scripted native activities, which answer either with a return value or
 * with a text message to a method on a named scene object. Messages do not reach their receiver
 * inside the call, so a test puts a Receiver on "SDKAPI" or "main", makes the call and then steps
 * _world to have the answer delivered. A headless world and a package folder with a random name
 * are made for each test, and Dispose removes both.
 */
using Qmx.Engine;
using Qmx.Shell.Platform;

namespace Qmx.Shell.Tests.Bundles;

public sealed class NativeActivityTests : IDisposable
{
    private readonly World _world = World.CreateHeadless();
    private readonly string _package = Path.Combine(Path.GetTempPath(), "qmx-native-" + Guid.NewGuid().ToString("N")[..10]);

    /// <summary>
    /// Creating "hall" creates _package above it as well, so a test can write into either without
    /// further set-up.
    /// </summary>
    public NativeActivityTests() => Directory.CreateDirectory(Path.Combine(_package, "hall"));

    public void Dispose()
    {
        _world.Dispose(); // the activity a test installs goes with its world
        // A file still held open must not turn a passed test into a failure, so an IOException is
        // dropped; other exceptions still surface.
        try { Directory.Delete(_package, true); } catch (IOException) { }
    }

    /// <summary>Receives native messages by method name, as components of the SDK bridge and "main" do.</summary>
    public sealed class Receiver : Component
    {
        public List<(string Method, string Text)> Got { get; } = [];
        public void Qmx_OnWXLoginCallback(string text) => Got.Add((nameof(Qmx_OnWXLoginCallback), text));
        public void Qmx_GooglePayCallBack(string text) => Got.Add((nameof(Qmx_GooglePayCallBack), text));
        public void Qmx_OnCopyTextToClipboardFinish(string text) => Got.Add((nameof(Qmx_OnCopyTextToClipboardFinish), text));
        public void Qmx_OnGetExternalStartupCmdRet(string text) => Got.Add((nameof(Qmx_OnGetExternalStartupCmdRet), text));
        public void Qmx_OnCallFun(string text) => Got.Add((nameof(Qmx_OnCallFun), text));
    }

    [Fact]
    public void Packed_files_are_answered_from_the_package_folder_and_may_not_leave_it()
    {
        File.WriteAllText(Path.Combine(_package, "hall", "x@android"), "abc");
        // The file really exists one level above the package, so the refusals of "../secret.txt"
        // below come from the path check and not from a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_package)!, "secret.txt"), "s");
        var native = new DesktopNativeActivity(new DesktopNativeOptions { PackageStreamingAssets = _package });
        Assert.True(native.AssetsFileExists("hall/x@android"));
        Assert.False(native.AssetsFileExists("hall/y"));
        Assert.False(native.AssetsFileExists("../secret.txt"));
        // This is the SHA-1 of the three bytes "abc" in lower-case hex. WriteAllText adds no byte
        // order mark, which would change the digest.
        Assert.Equal("a9993e364706816aba3e25717850c26c9cd0d89d", native.GetFileSHA1("hall/x@android"));
        Assert.Equal("", native.GetFileSHA1("../secret.txt"));
        Assert.Equal("Android", native.GetPlatform());
        Assert.Equal(1f, native.GetAndroidBatteryLevel());
    }

    [Fact]
    public void Logins_and_payments_fail_at_once_by_message_on_the_next_frame()
    {
        // The login and payment answers are addressed to the object called "SDKAPI", so the
        // receiver must exist under that name before the step.
        var sdk = new SceneObject("SDKAPI").AddComponent<Receiver>();
        var native = new DesktopNativeActivity(new DesktopNativeOptions { PackageStreamingAssets = _package });
        native.MobLogin("Wechat");
        native.GooglePay("p1", "o1");
        Assert.Empty(sdk.Got); // answers arrive on the main thread, next frame
        _world.Step(0.016);
        // One step delivers both answers, in the order the calls were made.
        Assert.Equal(["Qmx_OnWXLoginCallback", "Qmx_GooglePayCallBack"], sdk.Got.Select(g => g.Method));
        Assert.Contains("not available on this platform", sdk.Got[0].Text);
        // The second argument of GooglePay comes back in the failure text, which lets the caller
        // match the answer to its order.
        Assert.Contains("o1", sdk.Got[1].Text);
        // A login name outside the known set throws in the call itself, unlike "Wechat" above,
        // which fails by message.
        Assert.Throws<ArgumentException>(() => native.MobLogin("Myspace"));
    }

    [Fact]
    public void Clipboard_start_up_command_and_urls_behave_like_the_desktop()
    {
        // Clipboard and start-up answers go to "main", not to "SDKAPI" as the login answers do.
        var main = new SceneObject("main").AddComponent<Receiver>();
        var opened = new List<Uri>();
        var clipboard = new MemoryClipboard();
        var native = new DesktopNativeActivity(new DesktopNativeOptions
        {
            PackageStreamingAssets = _package, Clipboard = clipboard, OpenUrl = opened.Add, StartupCommand = "table=42",
        });
        native.AndroidCopyTextToClipboard("copied");
        Assert.Equal("copied", native.GetClipboardContent());
        native.GetExternalStartupCmd();
        _world.Step(0.016);
        // The clipboard text can be read back at once, but its finish message waits for the step,
        // like the start-up command.
        Assert.Equal([("Qmx_OnCopyTextToClipboardFinish", "copied"), ("Qmx_OnGetExternalStartupCmdRet", "table=42")], main.Got);

        native.openWebView("https://example.org/pay?x=1");
        native.openWebView("http://example.org", true);
        native.MobShare("look", "javascript:alert(1)");
        native.openWebView("file:///etc/passwd");
        native.openWebView("; rm -rf /");
        // Two of the five requests reach OpenUrl: the javascript, file and plain-text ones are
        // dropped without an exception. The second address gains a slash because Uri gives an
        // empty http path the form "/".
        Assert.Equal(["https://example.org/pay?x=1", "http://example.org/"], opened.Select(u => u.AbsoluteUri));
    }

    [Fact]
    public void A_scripted_side_records_calls_raises_on_demand_and_replies_from_any_thread()
    {
        var main = new SceneObject("main").AddComponent<Receiver>();
        var scripted = new ScriptedNativeActivity();
        NativeActivity.Current = scripted;
        // Replying from a new thread proves that Reply can be called off the main thread; the
        // message is still received through a world step.
        scripted.OnCall = call => { if (call.Method == "OnCallFun") new Thread(() => scripted.Reply("main", "Qmx_OnCallFun", "pong")).Start(); };
        NativeActivity.Current.OnCallFun("ping");
        var until = DateTime.UtcNow.AddSeconds(10);
        // The reply thread may run at any moment, so the world is stepped until the message
        // arrives. The ten-second limit turns a lost reply into a failed assertion instead of a
        // hang.
        while (main.Got.Count == 0 && DateTime.UtcNow < until)
        {
            _world.Step(0.016);
            Thread.Sleep(1);
        }
        Assert.Equal([("Qmx_OnCallFun", "pong")], main.Got);
        Assert.Equal("ping", scripted.Calls.Single().Args[0]);

        // Failures is keyed by method name, and the exception stored there is thrown out of the
        // matching call.
        scripted.Failures["GetClipboardContent"] = new InvalidOperationException("no clipboard");
        Assert.Throws<InvalidOperationException>(() => NativeActivity.Current.GetClipboardContent());
    }
}
