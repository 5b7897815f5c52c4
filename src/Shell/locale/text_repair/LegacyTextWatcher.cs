using System.Collections;
using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Shell.Locale.TextRepair;

/// <summary>
/// Every 0.25 s looks over the texts under the root canvas and repairs those whose state changed since
/// their last repair, at most 180 a pass, going on where the last pass stopped.
/// </summary>
public sealed class LegacyTextWatcher(LegacyTextRepairService repair)
{
    public const float Interval = 0.25f;
    public const int MaxFixPerTick = 180;
    public const int StateCacheSoftLimit = 6000;

    /// <summary>Passes between two trimmings of the caches.</summary>
    public const int TrimEveryTicks = 40;

    private Component? _host;

    public bool Started { get; set; }
    public int Tick { get; set; }
    public int Cursor { get; set; }

    /// <summary>Back to never started.</summary>
    public void Reset()
    {
        Started = false;
        Tick = Cursor = 0;
        _host = null;
    }

    /// <summary>Starts the watcher on the script host's entry, once while that entry lives.</summary>
    public void TryStart()
    {
        if (!repair.Gate.ShouldFix())
            return;
        repair.Fonts.TryLoadBundle();
        // A watcher whose entry went (a scene reload made a new one) is started again on the new entry.
        if (Started && SceneObject.IsAlive(_host) && _host!.IsActiveAndEnabled)
            return;
        if (repair.RoutineHost is not { } host)
            return;
        Started = true;
        _host = host;
        host.StartRoutine(Watch());
        if (repair.Switches.Log)
            Log.Info("[IOS_TEXT_WATCH] started");
    }

    private IEnumerator Watch()
    {
        var wait = new WaitRealSeconds(Interval);
        while (true)
        {
            if (repair.Gate.ShouldFix() && SceneObject.IsAlive(repair.RootCanvas.Root))
                Pass(repair.RootCanvas.Root!);
            yield return wait;
        }
    }

    private void Pass(Transform canvas)
    {
        var hashes = repair.StateHashes;
        var texts = canvas.SceneObject.GetComponentsInChildren<Text>(includeInactive: true);
        int n = texts.Length, checkedCount = 0, fixedCount = 0;
        if (n > 0)
        {
            if (Cursor < 0 || Cursor >= n)
                Cursor = 0;
            int start = Cursor;
            bool stoppedEarly = false;
            for (int visited = 0; visited < n; visited++)
            {
                int index = (start + visited) % n;
                var text = texts[index];
                if (!SceneObject.IsAlive(text) || !text.SceneObject.ActiveInHierarchy || !text.Enabled)
                    continue;
                checkedCount++;
                int hash = TextLook.StateHash(text);
                bool known = hashes.TryGetValue(text.InstanceId, out int old);
                if (known && old == hash)
                    continue;
                if (repair.Switches.Log)
                {
                    string path = LegacyTextRepairLog.TransformPath(text.Transform);
                    if (repair.Logs.IsFocusLogPath(path))
                        repair.Logs.Trace("WatchHit", "GlobalWatch", path, TextLook.Format("oldHash={0}, newHash={1}, active={2}, enabled={3}, textLen={4}",
                            known ? old : 0, hash, text.SceneObject.ActiveInHierarchy, text.Enabled, text.Content.Length));
                }
                hashes[text.InstanceId] = hash;
                repair.Apply(text, "GlobalWatch");
                if (++fixedCount >= MaxFixPerTick)
                {
                    Cursor = (index + 1) % n;
                    stoppedEarly = true;
                    break;
                }
            }
            if (!stoppedEarly)
                Cursor = (start + 1) % n;
        }
        Tick++;
        if (Tick % TrimEveryTicks == 0)
            TrimCaches();
        if (fixedCount > 0 && repair.Switches.Log)
            Log.Info(TextLook.Format("[IOS_TEXT_WATCH] tick={0}, checked={1}, fixed={2}, cache={3}", Tick, checkedCount, fixedCount, hashes.Count));
    }

    /// <summary>Keeps the repair's caches bounded: entries of texts no longer on the canvas go first.</summary>
    public void TrimCaches()
    {
        var hashes = repair.StateHashes;
        var canvas = repair.RootCanvas.Root;
        if (hashes.Count <= StateCacheSoftLimit || !SceneObject.IsAlive(canvas))
            return;
        var live = canvas!.SceneObject.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.InstanceId).ToHashSet();
        foreach (var id in hashes.Keys.Where(id => !live.Contains(id)).ToArray())
            hashes.Remove(id);
        if (hashes.Count > 2 * StateCacheSoftLimit)
            hashes.Clear();
        if (repair.DeferredRootSchedules.Count > StateCacheSoftLimit)
            repair.DeferredRootSchedules.Clear();
        var bestFit = repair.Fit.OriginalStates;
        if (bestFit.Count > StateCacheSoftLimit)
        {
            // A text whose sizing the repair changed keeps its saved sizing while it lives.
            foreach (var (id, state) in bestFit.ToArray())
                if (!live.Contains(id) || !state.forcedByFix)
                    bestFit.Remove(id);
        }
        var dedupe = repair.Logs.TraceDedupeTimes;
        if (dedupe.Count > StateCacheSoftLimit)
            dedupe.Clear();
    }
}
