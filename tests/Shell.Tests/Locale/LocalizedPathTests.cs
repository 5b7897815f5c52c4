using Qmx.Shell.Locale;

namespace Qmx.Shell.Tests.Locale;

/// <summary>The code inside a localized path and its replacement, before any bundle is asked.</summary>
public class LocalizedPathTests
{
    [Theory]
    [InlineData("hall/locale/zh/btn.png", ".png", "hall/locale/en/btn")]
    [InlineData("preload/zh/logo.png", ".png", "preload/en/logo")]
    [InlineData("hall/locale/zh/fx/win.skeleton.asset", ".asset", "hall/locale/en/fx/win.skeleton")]
    [InlineData("hall/locale/zh/icons/zh/a.png", ".png", "hall/locale/en/icons/en/a")]            // every occurrence of the code
    [InlineData("preload/ja/hall/locale/zh/a.png", ".png", "preload/ja/hall/locale/en/a")]         // "locale/" before "preload/"
    [InlineData("hall/locale/zh/a.png.png", ".png", "hall/locale/en/a")]                         // every extension
    [InlineData("hall/locale/zh/zhong.png", ".png", "hall/locale/en/zhong")]                     // only whole folder names
    [InlineData("hall/locale/zh/btn.png", ".asset", "hall/locale/en/btn.png")]                   // another kind's extension stays
    public void The_code_is_replaced_by_the_current_one(string path, string extension, string expected) =>
        Assert.Equal(expected, LocalizedPath.Localize(path, "en", extension));

    [Theory]
    [InlineData("hall/btn.png")]
    [InlineData("hall/locale/btn.png")]     // a marker without a folder after it
    [InlineData("preload/logo.png")]
    [InlineData("preload/zh/hall/locale/x.png")] // "locale/" decides, and has no folder after it
    [InlineData("")]
    [InlineData(null)]
    public void Paths_without_a_code_give_nothing(string? path)
    {
        Assert.Null(LocalizedPath.CodeOf(path));
        Assert.Null(LocalizedPath.Localize(path, "en", ".png"));
    }
}
