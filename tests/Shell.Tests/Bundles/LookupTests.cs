/*
 * Checks how object paths turn into assets once bundles are loaded, through three entrances: the
 * static Qmx_ResTools_888, the manager held by the kit, and the static
 * Qmx_AssetBundlesManageAPIv2. The usual course is to write content into a BundleTestKit, Build
 * it, Boot, LoadAndWait for the bundle keys, and only then look assets up, since a lookup finds
 * nothing in a bundle that is not loaded. Misses are part of the contract and are asserted beside
 * the hits. Static state outlives a single test, so kits, recorders and log subscriptions are held
 * in using declarations.
 */
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Shell.Bundles;
using Qmx.TestSupport;

namespace Qmx.Shell.Tests.Bundles;

public class LookupTests
{
    [Fact]
    public void Object_paths_map_to_a_bundle_key_and_an_asset_name_with_hashes()
    {
        using var kit = new BundleTestKit();
        // The text and the script share the stem "UI/hall/main" on purpose: the bare path must
        // give the text, and only the ".lua" path the script.
        kit.Bundle("UI").Write("UI/hall/main.txt", "main screen").Write("UI/hall/main.lua", "return 1")
           .Bundle("loading").Write("loading/loading.txt", "loading");
        kit.Build();
        kit.Boot();
        kit.LoadAndWait("UI", "loading");

        Assert.Equal("loading", (Qmx_ResTools_888.Qmx_Load_888("loading/loading") as TextAsset)!.Text);
        Assert.Equal("main screen", (Qmx_ResTools_888.Qmx_Load_888("UI/hall/main") as TextAsset)!.Text);
        // Two different misses end in the same null: here the bundle is loaded but holds no such
        // name, and on the next line no bundle key matches the path at all.
        Assert.Null(Qmx_ResTools_888.Qmx_Load_888("UI/hall/nothere"));
        Assert.Null(Qmx_ResTools_888.Qmx_Load_888("nobundle/x"));
        // ".lua" is a script (looked up with ".bytes"); ".LUA" is an ordinary object path.
        Assert.Equal("return 1", (Qmx_ResTools_888.Qmx_Load_888("UI/hall/main.lua") as TextAsset)!.Text);
        Assert.Null(Qmx_ResTools_888.Qmx_Load_888("UI/hall/main.LUA"));
    }

    [Fact]
    public void The_scripts_verbose_switch_turns_the_front_doors_detail_lines_on_and_off()
    {
        using var kit = new BundleTestKit();
        kit.Bundle("UI").Write("UI/hall/main.txt", "main screen");
        kit.Build();
        kit.Boot();
        kit.LoadAndWait("UI");
        using var lua = new Qmx.Shell.Tests.GameApi.RecordingLua();
        using var lines = new Qmx.Shell.Tests.GameApi.LogLines();
        // The bracketed part is the path exactly as the caller passed it, so the loads below must
        // use this same spelling to be counted.
        const string Detail = "ResTools: Load object [UI/hall/main]";
        try
        {
            Assert.NotNull(Qmx_ResTools_888.Qmx_Load_888("UI/hall/main"));
            Assert.DoesNotContain(Detail, lines.At(LogLevel.Info));

            // The switch is reached from the script side in two ways, by assigning the field here
            // and by calling the setter function further down, and both must act on the C# front
            // door.
            lua.Host.DoString("Qmx_GameAPI.Qmx_IsShowPrint = true");
            Assert.NotNull(Qmx_ResTools_888.Qmx_Load_888("UI/hall/main"));
            // Single with an expected value counts only the entries equal to Detail, so other Info
            // lines do no harm. The count is 0 before the switch, 1 after the second load, and
            // still 1 after the third, which shows that the last load wrote nothing.
            Assert.Single(lines.At(LogLevel.Info), Detail);

            lua.Host.DoString("Qmx_GameAPI.Qmx_SetShowPrint(false)");
            Assert.NotNull(Qmx_ResTools_888.Qmx_Load_888("UI/hall/main"));
            Assert.Single(lines.At(LogLevel.Info), Detail);
        }
        finally
        {
            // The flag is static, so it is reset even when an assertion throws; otherwise later
            // tests would run with detail lines on.
            Verbose.Qmx_IsShowPrint = false;
        }
    }

