/*
 * Looks the child up afresh each frame, so hiding it elsewhere lasts only until the next Update.
 */
using Qmx.Engine;
using Qmx.Shell.Screens;

namespace Qmx.Shell.Components;

#pragma warning disable CS8981 // the templates name the component so
/// <summary>Keeps the canvas child "zidGame" shown while it lives.</summary>
public sealed class up : Component
#pragma warning restore CS8981
{
    public const string Target = "zidGame";

    protected override void Update()
    {
        // A missing child is skipped and sought again next frame.
        if (UIServices.Current.Canvas.Find(Target) is { } t && !t.SceneObject.ActiveSelf)
            t.SceneObject.SetActive(true);
    }
}
