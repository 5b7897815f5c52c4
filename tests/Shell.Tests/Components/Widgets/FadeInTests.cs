/*
 * Checks how TweenColor fades an Image in from transparent whenever it becomes active. The tests
 * advance the stage by a number of seconds and compare three values: Color, which the fade leaves
 * alone, FadeColor, which it animates, and DrawColor, the result of both. The constructor does not
 * step the stage, so each test begins at the moment of showing, before any frame has run.
 */
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.Tests.Components.Widgets;

/// <summary>The fade-in of a graphic each time it is shown.</summary>
public sealed class FadeInTests : IDisposable
{
    private const string Screen = """
        { "name": "Fade", "rect": { "sizeDelta": [1280, 720] },
          "children": [
            { "name": "Picture", "rect": { "sizeDelta": [200, 200] },
              "components": [ { "type": "Image", "color": [1, 0.5, 0.25, 0.8] }, { "type": "TweenColor", "time": 2 } ] } ] }
        """;

    private readonly ComponentStage _stage = new(kit => kit.Write("hall/ui/Fade.json", Screen));
    private readonly Transform _screen;

    public FadeInTests()
    {
        _screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/Fade");
    }

    public void Dispose() => _stage.Dispose();

    private Image Picture => _screen.Find("Picture")!.SceneObject.GetComponent<Image>()!;

    /// <summary>
    /// Counts a frame as 0.02 seconds. Rounding matters because a quotient that falls just below a
    /// whole number would lose a frame in the cast.
    /// </summary>
    private void Seconds(double s) => _stage.Step((int)Math.Round(s / 0.02));

    [Fact]
    public void Shown_it_is_gone_at_once_then_fades_up_to_its_own_colour()
    {
        Assert.Equal(0, Picture.DrawColor.A);
        // The graphic is still invisible after four frames, so the fade starts after a short
        // delay.
        Seconds(0.08);
        Assert.Equal(0, Picture.DrawColor.A);
        Seconds(1.04);                                           // half-way through the two seconds
        Assert.InRange(Picture.FadeColor.A, 0.4f, 0.6f);
        Seconds(1.1);
        // White is the neutral fade colour: with it, DrawColor equals Color.
        Assert.Equal(Color.White, Picture.FadeColor);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.8f), Picture.DrawColor);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.8f), Picture.Color); // the colour itself was never touched
    }

    [Fact]
    public void Shown_again_it_fades_in_again_and_hidden_early_it_does_not_finish_later()
    {
        Seconds(3);
        var picture = _screen.Find("Picture")!.SceneObject;
        picture.SetActive(false);
        picture.SetActive(true);
        Assert.Equal(0, Picture.DrawColor.A);
        Seconds(0.04);
        picture.SetActive(false);                                // before the fade began
        // Long enough for a start left pending from the short showing to run; alpha still at 0
        // shows that hiding cancelled it.
        Seconds(1);
        Assert.Equal(0, Picture.FadeColor.A);
        picture.SetActive(true);
        Seconds(2.2);
        Assert.Equal(Color.White, Picture.FadeColor);
    }

    [Fact]
    public void The_fade_runs_on_real_time()
    {
        Seconds(0.12);
        _stage.World.Time.TimeScale = 0;
        // With the scale at 0 game time stands still, yet 0.12 + 2.1 = 2.22 seconds finish the
        // fade, the same total as in the first test.
        Seconds(2.1);
        Assert.Equal(Color.White, Picture.FadeColor);
    }

    [Fact]
    public void A_colour_fade_without_alpha_keeps_the_faded_alpha()
    {
        // Lets the fade-in finish first, so that it does not write to FadeColor during the fades
        // below.
        Seconds(3);
        Picture.CrossFadeAlpha(0.5f, 0, true);
        // The target alpha of 0 must be ignored, leaving the 0.5 set at once by the line above,
        // while red, green and blue run to 0 in one second.
        Picture.CrossFadeColor(new Color(0, 0, 0, 0), 1, false, useAlpha: false);
        Seconds(0.5);
        Assert.Equal(0.5f, Picture.FadeColor.A);
        Assert.InRange(Picture.FadeColor.R, 0.4f, 0.6f);
        Seconds(0.6);
        Assert.Equal(new Color(0, 0, 0, 0.5f), Picture.FadeColor);
    }
}
