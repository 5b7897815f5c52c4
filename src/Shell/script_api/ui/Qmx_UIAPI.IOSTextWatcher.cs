/*
 * A routine on the script host's entry keeps comparing each visible text's current state hash with
 * the one stored at its last repair, and hands texts that differ to Qmx_ApplyIOSLegacyTextFix.
 * Starting it needs an open gate and a live host. After that, each round asks for the gate and the
 * root canvas again before making a pass. The hash map, cursor and tick count live in State, so
 * they carry over from pass to pass, and the tick count decides when a pass also trims the caches.
 */
using System.Collections;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.ScriptApi.UI;

// The watcher: every 0.25 s it looks over the texts under the root canvas and repairs those whose
// state changed since their last repair, at most 180 a pass, going on where the last pass stopped.
public static partial class Qmx_UIAPI
{
    public const float IOS_TEXT_WATCH_INTERVAL = 0.25f;
    public const int IOS_TEXT_WATCH_MAX_FIX_PER_TICK = 180;
    /// <summary>
    /// Trimming starts above this many stored hashes; above twice as many, 12000, the hash map is
    /// emptied.
    /// </summary>
    public const int IOS_TEXT_STATE_CACHE_SOFT_LIMIT = 6000;
    public const int IOS_TEXT_TRACE_DEDUPE_SOFT_LIMIT = 4000;

    /// <summary>Passes between two trimmings of the caches.</summary>
    public const int IOSTextWatchTrimEveryTicks = 40;

    [ScriptHidden] public static bool m_iosGlobalWatcherStarted { get => State.m_iosGlobalWatcherStarted; set => State.m_iosGlobalWatcherStarted = value; }
    [ScriptHidden] public static int m_iosGlobalWatcherTick { get => State.m_iosGlobalWatcherTick; set => State.m_iosGlobalWatcherTick = value; }
    /// <summary>
    /// Index into the text array where the next pass begins. The array is fetched anew each pass,
    /// so the index may then point at a different text.
    /// </summary>
    [ScriptHidden] public static int m_iosGlobalWatcherCursor { get => State.m_iosGlobalWatcherCursor; set => State.m_iosGlobalWatcherCursor = value; }

    /// <summary>Starts the watcher on the script host's entry, once while that entry lives.</summary>
    [ScriptHidden]
    public static void Qmx_TryStartIOSGlobalTextWatcher()
    {
        if (!Qmx_ShouldFixIOSLegacyText())
            return;
        // Comes before the running check, so every call that gets past the gate asks for the font
        // bundle, even with a watcher already running.
        Qmx_TryLoadIOSFontBundle();
        // A watcher whose entry went (a scene reload made a new one) is started again on the new entry.
        var state = State;
        if (state.m_iosGlobalWatcherStarted && SceneObject.IsAlive(state.watcherHost) && state.watcherHost!.IsActiveAndEnabled)
            return;
        // Without a host the started flag stays as it was, so a later call can try again.
        if (ScriptHostEntryComponent() is not { } host)
            return;
        state.m_iosGlobalWatcherStarted = true;
        state.watcherHost = host;
        host.StartRoutine(GlobalWatch());
        if (m_enableIOSTextFixLog)
            Log.Info("[IOS_TEXT_WATCH] started");
    }

    private static IEnumerator GlobalWatch()
    {
        var wait = new WaitRealSeconds(IOS_TEXT_WATCH_INTERVAL);
        while (true)
        {
            // A closed gate or missing canvas only skips this round; the loop lives on and resumes
            // when both are back.
            if (Qmx_ShouldFixIOSLegacyText() && SceneObject.IsAlive(gCanvas))
                WatchPass();
            yield return wait;
        }
    }

