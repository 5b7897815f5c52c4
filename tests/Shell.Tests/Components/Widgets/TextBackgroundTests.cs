using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Components;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.Tests.Components.Widgets;

/// <summary>
/// A background sized to the lines of a text. Headless metrics: a narrow character is half the
/// size wide, a line 1.2 times the size high (size 20: 10 by 24).
/// </summary>
public sealed class TextBackgroundTests : IDisposable
{
    // The caption's rectangle (300 × 100, centred at (100, 50) in a holder of 600 × 200) starts
    // 250 from the holder's left edge and 100 from its bottom edge.
    private static string Screen(string alignment, string text) => $$"""
        { "name": "Label{{alignment}}", "rect": { "sizeDelta": [1280, 720] },
          "children": [
            { "name": "Back", "rect": { "anchoredPosition": [-500, -300], "sizeDelta": [10, 10] }, "components": [ { "type": "Image" } ] },
            { "name": "Holder", "rect": { "sizeDelta": [600, 200] },
              "children": [
                { "name": "First", "rect": { "sizeDelta": [10, 10] } },
                { "name": "Caption", "rect": { "anchoredPosition": [100, 50], "sizeDelta": [300, 100] },
                  "components": [ { "type": "Text", "content": "{{text}}", "fontSize": 20, "alignment": "{{alignment}}" },
                                  { "type": "TextBkg", "backImage": "Back" } ] } ] } ] }
        """;

    private static readonly (string Alignment, string Text)[] Screens =
        [("UpperLeft", "Hello"), ("MiddleCenter", "Hello"), ("LowerRight", "ab\\nabcd")];

    private readonly ComponentStage _stage = new(kit =>
    {
        foreach (var (alignment, text) in Screens)
            kit.Write($"hall/ui/Label{alignment}.json", Screen(alignment, text));
    });

    public void Dispose() => _stage.Dispose();

    private Transform Open(string alignment)
    {
        var screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/Label" + alignment);
        _stage.Step();
        return screen;
    }

    /// <summary>The node's rectangle from the holder's lower-left corner, through its world corners.</summary>
    private static Rect FromHolderCorner(Transform node, Transform holder)
    {
        var origin = ((RectTransform)holder).GetWorldCorners()[0];
        var corners = ((RectTransform)node).GetWorldCorners();
        return Rect.FromMinMax(new Vector2(corners[0].X - origin.X, corners[0].Y - origin.Y), new Vector2(corners[2].X - origin.X, corners[2].Y - origin.Y));
    }

    [Theory]
    [InlineData("UpperLeft", 250, 176, 50, 24)]
    [InlineData("MiddleCenter", 375, 138, 50, 24)]
    [InlineData("LowerRight", 510, 100, 40, 48)]   // two lines, 20 and 40 wide, against the right edge
    public void The_background_covers_the_lines_of_the_text(string alignment, float x, float y, float width, float height)
    {
        var screen = Open(alignment);
        var caption = screen.Find("Holder/Caption")!;
        var expected = new Rect(x, y, width, height);
        Assert.Equal(expected, caption.SceneObject.GetComponent<TextBkg>()!.rect);
        var back = screen.Find("Holder/Back");
        Assert.NotNull(back);
        Assert.Equal(expected, FromHolderCorner(back, screen.Find("Holder")!));
        Assert.Equal(caption.SiblingIndex - 1, back.SiblingIndex); // drawn behind the text
    }

    [Fact]
    public void The_background_follows_a_new_text_and_a_moved_caption()
    {
        var screen = Open("MiddleCenter");
        var caption = (RectTransform)screen.Find("Holder/Caption")!;
        var holder = screen.Find("Holder")!;
        caption.SceneObject.GetComponent<Text>()!.Content = "Hello there";   // 110 wide
        _stage.Step();
        Assert.Equal(new Rect(345, 138, 110, 24), FromHolderCorner(screen.Find("Holder/Back")!, holder));

        caption.AnchoredPosition = new Vector2(-100, 0);
        _stage.Step();
        Assert.Equal(new Rect(145, 88, 110, 24), FromHolderCorner(screen.Find("Holder/Back")!, holder));

        caption.SceneObject.GetComponent<Text>()!.Content = "";
        _stage.Step();
        Assert.Equal(new Rect(200, 100, 0, 0), caption.SceneObject.GetComponent<TextBkg>()!.rect); // nothing shown: nothing covered, at the pivot
    }
}
