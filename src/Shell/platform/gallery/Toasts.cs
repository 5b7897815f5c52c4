using Qmx.Engine;
using Qmx.Engine.Overlay;

namespace Qmx.Shell.Platform;

/// <summary>
/// Short notices drawn over the bottom of the screen for <see cref="ShownSeconds"/> of real time,
/// newest lowest, and written to the log. Main thread only.
/// </summary>
public static class Toasts
{
    /// <summary>How long a notice stays, in real seconds (a phone's short toast).</summary>
    public const double ShownSeconds = 2.0;

    private const int MaxShown = 3;
    private static readonly List<(string Text, double Until)> s_shown = [];
    private static readonly ToastOverlay s_overlay = new();

    /// <summary>The notices on screen now, oldest first.</summary>
    public static IReadOnlyList<string> Showing
    {
        get
        {
            Expire();
            return s_shown.Select(t => t.Text).ToArray();
        }
    }

    /// <summary>Logs the notice and shows it; an empty text shows "empty", none shows "null".</summary>
    public static void Show(string? text)
    {
        string shown = text is null ? "null" : text.Length == 0 ? "empty" : text;
        Log.Info($"Toast: {shown}");
        s_shown.Add((shown, Now() + ShownSeconds));
        if (s_shown.Count > MaxShown)
            s_shown.RemoveAt(0);
        Overlays.Add(s_overlay);
    }

    /// <summary>Takes every notice off the screen (tests, a new world).</summary>
    public static void Clear()
    {
        s_shown.Clear();
        Overlays.Remove(s_overlay);
    }

    private static double Now() => World.Current?.Time.RealtimeSinceStartup ?? 0;

    private static void Expire()
    {
        double now = Now();
        // A notice from an earlier world (whose clock ran further) goes too.
        s_shown.RemoveAll(t => t.Until <= now || t.Until - now > ShownSeconds);
        if (s_shown.Count == 0)
            Overlays.Remove(s_overlay);
    }

    private sealed class ToastOverlay : IOverlay
    {
        public void DrawOverlay(IOverlayCanvas canvas, int screenWidth, int screenHeight)
        {
            Expire();
            int fontSize = Math.Max(12, screenHeight / 30);
            float lineHeight = fontSize * 1.8f;
            float bottom = screenHeight * 0.85f;
            for (int i = s_shown.Count - 1; i >= 0; i--)
            {
                string text = s_shown[i].Text;
                float width = Math.Min(screenWidth * 0.9f, TextWidth(text, fontSize) + fontSize * 1.5f);
                var box = new Rect((screenWidth - width) / 2, bottom - lineHeight, width, lineHeight);
                canvas.Panel(box);
                canvas.Label(new Rect(box.X + fontSize * 0.75f, box.Y + (lineHeight - fontSize * 1.2f) / 2, width - fontSize * 1.5f, fontSize * 1.3f), text, fontSize);
                bottom -= lineHeight + fontSize * 0.4f;
            }
        }

        // Wide (CJK) characters take about a full em, others a little over half.
        private static float TextWidth(string text, int fontSize) =>
            text.Sum(c => c >= 0x2E80 ? fontSize : fontSize * 0.58f);
    }
}