    private static void WatchPass()
    {
        var texts = gCanvas!.SceneObject.GetComponentsInChildren<Text>(includeInactive: true);
        int n = texts.Length, checkedCount = 0, fixedCount = 0;
        if (n > 0)
        {
            // Texts may have gone since the last pass, leaving the cursor past the end of the
            // array.
            if (m_iosGlobalWatcherCursor < 0 || m_iosGlobalWatcherCursor >= n)
                m_iosGlobalWatcherCursor = 0;
            int start = m_iosGlobalWatcherCursor;
            bool stoppedEarly = false;
            for (int visited = 0; visited < n; visited++)
            {
                // Wraps round the end: with n = 5 and start = 3 the order is 3, 4, 0, 1, 2.
                int index = (start + visited) % n;
                var text = texts[index];
                if (!SceneObject.IsAlive(text) || !text.SceneObject.ActiveInHierarchy || !text.Enabled)
                    continue;
                checkedCount++;
                int hash = StateHashOf(text);
                bool known = m_iosTextStateHashMap.TryGetValue(text.InstanceId, out int old);
                if (known && old == hash)
                    continue;
                if (m_enableIOSTextFixLog)
                {
                    string path = Qmx_GetTransformPath(text.Transform);
                    if (Qmx_IsIOSFocusLogPath(path))
                        Qmx_LogIOSTrace("WatchHit", "GlobalWatch", path, Format("oldHash={0}, newHash={1}, active={2}, enabled={3}, textLen={4}",
                            known ? old : 0, hash, text.SceneObject.ActiveInHierarchy, text.Enabled, text.Content.Length));
                }
                // The repair stores the hash again when it finishes, because a new font or sizing
                // changes it; otherwise the next pass would take the repair's own change for a new
                // one.
                m_iosTextStateHashMap[text.InstanceId] = hash;
                Qmx_ApplyIOSLegacyTextFix(text, "GlobalWatch");
                if (++fixedCount >= IOS_TEXT_WATCH_MAX_FIX_PER_TICK)
                {
                    // With 500 active texts, all changed, and start = 400, the pass repairs 400 to
                    // 499 and 0 to 79, then leaves the cursor at 80.
                    m_iosGlobalWatcherCursor = (index + 1) % n;
                    stoppedEarly = true;
                    break;
                }
            }
            if (!stoppedEarly)
                m_iosGlobalWatcherCursor = (start + 1) % n;
        }
        m_iosGlobalWatcherTick++;
        // 40 passes at 0.25 s make a trim about every 10 s; rounds skipped by the loop don't
        // count.
        if (m_iosGlobalWatcherTick % IOSTextWatchTrimEveryTicks == 0)
            Qmx_TrimIOSWatchCache();
        if (fixedCount > 0 && m_enableIOSTextFixLog)
            Log.Info(Format("[IOS_TEXT_WATCH] tick={0}, checked={1}, fixed={2}, cache={3}", m_iosGlobalWatcherTick, checkedCount, fixedCount, m_iosTextStateHashMap.Count));
    }

    /// <summary>Keeps the repair's caches bounded: entries of texts no longer on the canvas go first.</summary>
    [ScriptHidden]
    public static void Qmx_TrimIOSWatchCache()
    {
        // The other maps are looked at only once the hash map is over its limit.
        if (m_iosTextStateHashMap.Count <= IOS_TEXT_STATE_CACHE_SOFT_LIMIT || !SceneObject.IsAlive(gCanvas))
            return;
        // Inactive texts count as live, so a hidden screen keeps its entries.
        var live = gCanvas!.SceneObject.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.InstanceId).ToHashSet();
        foreach (var id in m_iosTextStateHashMap.Keys.Where(id => !live.Contains(id)).ToArray())
            m_iosTextStateHashMap.Remove(id);
        // Reached only when over 12000 live texts have entries. After the clear each counts as
        // unknown and is repaired again, spread over passes by the per-pass limit.
        if (m_iosTextStateHashMap.Count > 2 * IOS_TEXT_STATE_CACHE_SOFT_LIMIT)
            m_iosTextStateHashMap.Clear();
        // Forgets the schedule times too, so a root's next deferred repair isn't held back by the
        // 0.15 s interval.
        if (m_iosDeferredRootScheduleMap.Count > IOS_TEXT_STATE_CACHE_SOFT_LIMIT)
            m_iosDeferredRootScheduleMap.Clear();
        if (m_iosBestFitStateMap.Count > IOS_TEXT_STATE_CACHE_SOFT_LIMIT)
        {
            // A text whose sizing the repair changed keeps its saved sizing while it lives.
            foreach (var (id, state) in m_iosBestFitStateMap.ToArray())
                if (!live.Contains(id) || !state.forcedByFix)
                    m_iosBestFitStateMap.Remove(id);
        }
        if (m_iosTraceDedupeTimeMap.Count > IOS_TEXT_STATE_CACHE_SOFT_LIMIT)
            m_iosTraceDedupeTimeMap.Clear();
    }
}
