using Qmx.Engine.Raylib.Gpu;
using Qmx.Engine.Raylib.Native;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Qmx.Engine.Raylib.Drawing;

/// <summary>
/// Graphic masks through the stencil buffer. Each open mask adds one to the stencil where its shape
/// covers (only where all outer masks already cover), and what is drawn inside passes only where the
/// stencil equals the depth. Closing a mask takes its shape back out. Transparent texels of the mask's
/// picture are discarded, so a mask clips by the picture's shape and not only its rectangle.
/// Raylib batches vertices, so every stencil change is preceded by a batch flush.
/// </summary>
public sealed class StencilMasks : IDisposable
{
    private const string DiscardFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (c.a < 0.01) discard;
            finalColor = c;
        }
        """;

    private Shader _discard;

    public StencilMasks()
    {
        unsafe
        {
            fixed (byte* fs = System.Text.Encoding.UTF8.GetBytes(DiscardFragment + "\0"))
                _discard = LoadShaderFromMemory(null, (sbyte*)fs);
        }
    }

    /// <summary>How many graphic masks are open.</summary>
    public int Depth { get; private set; }

    /// <summary>Clears the stencil at the start of a frame (Raylib's clear leaves it alone).</summary>
    public void BeginFrame()
    {
        DrawBatch.Flush();
        Gl.StencilMask(0xFF);
        Gl.ClearStencil(0);
        Gl.Clear(Gl.StencilBufferBit);
        Gl.Disable(Gl.StencilTest);
        Depth = 0;
    }

    /// <summary>Leaves the stencil test off (end of frame, or after a failure left masks open).</summary>
    public void Reset()
    {
        DrawBatch.Flush();
        Gl.Disable(Gl.StencilTest);
        Depth = 0;
    }

    /// <summary>Opens a mask whose shape <paramref name="drawShape"/> draws (with the normal 2D calls).</summary>
    public void Push<TState>(TState state, Action<TState> drawShape)
    {
        WriteShape(state, drawShape, Gl.Increment);
        Depth++;
        TestAtDepth();
    }

    /// <summary>Closes the innermost mask; draw the same shape as when it was opened.</summary>
    public void Pop<TState>(TState state, Action<TState> drawShape)
    {
        if (Depth == 0)
            throw new InvalidOperationException("no mask is open");
        WriteShape(state, drawShape, Gl.Decrement);
        Depth--;
        TestAtDepth();
    }

    /// <summary>Turns the test off for a graphic that is not to be masked; <see cref="Resume"/> turns it back on.</summary>
    public void Suspend()
    {
        if (Depth == 0)
            return;
        DrawBatch.Flush();
        Gl.Disable(Gl.StencilTest);
    }

    public void Resume()
    {
        if (Depth == 0)
            return;
        DrawBatch.Flush();
        Gl.Enable(Gl.StencilTest);
        TestAtDepth();
    }

    private void WriteShape<TState>(TState state, Action<TState> drawShape, int operation)
    {
        DrawBatch.Flush();
        Gl.Enable(Gl.StencilTest);
        Gl.StencilMask(0xFF);
        Gl.StencilFunc(Gl.Equal, Depth, 0xFF); // only inside every outer mask (opening) or inside this one (closing)
        Gl.StencilOp(Gl.Keep, Gl.Keep, operation);
        Rlgl.ColorMask(false, false, false, false);
        BeginShaderMode(_discard);
        drawShape(state);
        EndShaderMode(); // flushes the batch
        Rlgl.ColorMask(true, true, true, true);
    }

    private void TestAtDepth()
    {
        DrawBatch.Flush();
        if (Depth == 0)
        {
            Gl.Disable(Gl.StencilTest);
            return;
        }
        Gl.StencilFunc(Gl.Equal, Depth, 0xFF);
        Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Keep);
    }

    public void Dispose()
    {
        if (_discard.Id != 0)
            UnloadShader(_discard);
        _discard = default;
    }
}
