using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Client.Tests.Support;

/// <summary>
/// Checks of a screen's layout by its rectangles in window pixels: boxes inside the window, boxes
/// that must not touch, and texts that fit the box they are drawn in.
/// </summary>
public static class LayoutAssert
{
    /// <summary>Every named node is shown and lies wholly inside the window.</summary>
    public static void Inside(WindowedHall hall, string size, params string[] paths)
    {
        int width = hall.Host.Window.RenderWidth, height = hall.Host.Window.RenderHeight;
        foreach (var path in paths)
        {
            var (min, max) = Box(hall, path);
            Assert.True(min.X >= -0.5f && min.Y >= -0.5f && max.X <= width + 0.5f && max.Y <= height + 0.5f,
                $"{size}: {path} at {min}..{max} is cut by the window's edge ({width}x{height})");
        }
    }

    /// <summary>No two of the named nodes overlap.</summary>
    public static void Disjoint(WindowedHall hall, string size, params string[] paths)
    {
        for (int i = 0; i < paths.Length; i++)
            for (int j = i + 1; j < paths.Length; j++)
            {
                var (aMin, aMax) = Box(hall, paths[i]);
                var (bMin, bMax) = Box(hall, paths[j]);
                bool apart = aMax.X <= bMin.X + 0.5f || bMax.X <= aMin.X + 0.5f || aMax.Y <= bMin.Y + 0.5f || bMax.Y <= aMin.Y + 0.5f;
                Assert.True(apart, $"{size}: {paths[i]} at {aMin}..{aMax} overlaps {paths[j]} at {bMin}..{bMax}");
            }
    }

    /// <summary>
    /// Every shown text under <paramref name="root"/> with something to say is drawn whole: no line
    /// dropped, no line wider than its box, and its box inside the window. Texts under a mask (a
    /// scrolling list, a marquee) are clipped on purpose and left out. At least
    /// <paramref name="fewest"/> texts must be there to check.
    /// </summary>
    public static void TextsWhole(WindowedHall hall, string size, string root, int fewest = 4)
    {
        var screen = hall.Find(root) ?? throw new Xunit.Sdk.XunitException($"{size}: no {root}");
        int checkedTexts = 0;
        foreach (var text in screen.SceneObject.GetComponentsInChildren<Text>())
        {
            if (string.IsNullOrWhiteSpace(text.Content) || text.GetComponentInParent<RectMask>() is not null)
                continue;
            string name = PathOf(text.Transform);
            var layout = text.Layout;
            var rect = ((RectTransform)text.Transform).Rect;
            Assert.False(layout.Truncated, $"{size}: text {name} \"{text.Content}\" loses lines in its {rect.Width}x{rect.Height} box");
            // A text let overflow its box draws over its neighbours all the same.
            Assert.True(layout.Width <= rect.Width + 1, $"{size}: text {name} \"{text.Content}\" is {layout.Width} wide in a box of {rect.Width}");
            var (min, max) = hall.ScreenBox(text.Transform);
            int width = hall.Host.Window.RenderWidth, height = hall.Host.Window.RenderHeight;
            Assert.True(min.X >= -0.5f && min.Y >= -0.5f && max.X <= width + 0.5f && max.Y <= height + 0.5f,
                $"{size}: text {name} at {min}..{max} is cut by the window's edge");
            checkedTexts++;
        }
        Assert.True(checkedTexts >= fewest, $"{size}: only {checkedTexts} texts under {root} to check");
    }

    private static (Vector2 Min, Vector2 Max) Box(WindowedHall hall, string path)
    {
        var node = hall.Find(path);
        Assert.True(node is { SceneObject.ActiveInHierarchy: true }, $"{path} is not shown");
        return hall.ScreenBox(node!);
    }

    private static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (var n = t; n is not null && n.SceneObject.Name != "Canvas"; n = n.Parent)
            parts.Insert(0, n.SceneObject.Name);
        return string.Join('/', parts);
    }
}
