using Qmx.Engine;
using Qmx.Engine.Text;
using Qmx.Engine.UI;
using Qmx.Shell.Screens;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Tests.GameApi;
using Qmx.TestSupport;

namespace Qmx.Shell.Tests.UI;

/// <summary>
/// The UI kit with the legacy text repair opened as the client setting opens it, the script host's
/// entry stood in by a routine host on "main", a hall font "hall/fonts/Latin" that has only Latin
/// letters, and (unless left out) the hall's own font "font/Fangzheng" in the "font" bundle.
/// </summary>
public sealed class RepairStage : IDisposable
{
    public const string LatinOnly = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789 .,:!?-<>=/#";

    public RepairStage(string screenJson, bool withFontBundle = true, bool openGate = true)
    {
        Kit = new UIKit(kit =>
        {
            kit.Write("hall/fonts/Latin.ttf", [1, 2, 3, 4]);
            kit.Write("hall/ui/Screen.json", screenJson);
            if (withFontBundle)
                kit.Bundle("font").Write("font/Fangzheng.ttf", [5, 6, 7, 8]);
        });
        Metrics.LimitCharacters("Latin", LatinOnly);
        Logs = new LogLines();
        Host = Kit.Bundles.Main!.AddComponent<BundleTestKit.RoutineHost>();
        UIServices.Current.Routines.Host = Host;
        Qmx_UIAPI.m_iosTextFixAllowedBySettings = openGate;
        Qmx_UIAPI.Qmx_ResetIOSTextRepairState();
        Qmx_UIAPI.Qmx_Init(); // the watcher starts and asks for the font bundle
    }

    public UIKit Kit { get; }
    public LogLines Logs { get; }
    public Component Host { get; }
    public World World => Kit.World;
    public HeadlessFontMetrics Metrics => (HeadlessFontMetrics)World.FontMetrics;

    public IEnumerable<string> Lines(string prefix) => Logs.Messages.Where(m => m.StartsWith(prefix, StringComparison.Ordinal));

    public void Step(int frames = 1) => Kit.Step(frames);

    /// <summary>Frames of 1/50 s until <paramref name="seconds"/> of real time have passed.</summary>
    public void Wait(double seconds) => Kit.Step((int)Math.Round(seconds / 0.02));

    public Transform Open() => Qmx_UIAPI.Qmx_CreateUI("hall/ui/Screen");

    public static Text TextOf(Transform screen, string path) => (path.Length == 0 ? screen : screen.Find(path)!).SceneObject.GetComponent<Text>()!;

    public void Dispose()
    {
        Logs.Dispose();
        Kit.Dispose();
    }
}
