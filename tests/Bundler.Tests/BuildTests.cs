/*
 * Builds small content trees into a temporary output folder with ContentBuilder and checks what
 * lands there: file names, archive indexes, dependencies, rebuild decisions and the errors or
 * warnings for faulty content. A typical test lays out files through TempContent, runs Build, then
 * compares the returned result or reopens a bundle with OpenBuilt. The builder and OpenBuilt must
 * be given equal cipher settings, because both the file name and the bytes depend on them. Rebuild
 * decisions rest on state kept in the output folder, so tests that build twice reuse one
 * TempContent and the order of their steps matters.
 */
using Qmx.Bundler.Build;
using Qmx.Shell.Bundles;

namespace Qmx.Bundler.Tests;

public class BuildTests
{
    private static readonly CipherSettings Settings = CipherSettings.Default;

    /// <summary>
    /// Works out the file name from the bundle name and the settings instead of taking it from the
    /// build result, so a builder that names files differently from BundleFileNames fails here with
    /// a file not found. Pass the settings the bundle was built with; null means the default ones.
    /// </summary>
    private static BundleArchive OpenBuilt(string outDir, string bundle, CipherSettings? settings = null)
    {
        settings ??= Settings;
        byte[] bytes = File.ReadAllBytes(Path.Combine(outDir, BundleFileNames.RelativePath(bundle, settings)));
        // Deciphers the copy in memory, in place and from offset 0; the file on disk stays
        // enciphered, so a test can open the same bundle again.
        XorCipher.Apply(bytes, 0, settings.CipherKey);
        return BundleArchive.Open(bytes);
    }

    [Fact]
    public void Sample_content_builds_into_digest_named_enciphered_bundles_with_a_manifest()
    {
        using var t = new TempContent();
        var result = new ContentBuilder(Settings).Build(TempContent.SampleContent, t.Out);

        Assert.Contains("games/ddz", result.Built);
        string ddz = result.Files["games/ddz"];
        Assert.Equal("games/" + Digests.Md516("games/ddz@android" + "mowqirn") + "@android", ddz);
        Assert.True(File.Exists(Path.Combine(t.Out, ddz)));
        Assert.Equal(Digests.Md516("StreamingAssets@androidmowqirn") + "@android", result.ManifestFile);

        using var luabase = OpenBuilt(t.Out, "luabase");
        Assert.Contains(luabase.Index.Assets, a => a.Name == "Main.lua.bytes" && a.Kind == AssetKinds.Text);
        Assert.Contains(luabase.Index.Assets, a => a.Name == "common#util.lua.bytes");

        using var manifestBundle = OpenBuilt(t.Out, BundleFileNames.ManifestBundleName);
        var manifestAsset = Assert.Single(manifestBundle.Index.Assets);
        Assert.Equal("AssetBundleManifest", manifestAsset.Name);
        var manifest = ManifestData.Parse(manifestBundle.ReadEntry(manifestAsset.Entry!));
        Assert.Equal(["preloadres@android"], manifest.Dependencies["games/ddz@android"]);
        Assert.Equal(["preloadres@android"], manifest.Dependencies["loading@android"]);
        Assert.Empty(manifest.Dependencies["luabase@android"]);
    }

