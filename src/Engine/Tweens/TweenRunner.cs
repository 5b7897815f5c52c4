using System.Numerics;
using System.Runtime.CompilerServices;

namespace Qmx.Engine.Tweens;

/// <summary>
/// Runs a world's tweens once per frame, after the updates and routines and before the late
/// updates, on game time (so the time scale applies). Tweens come from a pool of reused slots: once
/// the pool and the running list have grown to the number of tweens in use, starting, running and
/// ending tweens allocate nothing. A tween whose target was destroyed ends quietly, without its
/// completion call. The frame loop goes over an array of entries by value in start order and moves
/// transforms in place; only the rarer kinds and the ends of tweens go through their slots.
/// </summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private TweenEntry[] _running = new TweenEntry[64];
    private int _count;
    private readonly Stack<TweenSlot> _free = new();
    private uint _seed = 0x2545F491;

    internal TweenRunner(World world) => _world = world;

    /// <summary>Tweens running or chained, not yet finished.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
                if (_running[i].Phase is TweenPhase.Running or TweenPhase.Waiting) n++;
            return n;
        }
    }

    /// <summary>Slots kept for reuse.</summary>
    public int PooledCount => _free.Count;

    internal double Now => _world.Time.GameTime;

    internal ref TweenEntry EntryAt(int index) => ref _running[index];

    /// <summary>Copies what the frame loop reads of a slot into its entry (after it began).</summary>
    internal void Refresh(TweenSlot s)
    {
        ref var e = ref _running[s.RunIndex];
        e.Slot = s;
        e.Kind = s.Kind;
        e.Transform = TweenEntry.Moves(s.Kind) ? s.Transform : null;
        e.From = s.From;
        e.To = s.To;
        e.StartTime = s.StartTime;
        e.Duration = s.Duration;
        e.Curve = s.Curve;
        e.Phase = s.Phase;
    }

    /// <summary>Makes sure <paramref name="count"/> tweens can run at once without the pool or list growing.</summary>
    public void Reserve(int count)
    {
        if (_running.Length < count) Array.Resize(ref _running, count);
        for (int have = _free.Count + _count; have < count; have++) _free.Push(new TweenSlot());
    }

    internal TweenSlot Rent(TweenKind kind, EngineObject target, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var s = _free.Count > 0 ? _free.Pop() : new TweenSlot();
        s.Kind = kind;
        s.Runner = this;
        s.Target = target;
        s.Duration = Math.Max(0, duration);
        s.Curve = Easing.Default;
        s.Seed = _seed = _seed * 1664525 + 1013904223;
        return s;
    }

    /// <summary>Starts a rented slot now: reads the target's value and takes its place in the frame.</summary>
    internal Tween Start(TweenSlot s)
    {
        if (_count == _running.Length) Array.Resize(ref _running, _count * 2);
        s.RunIndex = _count++;
        s.Begin(_world.Time.GameTime);
        return new Tween(s);
    }

    /// <summary>Advances every tween to the current game time; finished ones complete and return to the pool.</summary>
    // Optimised from the first call: profile-guided tiering would shape this loop by the first worlds
    // it saw (often ones without tweens) and leave the loop body laid out as cold code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Run()
    {
        double now = _world.Time.GameTime;
        int write = 0;
        // Completion calls may start tweens (appended, so this loop reaches them too) or kill any, and
        // may grow the array: no reference into it is held across a call that can reach them.
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _running[i];
            if (e.Phase == TweenPhase.Running && !Move(ref e, now)) Advance(e.Slot, now);
            e = ref _running[i];
            if (e.Phase is TweenPhase.Running or TweenPhase.Waiting)
            {
                if (write != i)
                {
                    // Close the gaps finished tweens leave.
                    _running[write] = e;
                    e.Slot.RunIndex = write;
                }
                write++;
            }
            else Recycle(e.Slot);
        }
        Array.Clear(_running, write, _count - write);
        _count = write;
    }

    /// <summary>
    /// The common case in place: a transform's vector on its way, not at its end. False leaves the
    /// tween to <see cref="Advance"/> (another kind, its end, or its target gone).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Move(ref TweenEntry e, double now)
    {
        var t = e.Transform;
        double elapsed = now - e.StartTime;
        // A small tolerance: game time adds frame times up in doubles, so 12 frames of 1/60 s may fall a hair short of 0.2 s.
        if (t is null || t.IsDestroyed || elapsed >= e.Duration - 1e-6) return false;
        float eased = Easing.Evaluate(e.Curve, (float)(elapsed / e.Duration));
        switch (e.Kind)
        {
            case TweenKind.Position: t.Position = e.To + (e.From - e.To) * (1 - eased); break;
            case TweenKind.LocalPosition: t.LocalPosition = Vector3.Lerp(e.From, e.To, eased); break;
            default: t.LocalScale = Vector3.Lerp(e.From, e.To, eased); break;
        }
        return true;
    }

    private static void Advance(TweenSlot s, double now)
    {
        if (s.TargetGone) { Drop(s); return; }
        double elapsed = now - s.StartTime;
        // A small tolerance: game time adds frame times up in doubles, so 12 frames of 1/60 s may fall a hair short of 0.2 s.
        if (elapsed >= s.Duration - 1e-6)
        {
            Finish(s, complete: true, s.StartTime + s.Duration);
            return;
        }
        try { s.Apply((float)(elapsed / s.Duration)); }
        catch (Exception e) { Log.Exception(e); Drop(s); }
    }

    /// <summary>
    /// Ends a tween. Completing writes the end value, calls the completion and starts the chained
    /// tween at <paramref name="endTime"/> (it catches up in this same frame); otherwise the tween
    /// stops where it stands and its chain is dropped.
    /// </summary>
    internal static void Finish(TweenSlot s, bool complete, double endTime)
    {
        if (!complete || s.TargetGone) { Drop(s); return; }
        if (s.Phase == TweenPhase.Waiting) s.Begin(endTime - s.Duration); // completing a chained tween that never started
        s.Phase = TweenPhase.Done;
        try { s.Apply(1); }
        catch (Exception e) { Log.Exception(e); }
        var done = s.Completed;
        s.Completed = null;
        if (done is not null)
        {
            try { done(); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (s.Next is { } next && next.Version == s.NextVersion && next.Phase == TweenPhase.Waiting)
        {
            s.Next = null;
            if (next.TargetGone) Drop(next);
            else next.Begin(endTime);
        }
    }

    /// <summary>Stops a tween and what is chained after it, without completion calls.</summary>
    private static void Drop(TweenSlot s)
    {
        while (true)
        {
            s.Phase = TweenPhase.Done;
            s.Completed = null;
            var next = s.Next;
            s.Next = null;
            if (next is null || next.Version != s.NextVersion || next.Phase != TweenPhase.Waiting) return;
            s = next;
        }
    }

    private void Recycle(TweenSlot s)
    {
        s.RunIndex = -1;
        s.Clear();
        _free.Push(s);
    }

    /// <summary>
    /// Ends every tween on <paramref name="target"/> (a scene object: on any of its components),
    /// chained ones included. With <paramref name="complete"/> each jumps to its end value and makes
    /// its completion call; without, each stops where it stands. Returns how many were ended.
    /// </summary>
    public int Kill(EngineObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        double now = _world.Time.GameTime;
        for (int i = 0; i < _count; i++)
        {
            var s = _running[i].Slot;
            if (s.Phase is not (TweenPhase.Running or TweenPhase.Waiting) || !Targets(s, target)) continue;
            if (complete && s.Phase == TweenPhase.Waiting) continue; // its head completes it in order
            Finish(s, complete, complete ? now : s.StartTime + s.Duration);
            n++;
        }
        // Chained tweens started by the completions above complete as well (a bounded number of
        // rounds, so a completion that keeps starting tweens on its target cannot hold the frame).
        for (int round = 0; complete && round < 16; round++)
        {
            int before = n;
            for (int i = 0; i < _count; i++)
            {
                var s = _running[i].Slot;
                if (s.Phase != TweenPhase.Running || !Targets(s, target)) continue;
                Finish(s, true, now);
                n++;
            }
            if (n == before) break;
        }
        if (complete)
        {
            // Chained after a tween of another target: they end at their end values now, out of that chain.
            for (int i = 0; i < _count; i++)
            {
                var s = _running[i].Slot;
                if (s.Phase != TweenPhase.Waiting || !Targets(s, target)) continue;
                Finish(s, true, now);
                n++;
            }
        }
        return n;
    }

    /// <summary>Ends every tween of this world without completion calls.</summary>
    public void KillAll()
    {
        for (int i = 0; i < _count; i++) Drop(_running[i].Slot);
    }

    /// <summary>Returns every slot to the pool (world shutdown).</summary>
    internal void Clear()
    {
        for (int i = 0; i < _count; i++) Recycle(_running[i].Slot);
        Array.Clear(_running, 0, _count);
        _count = 0;
    }

    private static bool Targets(TweenSlot s, EngineObject target) =>
        s.Target == target || (target is SceneObject o && s.Target is Component c && c.SceneObject == o);
}
