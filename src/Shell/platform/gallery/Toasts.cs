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

    /// <summary>The notices of one world and the overlay that draws them on that world's screen.</summary>
    private sealed class ToastState
    {
        public readonly World? World;
        public readonly List<(string Text, double Until)> Shown = [];
        public readonly ToastOverlay Overlay;
        public bool Registered; // the overlay is in the drawing list

        public ToastState(World? world)
        {
            World = world;
            Overlay = new ToastOverlay(this);
        }

        public double Now => World?.Time.RealtimeSinceStartup ?? 0;
    }

    private static ToastState State => WorldServices.Current.GetOrAdd<ToastState>(static () => new ToastState(World.Current));

    /// <summary>The notices on screen now, oldest first.</summary>
    public static IReadOnlyList<string> Showing
    {
        get
        {
            var state = State;
            Expire(state);
            return state.Shown.Select(t => t.Text).ToArray();
        }
    }

    /// <summary>Logs the notice and shows it; an empty text shows "empty", none shows "null".</summary>
    public static void Show(string? text)
    {
        string shown = text is null ? "null" : text.Length == 0 ? "empty" : text;
        Log.Info($"Toast: {shown}");
        var state = State;
        state.Shown.Add((shown, state.Now + ShownSeconds));
        if (state.Shown.Count > MaxShown)
            state.Shown.RemoveAt(0);
        // Only a world that draws registers its overlay: a headless world has no screen to show it on.
        if (!state.Registered && state.World is { Renderer: not null } world)
        {
            Overlays.Add(world, state.Overlay);
            state.Registered = true;
        }
    }

    /// <summary>Takes every notice of the current world off the screen.</summary>
    public static void Clear()
    {
        var state = State;
        state.Shown.Clear();
        Unregister(state);
    }

    private static void Expire(ToastState state)
    {
        double now = state.Now;
        // A notice from a clock that ran further (shown before this world) goes too.
        state.Shown.RemoveAll(t => t.Until <= now || t.Until - now > ShownSeconds);
        if (state.Shown.Count == 0)
            Unregister(state);
    }

    private static void Unregister(ToastState state)
    {
        if (!state.Registered || state.World is not { } world)
            return;
        Overlays.Remove(world, state.Overlay);
        state.Registered = false;
    }

    private sealed class ToastOverlay(ToastState state) : IOverlay
    {
        public void DrawOverlay(IOverlayCanvas canvas, int screenWidth, int screenHeight)
        {
            if (state.World is { IsQuitting: true })
            {
                Unregister(state); // its world has gone: nothing of it is drawn again
                return;
            }
            if (World.Current != state.World)
                return; // another world's screen
            Expire(state);
            var shown = state.Shown;
            int fontSize = Math.Max(12, screenHeight / 30);
            float lineHeight = fontSize * 1.8f;
            float bottom = screenHeight * 0.85f;
            for (int i = shown.Count - 1; i >= 0; i--)
            {
                string text = shown[i].Text;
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