    [Fact]
    public void Pictures_give_a_texture_and_sprites_and_a_sheet_cuts_named_sprites()
    {
        using var t = new TempContent();
        new ContentBuilder(Settings).Build(TempContent.SampleContent, t.Out);
        using var res = OpenBuilt(t.Out, "preloadres");
        var assets = res.Index.Assets;
        // One picture yields two assets under the same name, a texture and a sprite, so a lookup
        // by name alone is ambiguous and the kind has to be checked too.
        Assert.Contains(assets, a => a.Name == "bg.png" && a.Kind == AssetKinds.Texture && a.Meta!["width"]!.GetValue<int>() == 64);
        Assert.Contains(assets, a => a.Name == "bg.png" && a.Kind == AssetKinds.Sprite);
        // A sprite cut by a sheet is named picture, "#", sprite name, and its metadata points back
        // to the picture file. The rect reads x, y, width, height: 16 pixels in, 16 wide and 24
        // high.
        var k = Assert.Single(assets, a => a.Name == "cards#K");
        Assert.Equal("cards.png", k.Meta!["texture"]!.GetValue<string>());
        Assert.Equal([16.0, 0, 16, 24], k.Meta["rect"]!.AsArray().Select(x => x!.GetValue<double>()));
        Assert.Equal([2.0, 2, 2, 2], k.Meta["border"]!.AsArray().Select(x => x!.GetValue<double>()));
        // The sheet description is consumed by the build and leaves no asset of its own.
        Assert.DoesNotContain(assets, a => a.Name.Contains("sheet"));
        Assert.Contains(assets, a => a.Name == "coin.skeleton.json" && a.Kind == AssetKinds.Skeleton);
        Assert.Contains(assets, a => a.Name == "click.wav" && a.Kind == AssetKinds.AudioClip);
    }

    [Fact]
    public void Only_bundles_whose_inputs_changed_are_rebuilt_and_removed_bundles_disappear()
    {
        using var t = new TempContent();
        t.Bundle("a").Write("a/x.txt", "one").Bundle("b").Write("b/y.txt", "two").Bundle("c").Write("c/z.txt", "three");
        var builder = new ContentBuilder(Settings);
        var first = builder.Build(t.Content, t.Out);
        // Sorted before comparing, so the test does not depend on the order in which bundles are
        // built.
        Assert.Equal(["a", "b", "c"], first.Built.Order());

        string bFile = Path.Combine(t.Out, first.Files["b"]);
        var bTime = File.GetLastWriteTimeUtc(bFile);
        var second = builder.Build(t.Content, t.Out);
        Assert.Empty(second.Built);
        // The unchanged write time shows that the file was really left alone, not merely left out
        // of the Built list.
        Assert.Equal(bTime, File.GetLastWriteTimeUtc(bFile));

        // One build now meets three cases: "a" has changed input, "b" is untouched, and "c" has
        // lost its folder, so its earlier output must go.
        t.Write("a/x.txt", "one, changed");
        Directory.Delete(t.ContentPath("c"), recursive: true);
        var third = builder.Build(t.Content, t.Out);
        Assert.Equal(["a"], third.Built);
        Assert.Equal(["b"], third.UpToDate);
        Assert.False(File.Exists(Path.Combine(t.Out, first.Files["c"])));

        // A deleted output is made again even though its inputs did not change.
        File.Delete(bFile);
        Assert.Equal(["b"], builder.Build(t.Content, t.Out).Built);
        using var b = OpenBuilt(t.Out, "b");
        Assert.Equal("y.txt", Assert.Single(b.Index.Assets).Name);
    }

