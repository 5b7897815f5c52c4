using Qmx.Engine;
using Qmx.Engine.Session;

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
        if (SessionTap.Replaying)
            return; // a replay delivers the record's messages in their frames instead
        world.MainThread.Post(() =>
        {
            SessionTap.Current?.Note(OutsideKind.Native, Encode(objectName, method, text));
            Qmx.Shell.Net.NetworkTrace.ObserverOf(world)?.NativeMessage(objectName, method, text);
            Deliver(objectName, method, text);
        });
    }

    /// <summary>A message as a session record keeps it.</summary>
    public static byte[] Encode(string objectName, string method, string text)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer))
        {
            w.Write(objectName);
            w.Write(method);
            w.Write(text ?? "");
        }
        return buffer.ToArray();
    }

    public static (string ObjectName, string Method, string Text) Decode(byte[] payload)
    {
        using var r = new BinaryReader(new MemoryStream(payload));
        return (r.ReadString(), r.ReadString(), r.ReadString());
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
