using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Text;
using Qmx.Engine.UI;
using Qmx.Scripting;
using Qmx.Shell.Boot;
using Qmx.Shell.Bundles;

namespace Qmx.Client;

/// <summary>
/// Watches the boot and, when it meets a failure the player cannot get past (a boot bundle that
/// will not load, a missing loading screen), puts a notice over the whole window saying what
/// happened and what to do, and logs it once. The client's exit code then says it did not start.
/// </summary>
public sealed class BootFailureNotice : Component
{
    public const string NoticeName = "BootFailure";

    /// <summary>
    /// How long a failure must last before it counts: a bundle the boot can do without fails too,
    /// and the scripts then start a moment later.
    /// </summary>
    public const double Patience = 1.0;

    private double _failingFor;

    /// <summary>The notice's text once shown; null while the boot is well.</summary>
    public string? Message { get; private set; }

    protected override void Update()
    {
        if (Message is not null)
            return;
        if (ScriptCallbacks.StartFlag || ScriptHostEntry.Instance?.Bootstrap is not { Failed: true } boot)
        {
            _failingFor = 0;
            return;
        }
        _failingFor += World.Time.UnscaledDeltaTime;
        if (_failingFor < Patience)
            return;
        string what = boot.FailedBundles.Count > 0
            ? $"the content bundles {string.Join(", ", boot.FailedBundles)} could not be loaded"
            : $"the boot stopped at its {boot.Stage} step";
        Message = $"The hall cannot start: {what}.\nReinstall the client to restore its content; if updates were downloaded, "
                + $"removing {ContentLocations.WritableContentPath} starts it from the packaged content.";
        Log.Error($"Client: {Message.Replace('\n', ' ')}");
        // The boot failed, so the hall's own texts may be missing: a Chinese system reads its own words first.
        Show(World.Device.SystemLanguage == "zh" ? ChineseNotice(boot) + "\n\n" + Message : Message);
    }

    private static string ChineseNotice(Qmx_ResTools_888 boot)
    {
        string what = boot.FailedBundles.Count > 0
            ? $"内容包 {string.Join("、", boot.FailedBundles)} 无法加载"
            : $"启动停在了 {boot.Stage} 步骤";
        return $"大厅无法启动：{what}。\n请重新安装客户端以恢复内容；如果下载过更新，删除 {ContentLocations.WritableContentPath} 即可从安装包内容启动。";
    }

    private void Show(string message)
    {
        var canvas = World.Scene.Find("main/Canvas");
        if (canvas is null)
            return;
        var panel = SceneObject.CreateUI(NoticeName, canvas.Transform);
        var rect = (RectTransform)panel.Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        panel.AddComponent<Image>().Color = new Color(0.05f, 0.05f, 0.08f, 1f); // the loading screen behind must not show through the text

        var label = SceneObject.CreateUI("Text", panel.Transform);
        var labelRect = (RectTransform)label.Transform;
        labelRect.AnchorMin = new Vector2(0.1f, 0.2f);
        labelRect.AnchorMax = new Vector2(0.9f, 0.8f);
        labelRect.SizeDelta = Vector2.Zero;
        var text = label.AddComponent<Text>();
        text.Content = message;
        text.FontSize = 28;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(1f, 0.92f, 0.85f, 1f);
    }
}