    [Fact]
    public void Scripts_come_from_luabase_before_lua_and_modules_use_hashes()
    {
        using var kit = new BundleTestKit().AddSampleContent();
        kit.Build();
        kit.Boot();
        // "lua" is named first here, yet "luabase" must still win the lookup of Main.lua, so the
        // order of the request does not decide precedence.
        kit.LoadAndWait("lua", "luabase");
        var main = Assert.IsType<TextAsset>(Qmx_ResTools_888.Qmx_Load_888("Main.lua"));
        Assert.Contains("sample hall from luabase", main.Text);
        Assert.Contains("hello", kit.Manager!.Qmx_LoadLua("common/util.lua")!.Text);
        Assert.Contains("sample game", kit.Manager.Qmx_LoadLua("game.lua")!.Text);

        // With luabase gone, the same name falls through to the copy in "lua", whose text says
        // "must not win". This also proves that both bundles hold a Main.lua and that the first
        // lookup really made a choice.
        kit.Manager.Qmx_UnloadAssetBundle("luabase");
        Assert.Contains("must not win", (Qmx_ResTools_888.Qmx_Load_888("Main.lua") as TextAsset)!.Text);
    }

    [Fact]
    public void Schemas_and_webp_pictures_have_their_own_lookups()
    {
        using var kit = new BundleTestKit().AddSampleContent();
        kit.Build();
        kit.Boot();
        kit.LoadAndWait("pb", "webp");
        var m = kit.Manager!;
        // The ".pb" ending is optional: both spellings must return the same bytes.
        byte[] a = m.Qmx_LoadPBFile("login")!, b = m.Qmx_LoadPBFile("login.pb")!;
        Assert.Equal(a, b);
        Assert.StartsWith("syntax", System.Text.Encoding.UTF8.GetString(a));
        // A missing schema gives an empty array through the facade, while a missing picture
        // further down gives null, so callers need a different check for each.
        Assert.Empty(Qmx_AssetBundlesManageAPIv2.Qmx_LoadPBFile("nothing"));

        // "avatar" becomes "avatar.bytes", and the lookup appends ".bytes" once more.
        Assert.NotNull(m.Qmx_LoadWebpFile("avatar"));
        Assert.NotNull(m.Qmx_LoadWebpFile("avatar.bytes"));
        // A ".webp" ending is not swapped for ".bytes", so this spelling misses although the
        // picture exists.
        Assert.Null(m.Qmx_LoadWebpFile("avatar.webp"));
        // The facade goes a step beyond the manager's file lookup and returns a decoded texture,
        // here 16 by 16 with mipmaps.
        var texture = Assert.IsType<Texture>(Qmx_AssetBundlesManageAPIv2.Qmx_LoadWebp("avatar"));
        Assert.Equal((16, 16), (texture.Width, texture.Height));
        Assert.True(texture.MipMaps);
        Assert.Null(Qmx_AssetBundlesManageAPIv2.Qmx_LoadWebp("absent"));
    }

    [Fact]
    public void A_webp_that_does_not_decode_is_logged_with_the_decoder_error()
    {
        using var kit = new BundleTestKit();
        // The settings keep "*.bytes" files as raw bytes, so the build does not have to decode the
        // content. The text carries the RIFF and WEBP marks but no image data, so the lookup
        // succeeds and the failure comes only when the picture is decoded.
        kit.Bundle("webp", """{ "kinds": { "*.bytes": "bytes" } }""").Write("webp/bad.bytes", "RIFF....WEBPnot really");
        kit.Build();
        kit.Boot();
        kit.LoadAndWait("webp");
        var lines = new List<string>();
        // Subscribed after the load, so the list holds only what is logged from the lookup
        // onwards.
        using var _ = Log.Subscribe(e => lines.Add(e.Message));
        Assert.Null(Qmx_AssetBundlesManageAPIv2.Qmx_LoadWebp("bad"));
        // Only the prefix is compared, because the decoder's own error text follows it. The two
        // spaces after "Error" are part of the match.
        Assert.Contains(lines, l => l.StartsWith("Error  Webp Load Error : ", StringComparison.Ordinal));
    }

