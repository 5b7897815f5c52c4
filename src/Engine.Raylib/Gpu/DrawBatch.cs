using System.Runtime.InteropServices;
using Raylib_cs;

namespace Qmx.Engine.Raylib.Gpu;

/// <summary>
/// The batch a window's quads go into, made active in place of raylib's default one: large enough
/// for a frame of UI (or ten thousand sprites) in one buffer, and with several buffers used in turn,
/// so that refilling a buffer after a flush does not wait for the GPU to finish drawing it. Every
/// few thousand quads what is batched goes to the GPU, so it draws them while the rest of the frame
/// is still being put together instead of all at once when the frame is presented.
/// </summary>
public sealed unsafe class DrawBatch : IDisposable
{
    public const int Buffers = 3;
    public const int QuadsPerBuffer = 16384;
    public const int HandOffQuads = 2048;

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
    [ThreadStatic] private static int t_quadsSinceHandOff;

    public static DrawBatch? Active { get => t_active; private set => t_active = value; }

    /// <summary>Nothing waits to be drawn: a flush now would only cost time.</summary>
    public bool IsEmpty => _batch->DrawCounter <= 1 && _batch->Draws[0].VertexCount == 0;

    /// <summary>Draws what the active batch holds, skipping the work when it holds nothing.</summary>
    public static void Flush()
    {
        if (Active is { IsEmpty: true })
            return;
        Rlgl.DrawRenderBatchActive();
        t_quadsSinceHandOff = 0;
    }

    /// <summary>Counts quads just written; after <see cref="HandOffQuads"/> of them the GPU gets them (call between quads).</summary>
    public static void Wrote(int quads)
    {
        t_quadsSinceHandOff += quads;
        if (t_quadsSinceHandOff < HandOffQuads || Active is null)
            return;
        Flush();
        Native.Gl.Flush(); // a software rasteriser starts on them now, on its own threads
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
