using Qmx.Engine;

namespace Qmx.Shell.Platform;

/// <summary>
/// How the app's own side answers: a message with a scene object name, a method name and one
/// text, delivered on the main thread to that method of the object's components. Safe to call
/// from any thread; delivery happens at the start of the next frame.
/// </summary>
public static class NativeMessages
{
    /// <summary>The scene object that carries the native event receiver.</summary>
    public const string MainObject = "main";

    public static void Send(string objectName, string method, string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(objectName);
        ArgumentException.ThrowIfNullOrEmpty(method);
        var world = World.Current ?? throw new InvalidOperationException("native message without a running world");
        world.MainThread.Post(() => Deliver(objectName, method, text));
    }

    /// <summary>Delivers at once (main thread only). A missing object is logged and the message dropped.</summary>
    public static bool Deliver(string objectName, string method, string text)
    {
        var target = SceneObject.Find(objectName);
        if (target is null)
        {
            Log.Warning($"Native: no scene object \"{objectName}\" for the message {method}");
            return false;
        }
        return target.SendMessage(method, text);
    }
}
