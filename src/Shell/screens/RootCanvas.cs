using System.Globalization;
using System.Runtime.InteropServices;
using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Shell.Screens;

/// <summary>The canvas every screen hangs from, and the lookups of nodes below it.</summary>
public sealed class RootCanvas
{
    /// <summary>Where the boot scene puts the canvas.</summary>
    public const string ScenePath = "main/Canvas";

    // The desktop build presents itself to the scripts as the Android build.
    private const string PlatformName = "Android";

    private bool _bootLogged;

    /// <summary>The canvas; none before it is bound.</summary>
    public Transform? Root { get; set; }

    /// <summary>The node at <paramref name="path"/> below the canvas; null when either is missing.</summary>
    public Transform? Find(string? path) => FindBelow(Root, path);

    /// <summary>The node at <paramref name="path"/> below <paramref name="root"/>; null when either is missing.</summary>
    public static Transform? FindBelow(Transform? root, string? path) =>
        SceneObject.IsAlive(root) && path is not null ? root!.Find(path) : null;

    /// <summary>The version label "main/showVersion" below the canvas, when there is one.</summary>
    public void SetVersion(string? text)
    {
        if (Find("main/showVersion")?.SceneObject.GetComponent<Text>() is { } label)
            label.Content = text ?? "";
    }

    /// <summary>The start line of the UI side, once per world.</summary>
    public void LogBootOnce()
    {
        if (_bootLogged)
            return;
        _bootLogged = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[IOS_FIX_CSHARP_BOOT] Qmx_UIAPI init. platform={0}, os={1}, appVersion={2}",
            PlatformName, RuntimeInformation.OSDescription, World.Current?.Device.AppVersion ?? ""));
    }
}
