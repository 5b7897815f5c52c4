using System.Numerics;
using Qmx.Client.Tests.Support;
using Qmx.Engine;
using Qmx.Engine.Imaging;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Client.Tests;

/// <summary>
/// The demo hall's lobby in a real window with the settings panel open, in both languages: the
/// panel covers everything below it (room names and the announcement line used to show through).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LobbyPanelWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [Fact]
    public void The_settings_panel_covers_the_lobby_below_it_in_both_languages()
    {
        using var hall = new WindowedHall("Qmx lobby panel", Width, Height, server: DemoServer.Start);
        hall.StepUntil(() => hall.Find("lobby/Rooms/Viewport/Content/Scroll03") is not null
                             && hall.Find("lobby/Top/Name")?.SceneObject.GetComponent<Text>()?.Content.StartsWith("Guest ", StringComparison.Ordinal) == true, "the lobby filled");
        // The window's input is the real mouse; the buttons' own handlers are called as a click would.
        ScriptCallbacks.Call("OnClickSettings");
        hall.StepUntil(() => hall.Find("settings") is { SceneObject.ActiveInHierarchy: true }, "the settings panel opened");

        foreach (var language in new[] { "en", "zh" })
        {
            if (language == "zh")
                ScriptCallbacks.Call("OnClickLanguageZh");
            hall.Frames(10);
            var picture = hall.Capture();
            hall.AssertNoErrors();
            PictureAssert.MatchesReference(picture, "lobby-settings-open-" + language);

            // Between the panel's left edge and its first row lie the names of rooms 1 to 3 below:
            // the panel shows there in its own colour alone.
            var (panelMin, panelMax) = hall.ScreenBox(hall.Find("settings/Panel")!);
            var (iconMin, _) = hall.ScreenBox(hall.Find("settings/Panel/Music/Icon")!);
            AssertPlain(picture, language, new Vector2(panelMin.X + 14, panelMin.Y + 110), new Vector2(iconMin.X - 6, panelMax.Y - 14));
            // Across the top of the panel runs the announcement line below; left of the title it is plain panel too.
            var (titleMin, _) = hall.ScreenBox(hall.Find("settings/Panel/Title")!);
            var (noticeMin, noticeMax) = hall.ScreenBox(hall.Find("lobby/Notice")!);
            AssertPlain(picture, language, new Vector2(panelMin.X + 14, Math.Max(noticeMin.Y, panelMin.Y + 14)), new Vector2(titleMin.X, noticeMax.Y));
        }
    }

    // Every pixel of the box has the colour of its first one, within a whisker.
    private static void AssertPlain(PixelImage picture, string language, Vector2 min, Vector2 max)
    {
        Assert.True(max.X - min.X > 8 && max.Y - min.Y > 8, $"{language}: the box {min}..{max} to check is empty");
        var fill = WindowedHall.Rgb(picture, (int)min.X, (int)min.Y);
        for (int y = (int)min.Y; y < (int)max.Y; y++)
            for (int x = (int)min.X; x < (int)max.X; x++)
            {
                var p = WindowedHall.Rgb(picture, x, y);
                Assert.True(Math.Abs(p.R - fill.R) <= 3 && Math.Abs(p.G - fill.G) <= 3 && Math.Abs(p.B - fill.B) <= 3,
                    $"{language}: pixel ({x}, {y}) under the panel is {p}, the panel is {fill}: the lobby shows through");
            }
    }
}
