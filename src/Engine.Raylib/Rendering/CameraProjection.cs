using System.Numerics;
using Raylib_cs;

namespace Qmx.Engine.Raylib.Rendering;

/// <summary>
/// The mapping of world points to Raylib's screen (origin top left, y down, screen units) through a
/// camera, as one homogeneous matrix (row vectors): divide x and y by w. Depth comes out between −1
/// (far) and 0 (near) after the divide, inside the 2D view's depth span. Canvases seen through a
/// camera draw their flat geometry with it.
/// </summary>
internal static class CameraProjection
{
    public static Matrix4x4 WorldToScreen(Camera camera, int renderWidth, int renderHeight, Vector2 renderToScreen)
    {
        var vp = camera.ViewportRect;
        float vx = Math.Clamp(vp.X, 0, 1) * renderWidth, vy = Math.Clamp(vp.Y, 0, 1) * renderHeight;
        float vw = Math.Max(1, Math.Clamp(vp.Width, 0, 1) * renderWidth), vh = Math.Max(1, Math.Clamp(vp.Height, 0, 1) * renderHeight);
        float aspect = vw / vh;
        // The same view and projection the camera pass uses: the engine's +Z forward flipped into GL's view.
        var view = camera.WorldToCameraMatrix * Matrix4x4.CreateScale(1, 1, -1);
        var projection = Matrix4x4.Transpose(camera.Orthographic
            ? Raymath.MatrixOrtho(-camera.OrthographicSize * aspect, camera.OrthographicSize * aspect, -camera.OrthographicSize, camera.OrthographicSize, camera.NearClipPlane, camera.FarClipPlane)
            : Raymath.MatrixPerspective(camera.FieldOfView * MathF.PI / 180f, aspect, camera.NearClipPlane, camera.FarClipPlane));
        // Clip space to screen: x from the viewport's left, y down from the top of the screen.
        float sx = renderToScreen.X, sy = renderToScreen.Y;
        var toScreen = new Matrix4x4(
            0.5f * vw * sx, 0, 0, 0,
            0, -0.5f * vh * sy, 0, 0,
            0, 0, -0.5f, 0,
            (vx + 0.5f * vw) * sx, (renderHeight - vy - 0.5f * vh) * sy, -0.5f, 1);
        return view * projection * toScreen;
    }

    /// <summary>A world point on the screen with its depth (−1 far, 0 near); points behind the camera land far off it.</summary>
    public static Vector3 Apply(in Matrix4x4 worldToScreen, Vector3 world)
    {
        var p = Vector4.Transform(new Vector4(world, 1), worldToScreen);
        return p.W > 1e-6f ? new Vector3(p.X / p.W, p.Y / p.W, p.Z / p.W) : new Vector3(-1e6f, -1e6f, -1);
    }
}
