using System.Runtime.InteropServices;
using Raylib_cs;

namespace Qmx.Engine.Raylib.Gpu;

/// <summary>
/// The batch a window's quads go into, made active in place of raylib's default one: large enough
/// for a frame of UI (or ten thousand sprites) in one buffer, and with several buffers used in turn,
/// so that refilling a buffer after a flush does not wait for the GPU to finish drawing it.
/// </summary>
public sealed unsafe class DrawBatch : IDisposable
{
    public const int Buffers = 3;
    public const int QuadsPerBuffer = 16384;

    private RenderBatch* _batch;

    public DrawBatch()
    {
        _batch = (RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(Buffers, QuadsPerBuffer);
        Rlgl.SetRenderBatchActive(_batch); // flushes what the batch before held
        Active = this;
    }

    /// <summary>The batch in use on this thread's window, if it is one of these.</summary>
    [ThreadStatic] private static DrawBatch? t_active;

    public static DrawBatch? Active { get => t_active; private set => t_active = value; }

    /// <summary>Nothing waits to be drawn: a flush now would only cost time.</summary>
    public bool IsEmpty => _batch->DrawCounter <= 1 && _batch->Draws[0].VertexCount == 0;

    /// <summary>Draws what the active batch holds, skipping the work when it holds nothing.</summary>
    public static void Flush()
    {
        if (Active is { IsEmpty: true })
            return;
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        if (_batch is null)
            return;
        if (Active == this)
        {
            Rlgl.SetRenderBatchActive(null); // draws what is left and goes back to raylib's own batch
            Active = null;
        }
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }
}
