using Qmx.Engine;
using Qmx.Shell.Boot;
using Qmx.Shell.Platform;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Platform;

/// <summary>
/// The game stage with the SDK bridge on its own scene object and a real Lua state whose answer
/// functions record their calls. The native side is the scripted one unless a test installs the
/// desktop's.
/// </summary>
public sealed class SdkBridgeStage : IDisposable
{
    public static readonly string[] AnswerFunctions =
    [
        "OnWXLoginRet", "OnFaceBookLoginRet", "OnLineLoginRet", "OnAppleLoginRet", "OnGooglePayRet",
        "on_apple_pay", "applicationClickBackGround", "OnWXLoginRet_Test", "on_copytext_toclipboard_finish",
    ];

    public SdkBridgeStage(ShellConfiguration? shell = null)
    {
        Stage = new GameStage(shell: shell);
        Bridge = new SceneObject(Qmx_SDKAPI.HostObject).AddComponent<Qmx_SDKAPI>();
        Lua = new RecordingLua(AnswerFunctions);
    }

    public GameStage Stage { get; }
    public Qmx_SDKAPI Bridge { get; }
    public RecordingLua Lua { get; }
    public ScriptedNativeActivity Native => Stage.Native;

    /// <summary>Opened addresses, when the desktop's native side is installed.</summary>
    public List<Uri> Opened { get; } = [];

    public MemoryClipboard Clipboard { get; } = new();

    public DesktopNativeActivity UseDesktopSide()
    {
        var desktop = new DesktopNativeActivity(new DesktopNativeOptions
        {
            PackageStreamingAssets = Stage.DataPath,
            Clipboard = Clipboard,
            OpenUrl = Opened.Add,
        });
        NativeActivity.Current = desktop;
        return desktop;
    }

    public void Run(string code) => Lua.Host.DoString(code);

    public void Answer(string method, string text)
    {
        NativeMessages.Send(Qmx_SDKAPI.HostObject, method, text);
        Stage.Step();
    }

    public void Dispose()
    {
        Lua.Dispose();
        Stage.Dispose();
    }
}
