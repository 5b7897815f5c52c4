/*
 * Keeps unfinished routines in two lists, split by whether their current wait is for the end of
 * the frame. Start advances a routine at once and files it if it is unfinished; the two Resume
 * methods then advance the ones that are ready and move a routine across when its kind of wait
 * changes. Both loops stop at the count taken on entry, so routines appended meanwhile wait for a
 * later pass.
 */
namespace Qmx.Engine;

/// <summary>Resumes the world's routines once per frame, and end-of-frame waits after drawing.</summary>
internal sealed class RoutineRunner(World world)
{
    private readonly List<Routine> _waiting = new();
    private readonly List<Routine> _endOfFrame = new();

    public int Count => _waiting.Count + _endOfFrame.Count;

    public int EndOfFrameCount => _endOfFrame.Count;

    public void Start(Routine r)
    {
        r.Advance(world.Time);
        Place(r);
    }

    private void Place(Routine r)
    {
        if (r.IsDone) return;
        if (r.Kind == WaitKind.EndOfFrame) _endOfFrame.Add(r);
        else _waiting.Add(r);
    }

    public void ResumeWaiting()
    {
        int end = _waiting.Count;
        for (int i = 0; i < end; i++)
        {
            var r = _waiting[i];
            if (r.IsDone) continue;
            bool ready;
            try { ready = r.Ready(world.Time); }
            catch (Exception e) { Log.Exception(e); r.Stop(); continue; }
            if (!ready) continue;
            r.Advance(world.Time);
            if (!r.IsDone && r.Kind == WaitKind.EndOfFrame)
            {
                _endOfFrame.Add(r);
                // Nulled rather than removed, so the indexes still to be visited stay put;
                // RemoveAll below drops the slot.
                _waiting[i] = null!; // moved
            }
        }
        _waiting.RemoveAll(static r => r is null || r.IsDone);
    }

    public void ResumeEndOfFrame()
    {
        int end = _endOfFrame.Count;
        for (int i = 0; i < end; i++)
        {
            var r = _endOfFrame[i];
            if (r.IsDone) continue;
            r.Advance(world.Time);
            if (!r.IsDone && r.Kind != WaitKind.EndOfFrame) _waiting.Add(r);
            else if (!r.IsDone) _endOfFrame.Add(r); // waits for the next frame's end
        }
        // Routines still waiting were re-added past end, so the whole old batch can go: [A, B]
        // with A waiting again becomes [A, B, A], then [A].
        _endOfFrame.RemoveRange(0, end);
        _endOfFrame.RemoveAll(static r => r.IsDone);
    }

    public void Clear()
    {
        _waiting.Clear();
        _endOfFrame.Clear();
    }
}
