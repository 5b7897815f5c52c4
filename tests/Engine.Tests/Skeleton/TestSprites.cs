/*
 * Makes named test sprites, each over its own new blank texture.
 */
using Qmx.Engine.Assets;

namespace Qmx.Engine.Tests.Skeleton;

internal static class TestSprites
{
    public static Sprite Make(string name, int width, int height) =>
        Sprite.Create(new Texture(width, height) { Name = name });
}
