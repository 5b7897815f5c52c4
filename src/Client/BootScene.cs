using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Boot;
using Qmx.Shell.Bundles;
using Qmx.Shell.Net;
using Qmx.Shell.Platform;

namespace Qmx.Client;

/// <summary>
/// Scene 0, the boot scene: "main" with the script host entry, the bundle manager, the native
/// event receiver and the service components; "main/Canvas" that every screen goes under; and
/// "main/Camera". Loading the scene again (a reset) builds all of it anew.
/// </summary>
public static class BootScene
{
    public const int BuildIndex = 0;

    /// <summary>The hall's screens are laid out for this size and scaled to the window.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    /// <param name="socketCallbacks">The script functions of JSON and schema packets; the hall's own names when not given.</param>
    public static void Register(Scene scene, bool debugConsole, (string Json, string Schema)? socketCallbacks = null)
    {
        scene.RegisterBuilder(BuildIndex, _ => Build(debugConsole, socketCallbacks));
    }

    public static SceneObject Build(bool debugConsole, (string Json, string Schema)? socketCallbacks = null)
    {
        var main = new SceneObject("main");

        // The services register themselves as the single instances when created.
        main.AddComponent<Qmx_AssetBundlesManage>();
        main.AddComponent<Qmx_CallEvent>();
        var socket = main.AddComponent<Qmx_SocketManager>();
        socket.m_PackageFunName = socketCallbacks?.Json ?? Qmx_SocketManager.HallPackageFunName;
        socket.m_PBPackageFunName = socketCallbacks?.Schema ?? Qmx_SocketManager.HallPBPackageFunName;
        main.AddComponent<Qmx_HttpClient>();
        main.AddComponent<Qmx_DownloadManage>();
        main.AddComponent<Qmx.Shell.Services.LocationService>();   // fixes come to "main" as "OnLocationUpdate"
        main.AddComponent<Qmx.Shell.Services.GpsManager>();
        main.AddComponent<Qmx.Shell.Services.VudVoiceManager>();
        new SceneObject(Qmx_SDKAPI.HostObject).AddComponent<Qmx_SDKAPI>();   // the native side answers it by name
        main.AddComponent<EventSystem>();
        var console = main.AddComponent<Qmx_DebugUI>();
        console.Visible = debugConsole;

        var camera = new SceneObject("Camera", main.Transform);
        var cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.02f, 0.14f, 0.17f, 1f);
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);

        var canvas = SceneObject.CreateUI("Canvas", main.Transform);
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.ScreenMatchMode = ScreenMatchMode.Expand; // the whole layout fits at any aspect; wider or taller windows get more room around it

        main.AddComponent<BootFailureNotice>();

        // Last, so the services exist before the boot starts in its first frame.
        main.AddComponent<ScriptHostEntry>();
        return main;
    }
}
