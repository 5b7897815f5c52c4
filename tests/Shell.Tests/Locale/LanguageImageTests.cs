/*
 * Covers LanguageImage, which turns the path in a template into a sprite from the current
 * language's bundle and puts it on the Image or CircleImage of its node. Most tests instantiate a
 * one-picture screen under Chinese (1), switch to English (2) through LocalizedHall.SwitchTo, and
 * compare the sprite shown and the size of the rectangle. The later ones cover timing and failure:
 * a missing localize call, a disabled or destroyed component, an unloaded bundle.
 */
using Qmx.Engine.UI;
using Qmx.Shell.Locale;
using Qmx.Shell.Tests.UI;

namespace Qmx.Shell.Tests.Locale;

/// <summary>Localized sprites out of the per-language bundles, by the paths the templates carry.</summary>
public sealed class LanguageImageTests
{
    /// <summary>
    /// The default sprite hall/plain (5x5) and the 100x100 rectangle match no localized picture, so
    /// a component that did nothing is easy to tell from one that worked.
    /// </summary>
    private static string Screen(string path, string widget = "Image", string sprite = "hall/plain", bool nativeSize = true) => $$"""
        { "name": "Screen", "rect": { "sizeDelta": [800, 600] },
          "children": [ { "name": "Pic", "rect": { "sizeDelta": [100, 100] },
                          "components": [ { "type": "{{widget}}", "sprite": "{{sprite}}" },
                                          { "type": "LanguageImage", "path": "{{path}}", "setNativeSize": {{(nativeSize ? "true" : "false")}} } ] } ] }
        """;

    /// <summary>
    /// Folder and code together pick the bundle: hall/locale/zh/btn.png gives btn from hallzh, then
    /// from hallen, while under preload the code follows directly. Where hall/plain is expected, it
    /// is also the sprite the template put there.
    /// </summary>
    [Theory]
    [InlineData("hall/locale/zh/btn.png", "hallzh/btn", "hallen/btn")]
    [InlineData("hall/locale/en/btn.png", "hallzh/btn", "hallen/btn")]
    [InlineData("preload/zh/logo.png", "preloadzh/logo", "preloaden/logo")]
    [InlineData("preload/en/logo.png", "preloadzh/logo", "preloaden/logo")]
    [InlineData("hall/plain.png", "hall/plain", "hall/plain")]        // no language marker: never changes
    [InlineData("hall/locale/btn.png", "hall/plain", "hall/plain")]   // a marker without a code after it
    [InlineData("hall/locale/fr/btn.png", "hallzh/btn", "hallen/btn")] // the code in the path is replaced, whatever it is
    public void The_path_is_localized_to_the_bundle_of_the_current_language(string path, string underChinese, string underEnglish)
    {
        using var hall = new LocalizedHall(Screen(path));
        var pic = hall.Node("Pic");
        // No switch has happened yet, so the component localizes itself when the screen is
        // instantiated.
        Assert.Equal(underChinese, LocalizedHall.Shown(pic));

        hall.SwitchTo(2);
        Assert.Equal(underEnglish, LocalizedHall.Shown(pic));
    }

    [Fact]
    public void Switching_back_and_forth_relocalizes_and_resizes_each_time()
    {
        using var hall = new LocalizedHall(Screen("hall/locale/zh/btn.png"));
        var pic = hall.Node("Pic");
        // The native size of hallzh/btn has already replaced the template's 100x100 here.
        Assert.Equal(new(40, 20), UIKit.SizeDelta(pic.Transform));

        hall.SwitchTo(2);
        Assert.Equal("hallen/btn", LocalizedHall.Shown(pic));
        Assert.Equal(new(60, 30), UIKit.SizeDelta(pic.Transform));

        hall.SwitchTo(1);
        Assert.Equal("hallzh/btn", LocalizedHall.Shown(pic));
        Assert.Equal(new(40, 20), UIKit.SizeDelta(pic.Transform));
    }

    [Fact]
    public void Without_native_size_the_rectangle_keeps_its_template_size()
    {
        using var hall = new LocalizedHall(Screen("hall/locale/zh/btn.png", nativeSize: false));
        hall.SwitchTo(2);
        Assert.Equal("hallen/btn", LocalizedHall.Shown(hall.Node("Pic")));
        Assert.Equal(new(100, 100), UIKit.SizeDelta(hall.Node("Pic").Transform));
    }

    [Fact]
    public void A_circle_image_takes_the_sprite_when_there_is_no_plain_image()
    {
        using var hall = new LocalizedHall(Screen("hall/locale/zh/btn.png", widget: "CircleImage"));
        var pic = hall.Node("Pic");
        Assert.Equal("hallzh/btn", LocalizedHall.Shown(pic));
        hall.SwitchTo(2);
        Assert.Equal("hallen/btn", LocalizedHall.Shown(pic));
    }

    [Fact]
    public void Choosing_the_language_alone_waits_for_the_localize_call()
    {
        using var hall = new LocalizedHall(Screen("hall/locale/zh/btn.png"));
        LanguageManager.Language = 2;
        // A frame passes to show that the sprite is not just late: setting Language alone leaves
        // it unchanged until the localize event is raised.
        hall.Kit.Step();
        Assert.Equal("hallzh/btn", LocalizedHall.Shown(hall.Node("Pic")));
        LanguageManager.RaiseOnLocalize();
        Assert.Equal("hallen/btn", LocalizedHall.Shown(hall.Node("Pic")));
    }

    [Fact]
    public void A_disabled_image_catches_up_when_it_is_enabled_again()
    {
        using var hall = new LocalizedHall(Screen("hall/locale/zh/btn.png"));
        var pic = hall.Node("Pic");
        pic.SetActive(false);
        hall.SwitchTo(2);
        Assert.Equal("hallzh/btn", LocalizedHall.Shown(pic));

        // No Step follows, so catching up has to happen during the activation itself.
        pic.SetActive(true);
        Assert.Equal("hallen/btn", LocalizedHall.Shown(pic));
    }

    [Fact]
    public void A_language_whose_bundle_lacks_the_picture_keeps_the_last_sprite()
    {
        using var hall = new LocalizedHall(Screen("hall/locale/zh/btn.png"));
        // Unloaded before the switch, so the localized path leads to a bundle that is no longer
        // there; the widget must keep its sprite rather than go blank.
        hall.Kit.Manager!.Qmx_UnloadAssetBundle("hallen");
        hall.SwitchTo(2);
        Assert.Equal("hallzh/btn", LocalizedHall.Shown(hall.Node("Pic")));
    }

    [Fact]
    public void A_destroyed_image_does_not_hear_later_language_changes()
    {
        using var hall = new LocalizedHall(Screen("hall/locale/zh/btn.png"));
        // Only the component goes. The node and its Image remain, so the sprite can still be read
        // after the switch.
        Qmx.Engine.SceneObject.Destroy(hall.Node("Pic").GetComponent<LanguageImage>()!);
        hall.Kit.Step();
        hall.SwitchTo(2);
        Assert.Equal("hallzh/btn", LocalizedHall.Shown(hall.Node("Pic")));
    }
}
