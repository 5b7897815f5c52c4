/*
 * Checks how a camera maps between screen and world, and how the pointer reaches objects with
 * colliders. The tests place a main camera ten units in front of the origin, move a scripted
 * pointer and step the world; a handler component on each object lists the mouse events it
 * receives. The screen centre is at (640, 360), so a pointer there aims at the origin.
 */
using System.Numerics;
using Qmx.Engine.Physics;
using Qmx.Engine.UI;

namespace Qmx.Engine.Tests.Scene;

public class ColliderPointerTests : WorldTest
{
    private sealed class Card : Component, IMouseHandler
    {
        public List<string> Events { get; } = new();
        public void OnMouseEnter() => Events.Add("enter");
        public void OnMouseExit() => Events.Add("exit");
        public void OnMouseDown() => Events.Add("down");
        public void OnMouseDrag() => Events.Add("drag");
        public void OnMouseUp() => Events.Add("up");
        public void OnMouseUpAsButton() => Events.Add("button");
    }

    /// <summary>
    /// The pointer tests never pass this camera on, so the world has to find it by itself; the ray
    /// test uses the returned component directly.
    /// </summary>
    private Camera MainCamera()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        return cam.AddComponent<Camera>();
    }

    [Fact]
    public void A_ray_through_the_screen_centre_hits_a_box_in_front_of_the_camera()
    {
        var cam = MainCamera();
        var box = new SceneObject("box").AddComponent<BoxCollider>();
        var ray = cam.ScreenPointToRay(new Vector2(640, 360));
        // The camera stands at z = -10 and the front face of the unit box at z = -0.5, so the ray
        // travels 9.5 before it hits.
        Assert.Equal(9.5f, box.Raycast(ray)!.Value, 3);
        var screen = cam.WorldToScreenPoint(new Vector3(0, 0, 0));
        Assert.Equal(640, screen.X, 2);
        Assert.Equal(360, screen.Y, 2);
        // The third component is the depth from the camera to the point, not a screen value.
        Assert.Equal(10, screen.Z, 3);
        // A round trip through world space must give back the same X; the depth of 10 is needed
        // because a screen position alone names a ray and not a point.
        var back = cam.ScreenToWorldPoint(new Vector3(900, 100, 10));
        Assert.Equal(900, cam.WorldToScreenPoint(back).X, 2);
        // Near the corner the ray passes the box by, and a miss is reported as null and not as a
        // distance.
        Assert.Null(box.Raycast(cam.ScreenPointToRay(new Vector2(10, 10))));
    }

    [Fact]
    public void Objects_with_colliders_get_enter_down_drag_up_and_exit()
    {
        MainCamera();
        var obj = new SceneObject("card");
        obj.Transform.LocalScale = new Vector3(2, 3, 0.1f);
        obj.AddComponent<BoxCollider>();
        var card = obj.AddComponent<Card>();
        var input = World.ScriptedInput;
        input.MoveTo(640, 360);
        Frames(1);
        input.Press(640, 360);
        // The button is held for two frames, which gives "down" and one "drag" although the
        // pointer does not move.
        Frames(2);
        // The pointer is still over the card when it is released, so "button" follows "up"; only
        // then does moving away add "exit".
        input.Release();
        Frames(1);
        input.MoveTo(10, 10);
        Frames(1);
        Assert.Equal(["enter", "down", "drag", "up", "button", "exit"], card.Events);
    }

    [Fact]
    public void The_nearest_collider_wins_and_ui_over_it_takes_the_pointer()
    {
        MainCamera();
        var far = new SceneObject("far");
        // Both spheres lie on the ray through the screen centre, at z = 0 and z = 5, so distance
        // alone decides which one gets "enter".
        far.Transform.LocalPosition = new Vector3(0, 0, 5);
        far.AddComponent<SphereCollider>();
        var farCard = far.AddComponent<Card>();
        var near = new SceneObject("near");
        near.AddComponent<SphereCollider>();
        var nearCard = near.AddComponent<Card>();
        World.ScriptedInput.MoveTo(640, 360);
        Frames(1);
        Assert.Equal(["enter"], nearCard.Events);
        Assert.Empty(farCard.Events);

        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var panel = SceneObject.CreateUI("panel", canvas.Transform);
        // The panel is made larger than the screen, so it lies over the pointer, which has not
        // moved since the first part.
        panel.RectTransform!.SizeDelta = new Vector2(2000, 2000);
        panel.AddComponent<Image>();
        Frames(3);
        // The image now takes the pointer, so the card behind it must get "exit" without any
        // movement of the pointer.
        Assert.Equal(["enter", "exit"], nearCard.Events);
    }
}