    [Fact]
    public void The_same_input_gives_the_same_bytes()
    {
        using var t = new TempContent();
        t.Bundle("a").Write("a/x.txt", "same").Write("a/p.png", TempContent.Png(4, 4));
        var r1 = new ContentBuilder(Settings).Build(t.Content, t.Out);
        byte[] before = File.ReadAllBytes(Path.Combine(t.Out, r1.Files["a"]));
        // Without the recorded state the second build cannot treat "a" as up to date. Were the
        // state left in place, the file could stay untouched and the comparison would prove
        // nothing.
        File.Delete(Path.Combine(t.Out, BuildState.FileName));
        new ContentBuilder(Settings).Build(t.Content, t.Out);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(t.Out, r1.Files["a"])));
    }

    [Fact]
    public void Another_key_and_salt_from_the_settings_change_names_and_bytes()
    {
        using var t = new TempContent();
        t.Bundle("a").Write("a/x.txt", "text");
        var custom = CipherSettings.FromJson("""{ "content": { "cipherKey": "0x01020304", "nameSalt": "pepper" } }""");
        var result = new ContentBuilder(custom).Build(t.Content, t.Out);
        Assert.Equal(Digests.Md516("a@androidpepper") + "@android", result.Files["a"]);
        using var a = OpenBuilt(t.Out, "a", custom);
        Assert.Equal("x.txt", Assert.Single(a.Index.Assets).Name);
        // Deciphering with the default key must give bytes that do not open as an archive, which
        // shows that the key from the custom settings was the one applied.
        byte[] raw = File.ReadAllBytes(Path.Combine(t.Out, result.Files["a"]));
        XorCipher.Apply(raw, 0, CipherSettings.Default.CipherKey);
        Assert.Throws<InvalidDataException>(() => BundleArchive.Open(raw));
    }

    /// <summary>
    /// Script and schema files gain ".bytes", and a subfolder becomes "#" in the asset name. By
    /// default "raw.bytes" keeps its name, but in bundle "w", which maps "*.bytes" to the kind
    /// "bytes", "head.bytes" becomes "head.bytes.bytes".
    /// </summary>
    [Fact]
    public void Scripts_and_schemas_are_text_assets_named_with_bytes_appended()
    {
        using var t = new TempContent();
        t.Bundle("s").Write("s/Main.lua", "x=1").Write("s/proto/login.pb", "pb").Write("s/raw.bytes", "r")
         .Bundle("w", """{ "kinds": { "*.bytes": "bytes" } }""").Write("w/head.bytes", "webp");
        new ContentBuilder(Settings).Build(t.Content, t.Out);
        using var s = OpenBuilt(t.Out, "s");
        Assert.Equal(["Main.lua.bytes", "proto#login.pb.bytes", "raw.bytes"], s.Index.Assets.Select(a => a.Name).Order());
        using var w = OpenBuilt(t.Out, "w");
        Assert.Equal("head.bytes.bytes", Assert.Single(w.Index.Assets).Name);
    }

    [Fact]
    public void Nested_bundles_own_their_own_files_and_games_bundles_answer_to_their_short_key()
    {
        using var t = new TempContent();
        t.Bundle("games").Write("games/common.png", TempContent.Png(2, 2))
         .Bundle("games/ddz").Write("games/ddz/t.json", """{ "name": "t", "components": [ { "type": "Image", "sprite": "games/common" } ] }""")
         .Write("games/ddz/icon.png", TempContent.Png(2, 2))
         .Bundle("hall").Write("hall/h.json", """{ "name": "h", "components": [ { "type": "Image", "sprite": "ddz/icon" } ] }""");
        var result = new ContentBuilder(Settings).Build(t.Content, t.Out);
        using var games = OpenBuilt(t.Out, "games");
        // The picture counts twice, as texture and as sprite, hence Distinct. The icon under
        // games/ddz must not show up here, since the inner bundle owns it.
        Assert.Equal(["common.png"], games.Index.Assets.Select(a => a.Name).Distinct());
        Assert.Equal(["games"], result.Dependencies["games/ddz"]);
        // The hall template says "ddz/icon", yet the dependency is recorded under the full bundle
        // name.
        Assert.Equal(["games/ddz"], result.Dependencies["hall"]);
    }

    /// <summary>
    /// A row holds a label used just in the failure text, the files to write as "path=content", and
    /// a fragment the error message must contain.
    /// </summary>
    public static TheoryData<string, string[], string> Faults => new()
    {
        { "missing asset", ["a/bundle.json={}", "a/t.json={\"name\":\"t\",\"components\":[{\"type\":\"Image\",\"sprite\":\"b/nothere\"}]}", "b/bundle.json={}", "b/x.txt=x"], "t.json: refers to 'b/nothere'" },
        { "unknown kind", ["a/bundle.json={}", "a/model.fbx=?"], "model.fbx: unknown kind of file" },
        { "same name twice", ["Hall/bundle.json={}", "hall/bundle.json={}"], "two bundles are named" },
        { "same key twice", ["a/bundle.json={\"key\":\"k\"}", "b/bundle.json={\"key\":\"k\"}"], "key 'k' is already the key of bundle 'a'" },
        { "bad json", ["a/bundle.json={}", "a/t.json={ nope"], "t.json: not valid JSON" },
        { "sheet without picture", ["a/bundle.json={}", "a/cards.sheet.json={\"sprites\":[]}"], "cards.sheet.json: sprite description without a picture" },
        { "bad bundle.json", ["a/bundle.json={\"kinds\":{\"*.x\":\"movie\"}}"], "unknown kind 'movie'" },
        { "damaged picture", ["a/bundle.json={}", "a/p.png=not a png"], "p.png: not a picture" },
        { "dollar in name", ["a$b/bundle.json={}"], "may not contain '$'" },
        { "asset of no bundle", ["a/bundle.json={}", "a/t.json={\"name\":\"t\",\"components\":[{\"type\":\"Image\",\"sprite\":\"elsewhere/x\"}]}"], "t.json: refers to 'elsewhere/x', but no bundle" },
        { "asset of the wrong kind", ["a/bundle.json={}", "a/n.txt=n", "a/t.json={\"name\":\"t\",\"components\":[{\"type\":\"Image\",\"sprite\":\"a/n\"}]}"], "refers to 'a/n' as a Sprite, but it is text" },
        { "material texture", ["a/bundle.json={}", "a/m.mat.json={\"shader\":\"UI/Default\",\"textures\":{\"_MainTex\":\"a/none\"}}"], "m.mat.json: refers to 'a/none'" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Content_faults_fail_the_build_naming_the_file(string what, string[] files, string message)
    {
        using var t = new TempContent();
        foreach (var f in files)
        {
            // Splits at the first "=", so the content may hold further ones: "a/n.txt=n" writes
            // "n" to a/n.txt.
            int eq = f.IndexOf('=');
            t.Write(f[..eq], f[(eq + 1)..]);
        }
        var e = Assert.Throws<BuildException>(() => new ContentBuilder(Settings).Build(t.Content, t.Out));
        // Uses Assert.True with its own text so that a failing row shows its label and the message
        // actually raised.
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    /// <summary>
    /// Unlike the faults above, an unknown component type or field does not stop the build. It is
    /// reported both in the result and in the log.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "t", "components": [ { "type": "NoSuchWidget" } ] }""", "NoSuchWidget")]
    [InlineData("""{ "name": "t", "components": [ { "type": "Image", "nosuchfield": 1 } ] }""", "nosuchfield")]
    public void A_template_the_client_cannot_load_is_a_warning_naming_the_file_and_the_fault(string template, string fault)
    {
        using var t = new TempContent();
        t.Bundle("a").Write("a/t.json", template).Write("a/p.png", TempContent.Png(2, 2))
         .Bundle("b").Write("b/u.json", """{ "name": "u", "components": [ { "type": "NoSuchWidget", "icon": "a/p" } ] }""");
        var log = new StringWriter();
        var result = new ContentBuilder(Settings, log).Build(t.Content, t.Out);
        Assert.Contains(result.Warnings, w => w.Contains("t.json") && w.Contains(fault));
        Assert.Contains("warning: ", log.ToString());
        Assert.Equal(["a"], result.Dependencies["b"]); // mentions still count as dependencies
    }

    [Fact]
    public void A_sprite_outside_its_picture_fails_the_build()
    {
        using var t = new TempContent();
        // The rect starts at 4 and is 8 wide, so it ends at 12 in a picture 8 pixels wide. Read as
        // two corners, 4,4 to 8,8, it would fit, so this also pins the last two numbers as width
        // and height.
        t.Bundle("a").Write("a/c.png", TempContent.Png(8, 8)).Write("a/c.sheet.json", """{ "sprites": [ { "name": "x", "rect": [4, 4, 8, 8] } ] }""");
        var e = Assert.Throws<BuildException>(() => new ContentBuilder(Settings).Build(t.Content, t.Out));
        Assert.Contains("c.sheet.json: sprite 'x' rect lies outside the 8x8 picture", e.Message);
    }
}
