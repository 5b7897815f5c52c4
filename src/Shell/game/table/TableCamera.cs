using Qmx.Engine;
using Qmx.Shell.Components;

namespace Qmx.Shell.Game;

/// <summary>The table camera: its view fitted to the screen, and the push-in of a big moment.</summary>
public static class TableCamera
{
    /// <summary>A narrow screen (width / height below 1.45, such as 4:3) gets the table camera "main/Camera" a wider view.</summary>
    public static void FitToScreen()
    {
        if (SceneObject.Find("main/Camera")?.GetComponent<Camera>() is not { } camera)
            return;
        var device = GameWorldState.RunningWorld.Device;
        float ratio = device.ScreenHeight <= 0 ? 0 : device.ScreenWidth / (float)device.ScreenHeight;
        camera.FieldOfView = ratio < 1.45f ? 38 : 30;
    }

    /// <summary>
    /// Pushes the main camera (else the table camera "main/Camera") in by <paramref name="dis"/> and
    /// back <paramref name="waitTime"/> seconds after the call.
    /// </summary>
    public static void PushIn(float time, float dis, float waitTime)
    {
        if ((Camera.Main ?? SceneObject.Find("main/Camera")?.GetComponent<Camera>()) is not { } camera)
        {
            Log.Warning("Qmx_DoCameraNear: there is no main camera");
            return;
        }
        var move = camera.SceneObject.GetComponent<CameraMove>() ?? camera.SceneObject.AddComponent<CameraMove>();
        move.DoNear(time, dis, waitTime);
    }
}
