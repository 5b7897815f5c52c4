using Qmx.Client.Tests.Support;
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Imaging;
using Qmx.Engine.Raylib.Hosting;
using Qmx.Engine.Raylib.Window;
using Qmx.Engine.Text;
using Qmx.Engine.UI;
using Qmx.Shell.Screens;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Client.Tests;

/// <summary>
/// One text in a real window before and after the legacy text repair: a hall font with Latin letters
/// only and a line too long for its box. Before, the line runs out of its box; once the client's setting
/// opens the repair, the text gets the system's Chinese font and best fit, and fits.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LegacyTextRepairWindowTests
{
    private const int Width = 640;
    private const int Height = 200;
    private const string LatinFontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string Line = "欢迎来到大厅 Welcome to the hall";

    // The text's box: 300 × 60 with its bottom-left corner at (40, 70) of the window.
    private const float BoxLeft = 40, BoxBottom = 70, BoxWidth = 300, BoxHeight = 60;

    [Fact]
    public void A_text_whose_font_lacks_its_glyphs_and_which_runs_out_of_its_box_is_repaired_when_the_setting_opens_the_repair()
    {
        Assert.True(File.Exists(LatinFontFile), "the window tests need DejaVu Sans (fonts-dejavu-core)");
        using var host = DesktopHost.Open(new WindowSettings
        {
            Title = "Qmx legacy text repair", Width = Width, Height = Height, Resizable = false, HighDpi = false, TargetFps = 0, Audio = false,
        }, new WorldOptions());
        var main = new SceneObject("main");
        UIServices.Current.Routines.Host = main.AddComponent<UIRoutineRunner.RoutineHost>();
        var canvas = SceneObject.CreateUI("Canvas", main.Transform);
        canvas.AddComponent<Canvas>();
        var box = SceneObject.CreateUI("Box", canvas.Transform);
        Place(box.RectTransform!);
        box.AddComponent<Image>().Color = new Color(0.16f, 0.2f, 0.26f, 1);
        var label = SceneObject.CreateUI("Greeting", box.Transform);
        var rect = label.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var text = label.AddComponent<Text>();
        text.Font = new Font("Latin", File.ReadAllBytes(LatinFontFile));
        text.FontSize = 36;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = new Color(1, 0.85f, 0.3f, 1);

        Qmx_UIAPI.Qmx_Init();
        Qmx_UIAPI.Qmx_SetText(label.Transform, Line);
        var before = Frames(host);
        Assert.Equal("Latin", text.Font!.Name);
        Assert.False(text.ResizeTextForBestFit);
        Assert.True(Qmx_UIAPI.Qmx_HasMissingGlyph(text.Font, Line), "DejaVu Sans has no Chinese glyphs");
        Assert.True(LitOutsideTheBox(before) > 100, "before the repair the line runs out of its box");

        // The client's setting opens the repair; the next option call starts the watcher, and the text setter repairs.
        Qmx_UIAPI.m_iosTextFixAllowedBySettings = true;
        Qmx_UIAPI.Qmx_ResetIOSTextRepairState();
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_FIX_LOG", 0);
        Qmx_UIAPI.Qmx_SetText(label.Transform, Line);
        var after = Frames(host);
        Assert.NotEqual("Latin", text.Font!.Name);
        Assert.False(Qmx_UIAPI.Qmx_HasMissingGlyph(text.Font, Line));
        Assert.True(text.ResizeTextForBestFit);
        Assert.InRange(text.CachedFontSize, 10, 35);
        Assert.True(text.Layout.Width <= BoxWidth + 0.5f);
        Assert.Equal(0, LitOutsideTheBox(after));
        Assert.True(LitInsideTheBox(after) > 300, "the repaired line is drawn in its box");

        PictureAssert.MatchesReference(before, "legacy-text-before-repair");
        PictureAssert.MatchesReference(after, "legacy-text-after-repair");
    }

    private static void Place(RectTransform rect)
    {
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(BoxWidth, BoxHeight);
        rect.AnchoredPosition = new Vector2(BoxLeft, BoxBottom);
    }

    private static PixelImage Frames(DesktopHost host)
    {
        for (int i = 0; i < 3; i++)
            host.RunFrame(1.0 / 60);
        return host.RunFrameAndCapture(1.0 / 60);
    }

    // The text is yellow: red and green high, blue low. Picture rows run from the top.
    private static bool IsText(PixelImage p, int x, int y)
    {
        int i = (y * p.Width + x) * 4;
        return p.Rgba[i] > 150 && p.Rgba[i + 1] > 110 && p.Rgba[i + 2] < 140;
    }

    private static int LitOutsideTheBox(PixelImage p) =>
        Count(p, (int)(BoxLeft + BoxWidth) + 1, Width, Height - (int)(BoxBottom + BoxHeight), Height - (int)BoxBottom);

    private static int LitInsideTheBox(PixelImage p) =>
        Count(p, (int)BoxLeft, (int)(BoxLeft + BoxWidth), Height - (int)(BoxBottom + BoxHeight), Height - (int)BoxBottom);

    private static int Count(PixelImage p, int x0, int x1, int y0, int y1)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(p.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(p.Width, x1); x++)
                if (IsText(p, x, y))
                    n++;
        return n;
    }
}
