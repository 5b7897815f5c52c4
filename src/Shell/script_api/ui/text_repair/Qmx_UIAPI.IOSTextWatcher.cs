using Qmx.Scripting;
using Qmx.Shell.Locale.TextRepair;

namespace Qmx.Shell.ScriptApi.UI;

// The repair's watcher over the texts under the root canvas.
public static partial class Qmx_UIAPI
{
    public const float IOS_TEXT_WATCH_INTERVAL = LegacyTextWatcher.Interval;
    public const int IOS_TEXT_WATCH_MAX_FIX_PER_TICK = LegacyTextWatcher.MaxFixPerTick;
    public const int IOS_TEXT_STATE_CACHE_SOFT_LIMIT = LegacyTextWatcher.StateCacheSoftLimit;
    public const int IOS_TEXT_TRACE_DEDUPE_SOFT_LIMIT = LegacyTextRepairLog.TraceDedupeSoftLimit;

    /// <summary>Passes between two trimmings of the caches.</summary>
    public const int IOSTextWatchTrimEveryTicks = LegacyTextWatcher.TrimEveryTicks;

    [ScriptHidden] public static bool m_iosGlobalWatcherStarted { get => Repair.Watcher.Started; set => Repair.Watcher.Started = value; }
    [ScriptHidden] public static int m_iosGlobalWatcherTick { get => Repair.Watcher.Tick; set => Repair.Watcher.Tick = value; }
    [ScriptHidden] public static int m_iosGlobalWatcherCursor { get => Repair.Watcher.Cursor; set => Repair.Watcher.Cursor = value; }

    /// <summary>Starts the watcher on the script host's entry, once while that entry lives.</summary>
    [ScriptHidden] public static void Qmx_TryStartIOSGlobalTextWatcher() => Repair.Watcher.TryStart();

    /// <summary>Keeps the repair's caches bounded: entries of texts no longer on the canvas go first.</summary>
    [ScriptHidden] public static void Qmx_TrimIOSWatchCache() => Repair.Watcher.TrimCaches();
}
