namespace Qmx.Engine;

/// <summary>
/// Fires timed calls whose game time has come, in the order they were made. Calls keep waiting
/// while their object is inactive and are dropped when their component is destroyed.
/// </summary>
internal sealed class TimedCallRunner(World world)
{
    // Delays mostly come from single-precision template fields (0.1f is 0.1000000015 s): a call due
    // within a microsecond of now is due now, so it fires in the frame its delay names.
    internal const double DueTolerance = 1e-6;

    private readonly List<TimedCall> _calls = new();

    public void Add(Component owner, Action action, string? methodName, double delaySeconds, double rate)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (owner.IsDestroyed) return;
        var call = new TimedCall(owner, action, methodName, world.Time.GameTime + Math.Max(0, delaySeconds), rate);
        _calls.Add(call);
        (owner.TimedCalls ??= []).Add(call);
    }

    public void Run()
    {
        var now = world.Time.GameTime;
        int end = _calls.Count;
        bool any = false;
        for (int i = 0; i < end; i++)
        {
            var call = _calls[i];
            if (call.Cancelled || call.Owner.IsDestroyed) { any = true; continue; }
            if (call.Due > now + DueTolerance || !call.Owner.SceneObject.ActiveInHierarchy) continue;
            if (call.Rate > 0) call.Due += call.Rate;
            else { call.Cancelled = true; any = true; }
            try { call.Action(); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (!any) return;
        foreach (var call in _calls)
            if (call.Cancelled || call.Owner.IsDestroyed) call.Owner.TimedCalls?.Remove(call);
        _calls.RemoveAll(static c => c.Cancelled || c.Owner.IsDestroyed);
    }

    public void Clear() => _calls.Clear();
}
