/*
 * Checks that the texture and sprite loaders find a picture by its key without the extension, give
 * null when there is none, and can be called from Lua. Both spellings of each loader share one
 * texture object, while each sprite call builds a new sprite over it.
 */
using System.Numerics;
using Qmx.Engine.Assets;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.UI;

/// <summary>Textures and whole-texture sprites by key, for the scripts.</summary>
public sealed class ResourceLoaderTests : IDisposable
{
    private readonly UIKit _kit = new(kit => kit.Write("res/plain.png", UIKit.Png(30, 20)));

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void A_texture_key_gives_the_texture_and_a_sprite_over_all_of_it()
    {
        var texture = Qmx_UIAPI.LoadTexture("res/plain", null);
        Assert.NotNull(texture);
        Assert.Same(texture, Qmx_UIAPI.Qmx_LoadTexture("res/plain", "Texture2D"));
        Assert.Equal((30, 20), (texture!.Width, texture.Height));

        // The second argument is null in one call and a number in the other, and both give the
        // same kind of sprite: the full 30 × 20 rectangle with its pivot in the middle.
        foreach (var sprite in new[] { Qmx_UIAPI.LoadSprite("res/plain", null), Qmx_UIAPI.Qmx_LoadSprite("res/plain", 3) })
        {
            Assert.NotNull(sprite);
            Assert.Same(texture, sprite!.Texture);
            Assert.Equal(new Qmx.Engine.Rect(0, 0, 30, 20), sprite.Rect);
            Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
            Assert.Equal(100, sprite.PixelsPerUnit);
        }
        Assert.NotSame(Qmx_UIAPI.LoadSprite("res/plain", null), Qmx_UIAPI.LoadSprite("res/plain", null)); // a new sprite each time
    }

    [Theory]
    [InlineData("hall/ui/HallMain")]   // a template
    [InlineData("res/nothing")]
    [InlineData("")]
    [InlineData(null)]
    public void Keys_without_a_texture_give_none(string? key)
    {
        // Null keys and keys of other assets give null rather than throw, so a script can simply
        // test the result.
        Assert.Null(Qmx_UIAPI.LoadTexture(key, null));
        Assert.Null(Qmx_UIAPI.LoadSprite(key, null));
    }

    [Fact]
    public void The_scripts_call_the_loaders_with_any_kind_argument()
    {
        using var lua = new RecordingLua();
        Assert.Equal(30, lua.Host.Evaluate<int>("return Qmx_UIAPI.LoadTexture('res/plain', 'Texture2D').Width"));
        Assert.True(lua.Host.Evaluate<bool>("return Qmx_UIAPI.Qmx_LoadSprite('res/plain', nil) ~= nil"));
        // The null of a missing sprite reaches the script as nil.
        Assert.True(lua.Host.Evaluate<bool>("return Qmx_UIAPI.LoadSprite('res/nothing', 1) == nil"));
    }
}
