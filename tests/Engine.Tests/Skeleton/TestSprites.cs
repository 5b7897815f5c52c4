using Qmx.Engine.Assets;

namespace Qmx.Engine.Tests.Skeleton;

internal static class TestSprites
{
    public static Sprite Make(string name, int width, int height) => new(name, new Rect(0, 0, width, height));
}
