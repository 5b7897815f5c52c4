using System.Numerics;
using Qmx.Engine.UI;

namespace Qmx.Engine.Tests.UI;

/// <summary>A screen-sized canvas with an event system, the way the boot scene lays one out.</summary>
public abstract class UiTest : WorldTest
{
    protected UiTest()
    {
        World.Device.ScreenWidth = 1280;
        World.Device.ScreenHeight = 720;
        Root = SceneObject.CreateUI("Canvas");
        Canvas = Root.AddComponent<Canvas>();
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        World.Step(0.02); // the canvas fits the screen in its first frame
    }

    protected SceneObject Root { get; }
    protected Canvas Canvas { get; }
    protected EventSystem Events { get; }

    /// <summary>A UI node with a fixed size centred at <paramref name="center"/> in screen pixels.</summary>
    protected SceneObject Node(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var obj = SceneObject.CreateUI(name, parent ?? Root.Transform);
        var rt = obj.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        var parentRect = (RectTransform)rt.Parent!;
        var parentCorner = parentRect.GetWorldCorners()[0];
        rt.AnchoredPosition = center - new Vector2(parentCorner.X, parentCorner.Y);
        rt.SizeDelta = size;
        return obj;
    }

    protected void Click(float x, float y)
    {
        World.ScriptedInput.Click(x, y);
        Frames(2);
    }
}
