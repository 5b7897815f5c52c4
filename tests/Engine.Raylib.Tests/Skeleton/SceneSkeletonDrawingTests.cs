/*
 * Poses a one-bar skeleton with an animation, captures a frame through a perspective camera and
 * compares pixels with positions worked out from the camera's geometry. The scene is built and
 * captured on the window thread, and only the picture leaves it for the asserts.
 */
using System.Numerics;
using Qmx.Engine.Assets;
using Qmx.Engine.Raylib.Tests.Support;
using Qmx.Engine.Skeleton;

namespace Qmx.Engine.Raylib.Tests.Skeleton;

/// <summary>A skeleton in the 3D scene, drawn through a perspective camera in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class SceneSkeletonDrawingTests(WindowFixture fixture)
{
    [Fact]
    public void The_posed_attachment_shows_where_its_bone_puts_it()
    {
        var shot = fixture.WithHost(host =>
        {
            var cameraObject = new SceneObject("Camera");
            var camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = 60;
            camera.BackgroundColor = new Color(0.1f, 0.1f, 0.2f, 1);
            cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);

            var texture = new Texture(4, 4) { Name = "bar" };
            texture.Fill(new Color(0.9f, 0.6f, 0.1f, 1));
            texture.Apply();
            var sprite = Sprite.Create(texture);
            // The bar's centre is 40 along the arm and its width is 60, so it covers 10 to 70. The
            // only rotate key sits at time 0, so the arm stands at 90 degrees however many frames
            // have run. The resolver returns the same sprite for any path, so no bundle is needed.
            var data = SkeletonJson.Read("bar", """
                { "bones": [ { "name": "root" }, { "name": "arm", "parent": "root" } ],
                  "slots": [ { "name": "bar", "bone": "arm", "attachment": "bar" } ],
                  "attachments": { "bar": { "bar": { "sprite": "fx/bar", "x": 40, "width": 60, "height": 20 } } },
                  "animations": { "lift": { "bones": { "arm": { "rotate": [ { "time": 0, "angle": 90 } ] } } } } }
                """, _ => sprite);
            var obj = new SceneObject("Effect");
            var skeleton = obj.AddComponent<SceneSkeleton>();
            // Turns skeleton units into world units: 10..70 becomes 1..7, with the centre at 4.
            skeleton.Scale = 0.1f;
            skeleton.StartingAnimation = "lift";
            skeleton.SkeletonData = data;
            host.RunFrame(1.0 / 60);
            return host.RunFrameAndCapture(1.0 / 60);
        });
        // 10 units away with a 60° field: 320 px show 11.5 units. The bar stands 1 to 7 units above the centre.
        float pxPerUnit = 320 / (2 * 10 * MathF.Tan(MathF.PI / 6));
        // The scale is about 27.7 px per unit, so the bar's centre, 4 units up, is 110.8 px above
        // the middle row 160: row 49.
        int x = 240, up = (int)(160 - 4 * pxPerUnit);
        shot.AssertColor(x, up, (230, 153, 26));
        shot.AssertColor(x + (int)(4 * pxPerUnit), 160, (26, 26, 51), tolerance: 4); // where it would lie unturned
        shot.AssertColor(5, 5, (26, 26, 51), tolerance: 4);
    }
}
