/*
 * Times text layout and the legacy text repair, yielding figures as the caller enumerates. Layout
 * is timed in batches of 200 direct builds with no scene objects; the repair then runs over a
 * canvas filled with texts in the same world. The repair depends on static state in Qmx_UIAPI, so
 * it is reset before the texts are made and again on the way out.
 */
using System.Diagnostics;
using System.Numerics;
using Qmx.Bench.Harness;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Text;
using Qmx.Engine.UI;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Bench.Typesetting;

/// <summary>
/// Texts of the legacy widget in a headless world: laying out a paragraph with colour, size and bold
/// markup against the same paragraph without it, and the legacy text repair over a screen of 1,000
/// texts, the first time and again with nothing changed (the state hash lets that pass skip them).
/// </summary>
public sealed class LegacyTextQuickSuite : IQuickSuite
{
    private const int Texts = 1000;
    private const string Plain = "The hall opens at nine. 大厅九点开门，欢迎光临！Today there is a new match with a prize for the winner.";
    /// <summary>
    /// With its tags removed this must read exactly as Plain; otherwise the ratio would compare
    /// different texts, not the cost of markup.
    /// </summary>
    private const string Rich = "The hall opens at <b>nine</b>. <color=#ff4040>大厅九点开门</color>，欢迎光临！Today there is a <size=30>new match</size> with a prize for the winner.";

    public IEnumerable<Figure> Run()
    {
        using var world = World.CreateHeadless();
        var font = new Font("Latin");
        var metrics = world.FontMetrics;
        double plain = SteadyTiming.Best(15, () => Time(200, () => TextLayout.Build(Plain, font, 22, FontStyle.Normal, 1, 300, true, 0, false, true, metrics)));
        double rich = SteadyTiming.Best(15, () => Time(200, () => TextLayout.Build(Rich, font, 22, FontStyle.Normal, 1, 300, true, 0, false, true, metrics)));
        // Time returns seconds for the whole batch: 0.004 s / 200 * 1e6 is 20 µs a layout. The
        // ratio below needs no scaling, as both batches are the same size.
        yield return new Figure("layout-plain-paragraph-us", plain / 200 * 1e6);
        yield return new Figure("layout-rich-paragraph-us", rich / 200 * 1e6);
        yield return new Figure("layout-rich-vs-plain-ratio", rich / plain);

        // The switch is static and outlives this world, so its old value is kept for the finally
        // block.
        bool allowed = Qmx_UIAPI.m_iosTextFixAllowedBySettings;
        Qmx_UIAPI.m_iosTextFixAllowedBySettings = true;
        Qmx_UIAPI.Qmx_ResetIOSTextRepairState();
        try
        {
            var canvas = SceneObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            for (int i = 0; i < Texts; i++)
            {
                var node = SceneObject.CreateUI("T" + i, canvas.Transform);
                ((RectTransform)node.Transform).SizeDelta = new Vector2(200, 40);
                var text = node.AddComponent<Text>();
                text.Font = font;
                text.Content = "Player " + i + " 玩家";
            }
            // Timed once only: a second pass over the same texts would already be the unchanged
            // case.
            var clock = Stopwatch.StartNew();
            Qmx_UIAPI.Qmx_ApplyIOSLegacyTextFix(canvas.Transform, "Bench");
            double first = clock.Elapsed.TotalMilliseconds;
            double unchanged = SteadyTiming.Best(9, () => Time(1, () => Qmx_UIAPI.Qmx_ApplyIOSLegacyTextFix(canvas.Transform, "Bench.Delay2")), TimeSpan.FromSeconds(0.5));
            yield return new Figure("repair-1000-texts-first-ms", first);
            yield return new Figure("repair-1000-texts-unchanged-ms", unchanged * 1e3);
        }
        finally
        {
            Qmx_UIAPI.m_iosTextFixAllowedBySettings = allowed;
            Qmx_UIAPI.Qmx_ResetIOSTextRepairState();
        }
    }

    private static double Time(int times, Action action)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < times; i++)
            action();
        return clock.Elapsed.TotalSeconds;
    }
}
