/*
 * Writes texts and colours that scripts hand over onto a node's label or text mesh, and does
 * nothing when the node is dead or lacks that component.
 */
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Locale.TextRepair;

namespace Qmx.Shell.Widgets;

/// <summary>Texts and their colours on nodes; a text set here passes the legacy text repair.</summary>
public sealed class TextWidgets(LegacyTextRepairService repair)
{
    public void SetText(Transform? t, string? text)
    {
        if (!SceneObject.IsAlive(t) || t!.SceneObject.GetComponent<Text>() is not { } label)
            return;
        // A null text empties the label; the content is set first because both calls below receive
        // only the label.
        label.Content = text ?? "";
        repair.Apply(label, "SetText");
        repair.Fit.Adjust(label, "SetText");
    }

    public static void SetTextMesh(Transform? t, string? text)
    {
        if (SceneObject.IsAlive(t) && t!.SceneObject.GetComponent<TextMesh>() is { } mesh)
            mesh.Content = text ?? "";
    }

    public static void SetTextColor(Transform? t, int r, int g, int b)
    {
        if (SceneObject.IsAlive(t) && t!.SceneObject.GetComponent<Text>() is { } label)
            label.Color = ScriptObjects.ByteColor(r, g, b);
    }
}