    [Fact]
    public void Localized_paths_address_the_per_language_bundles()
    {
        using var kit = new BundleTestKit().AddSampleContent();
        kit.Bundle("hallen").Write("hallen/title.txt", "Hall");
        kit.Build();
        kit.Boot();
        // In "localeconfig$locale/config" the part before the dollar names the file and the part
        // after it becomes the bundle key, which is why the lookup below starts with
        // "locale/config".
        kit.LoadAndWait("preloaden", "localeconfig$locale/config", "hallen");
        Assert.Contains("Loading scripts", Qmx_ResTools_888.Qmx_LoadLocale_888<TextAsset>("preload/en/tip", null)!.Text);
        Assert.Equal("Hall", Qmx_ResTools_888.Qmx_LoadLocale_888<TextAsset>("hall/locale/en/title", null)!.Text);
        Assert.NotNull(Qmx_ResTools_888.Qmx_LoadLocale_888<TextAsset>("locale/config/LanguageCodeConfig", null));
        // An empty path is answered with null and does not throw.
        Assert.Null(Qmx_ResTools_888.Qmx_LoadLocale_888<TextAsset>("", null));
        // The folder and the language code are joined into the bundle name and a "locale" segment
        // between them is dropped: "hall/locale/en/title" gives "hallen/title". Without that
        // segment the join is the same, so "preload/en/tip" gives "preloaden/tip".
        Assert.Equal("hallen/title", Qmx_AssetBundlesManage.NormalizeLocalePath("hall/locale/en/title"));
        Assert.Equal("preloaden/tip", Qmx_AssetBundlesManage.NormalizeLocalePath("preload/en/tip"));
    }

