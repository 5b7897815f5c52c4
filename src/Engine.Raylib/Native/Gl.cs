/*
 * Binds a handful of native OpenGL functions under one made-up library name, so the same
 * declarations serve Windows, macOS and other systems. The static constructor registers a
 * resolver, and the runtime asks it for the real library when an import is first bound. The calls
 * change or read state of the context current on the calling thread, so one must exist first.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Qmx.Engine.Raylib.Native;

/// <summary>
/// The few OpenGL calls Rlgl does not wrap (stencil state). They act on the context Raylib made
/// current, so Raylib's pending batch must be flushed (<c>Rlgl.DrawRenderBatchActive()</c>) before any of them.
/// </summary>
internal static unsafe partial class Gl
{
    private const string Library = "qmx-opengl";

    public const int StencilTest = 0x0B90;
    public const int Never = 0x0200, Less = 0x0201, Equal = 0x0202, LessOrEqual = 0x0203, Always = 0x0207;
    public const int Keep = 0x1E00, Replace = 0x1E01, Increment = 0x1E02, Decrement = 0x1E03;
    /// <summary>
    /// Clear takes these as bits, so both buffers go in one call: 0x0400 | 0x0100 = 0x0500.
    /// </summary>
    public const int StencilBufferBit = 0x0400;
    public const int DepthBufferBit = 0x0100;
    public const int StencilBits = 0x0D57;
    public const int DrawFramebufferBinding = 0x8CA6;

    /// <summary>
    /// Runs before the first static method call here, so the resolver is in place before any import
    /// binds. An assembly accepts only one resolver; registering a second throws.
    /// </summary>
    static Gl()
    {
        NativeLibrary.SetDllImportResolver(typeof(Gl).Assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        // The resolver is asked about every import of this assembly; zero hands other names back
        // to the default search.
        if (name != Library)
            return IntPtr.Zero;
        string[] candidates = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var candidate in candidates)
            if (NativeLibrary.TryLoad(candidate, out var handle))
                return handle;
        return IntPtr.Zero;
    }

    [LibraryImport(Library, EntryPoint = "glEnable")] public static partial void Enable(int cap);
    [LibraryImport(Library, EntryPoint = "glFlush")] public static partial void Flush();
    [LibraryImport(Library, EntryPoint = "glDisable")] public static partial void Disable(int cap);
    /// <summary>
    /// The reference is the left operand: Less with reference 1 passes where the masked stored
    /// value is 2 or more.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "glStencilFunc")] public static partial void StencilFunc(int func, int reference, uint mask);
    [LibraryImport(Library, EntryPoint = "glStencilOp")] public static partial void StencilOp(int fail, int depthFail, int pass);
    [LibraryImport(Library, EntryPoint = "glStencilMask")] public static partial void StencilMask(uint mask);
    [LibraryImport(Library, EntryPoint = "glClearStencil")] public static partial void ClearStencil(int value);
    [LibraryImport(Library, EntryPoint = "glClear")] public static partial void Clear(int mask);
    [LibraryImport(Library, EntryPoint = "glGetIntegerv")] public static partial void GetIntegerv(int name, int* value);

    /// <summary>
    /// Only for names that yield a single value, since GL would write further ones past this local.
    /// If GL rejects the name, the result stays 0.
    /// </summary>
    public static int GetInteger(int name)
    {
        int value = 0;
        GetIntegerv(name, &value);
        return value;
    }
}
