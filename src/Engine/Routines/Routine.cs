using System.Collections;

namespace Qmx.Engine;

/// <summary>
/// A resumable routine started on a component. It ends when its code ends, when it is stopped,
/// when its component is destroyed or when its object leaves the active hierarchy. An error thrown
/// inside it is logged and ends it.
/// </summary>
public sealed class Routine
{
    // The running body; the bodies it is nested in wait underneath (most routines never nest, so
    // the stack is only made for those that do).
    private IEnumerator? _top;
    private Stack<IEnumerator>? _outer;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    internal WaitKind Kind;
    internal double WakeAt;
    internal int YieldFrame;
    internal object? Awaited;

    internal void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _top = null;
        _outer?.Clear();
        Awaited = null;
        Owner.Routines?.Remove(this);
    }

    /// <summary>Runs until the next wait (recorded in <see cref="Kind"/>) or the end.</summary>
    internal void Advance(Time time)
    {
        while (!IsDone)
        {
            var top = _top!;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e);
                Stop();
                return;
            }
            if (IsDone) return; // stopped from inside itself
            if (!moved)
            {
                if (_outer is not { Count: > 0 }) { Stop(); return; }
                _top = _outer.Pop();
                continue;
            }
            YieldFrame = time.FrameCount;
            Awaited = null;
            switch (top.Current)
            {
                case null: Kind = WaitKind.Frame; return;
                case WaitSeconds w: Kind = WaitKind.GameTime; WakeAt = time.GameTime + w.Seconds; return;
                case WaitRealSeconds w: Kind = WaitKind.RealTime; WakeAt = time.RealtimeSinceStartup + w.Seconds; return;
                case WaitEndOfFrame: Kind = WaitKind.EndOfFrame; return;
                case WaitUntil w: Kind = WaitKind.Until; Awaited = w.Condition; return;
                case WaitWhile w: Kind = WaitKind.While; Awaited = w.Condition; return;
                case IAsyncOperation op: Kind = WaitKind.Operation; Awaited = op; return;
                case Routine r:
                    if (r.IsDone) continue;
                    Kind = WaitKind.Routine; Awaited = r; return;
                case IEnumerator nested:
                    (_outer ??= new Stack<IEnumerator>(2)).Push(top);
                    _top = nested;
                    continue;
                default: Kind = WaitKind.Frame; return; // anything else waits one frame
            }
        }
    }

    /// <summary>Whether the routine's wait is over (end-of-frame waits are released by their own phase).</summary>
    internal bool Ready(Time time)
    {
        if (Kind == WaitKind.Routine) return ((Routine)Awaited!).IsDone;
        if (time.FrameCount <= YieldFrame) return false;
        return Kind switch
        {
            WaitKind.Frame => true,
            WaitKind.GameTime => time.GameTime >= WakeAt - 1e-9,
            WaitKind.RealTime => time.RealtimeSinceStartup >= WakeAt - 1e-9,
            WaitKind.Until => ((Func<bool>)Awaited!)(),
            WaitKind.While => !((Func<bool>)Awaited!)(),
            WaitKind.Operation => ((IAsyncOperation)Awaited!).IsDone,
            _ => false,
        };
    }
}

internal enum WaitKind { Frame, GameTime, RealTime, EndOfFrame, Until, While, Operation, Routine }