    [Fact]
    public void Pictures_give_sprites_untyped_and_textures_typed_and_sheets_cut_by_name()
    {
        using var kit = new BundleTestKit().AddSampleContent();
        kit.Build();
        kit.Boot();
        kit.LoadAndWait("preloadres");
        // An untyped lookup of a picture prefers the sprite; asking for Texture by type returns
        // the very texture that sprite uses, not a second copy.
        var sprite = Assert.IsType<Sprite>(Qmx_ResTools_888.Qmx_Load_888("preloadres/bg"));
        Assert.Equal((64, 32), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Same(sprite.Texture, Qmx_ResTools_888.Qmx_Load_888<Texture>("preloadres/bg"));
        // Adding the file extension must reach the same sprite object, so both spellings share one
        // instance.
        Assert.Same(sprite, Qmx_ResTools_888.Qmx_Load_888("preloadres/bg.png"));
        // "cards/K" names a piece cut from a sheet. Its rectangle covers x from 16 to 32 and y
        // from 0 to 24, so a wrong cut shows up as a wrong offset or size.
        var k = Assert.IsType<Sprite>(Qmx_ResTools_888.Qmx_Load_888("preloadres/cards/K"));
        Assert.Equal(new Rect(16, 0, 16, 24), k.Rect);
        Assert.Equal(2, k.Border.X);
        Assert.Same(sprite.Texture.GetType(), k.Texture.GetType());

        Assert.IsType<AudioClip>(Qmx_ResTools_888.Qmx_Load_888("preloadres/click"));
        // The ".mat" ending is needed here, because the bare "preloadres/bg" already resolves to
        // the sprite. The material's texture must be the same object as the sprite's.
        var material = Assert.IsType<Material>(Qmx_ResTools_888.Qmx_Load_888("preloadres/bg.mat"));
        Assert.Same(sprite.Texture, material.MainTexture);
        var mesh = Assert.IsType<Mesh>(Qmx_ResTools_888.Qmx_Load_888("preloadres/quad.mesh"));
        // Six indices make two triangles of three, which is one quad.
        Assert.Equal(6, mesh.Triangles.Length);
        var clip = Assert.IsType<AnimationClip>(Qmx_ResTools_888.Qmx_Load_888("preloadres/spin.anim"));
        Assert.Equal(1f, clip.Length);
        Assert.IsType<Shader>(Qmx_ResTools_888.Qmx_Load_888("preloadres/bend"));
        var coin = Assert.IsType<Qmx.Engine.Skeleton.SkeletonData>(Qmx_ResTools_888.Qmx_Load_888("preloadres/coin.skeleton"));
        Assert.NotNull(coin.FindAnimation("spin"));
    }

    [Fact]
    public void A_webp_picture_in_content_becomes_a_texture_and_a_sprite()
    {
        // Width and height differ so that swapped dimensions would be caught.
        using var bitmap = new SkiaSharp.SKBitmap(6, 4);
        bitmap.Erase(new SkiaSharp.SKColor(10, 200, 30));
        using var image = SkiaSharp.SKImage.FromBitmap(bitmap);
        using var kit = new BundleTestKit();
        kit.Bundle("pics").Write("pics/head.webp", image.Encode(SkiaSharp.SKEncodedImageFormat.Webp, 100).ToArray());
        kit.Build();
        kit.Boot();
        kit.LoadAndWait("pics");
        var sprite = Assert.IsType<Sprite>(Qmx_ResTools_888.Qmx_Load_888("pics/head"));
        Assert.Equal((6, 4), (sprite.Texture.Width, sprite.Texture.Height));
        var pixel = sprite.Texture.GetPixel(2, 2);
        // The source colour is about 0.78 in green (200/255) and 0.04 in red (10/255), so the
        // limits leave room for small encoding differences but still fail on swapped channels.
        Assert.True(pixel.G > 0.7f && pixel.R < 0.2f, $"decoded colour {pixel}");
    }

    [Fact]
    public void The_asynchronous_request_answers_when_done_and_refuses_scripts_and_unknown_bundles()
    {
        using var kit = new BundleTestKit().AddSampleContent();
        kit.Build();
        kit.Boot();
        kit.LoadAndWait("preloadres");
        var m = kit.Manager!;
        // A refusal is a null request with the reason in the out parameter; a request that is
        // accepted leaves the message empty, not null.
        Assert.Null(m.Qmx_GetAssetRequest("Main.lua", out var message));
        Assert.Equal("Can't load lua file by LoadObjectFromBundleAsyn function.", message);
        Assert.Null(m.Qmx_GetAssetRequest("nowhere/x", out message));
        Assert.Equal("Get asset loader fail.", message);

        var request = m.Qmx_GetAssetRequest("preloadres/cards/A", out message)!;
        Assert.Equal("", message);
        kit.StepUntil(() => request.IsDone);
        Assert.IsType<Sprite>(request.asset);
        // A name missing from a loaded bundle is not refused. The request is handed out, finishes,
        // and carries a null asset, so callers must check the asset as well as the request.
        var missing = m.Qmx_GetAssetRequest("preloadres/missing", out _)!;
        kit.StepUntil(() => missing.IsDone);
        Assert.Null(missing.asset);
    }

    [Fact]
    public void The_facade_is_neutral_without_a_manager_and_returns_zero_when_a_task_starts()
    {
        // These calls must come before the kit boots, because they cover the facade with no
        // manager. Unloading then answers 0, whereas a manager answers -1 for a key it does not
        // know.
        Assert.Equal("File", Qmx_AssetBundlesManageAPIv2.Qmx_GetLoadMode());
        Assert.Equal(0, Qmx_AssetBundlesManageAPIv2.Qmx_UnloadAssetBundle("x"));
        Assert.False(Qmx_AssetBundlesManageAPIv2.Qmx_IsAssetBundleLoaded("x"));
        Assert.Empty(Qmx_AssetBundlesManageAPIv2.Qmx_LoadPBFile("login"));

        using var kit = new BundleTestKit().AddSampleContent();
        kit.Build();
        kit.Boot();
        using var scripts = new RecordingScripts();
        // The option names the script function that receives notices; it is set before the load so
        // that the completion notice can reach it.
        Assert.Equal(0, Qmx_AssetBundlesManageAPIv2.Qmx_SetOption("NOTIFIER_FUNC", "OnAB"));
        // The facade returns 0 for a started task, while the manager returns a nonzero task id and
        // uses 0 for "nothing started". The two results must not be read alike.
        Assert.Equal(0, Qmx_AssetBundlesManageAPIv2.Qmx_LoadAssetBundle(["pb"], 0, "token"));
        Assert.Equal("AssetBundle", Qmx_AssetBundlesManageAPIv2.Qmx_GetLoadMode());
        kit.StepUntil(() => scripts.Of("OnAB", "complete").Any());
        // A notice carries the task id, the event name, a JSON text and the caller's own value, in
        // that order, so the token sits at index 3.
        Assert.Equal("token", scripts.Of("OnAB", "complete").Single()[3]);
        Assert.True(Qmx_AssetBundlesManageAPIv2.Qmx_IsAssetBundleLoaded("pb"));
    }
}
