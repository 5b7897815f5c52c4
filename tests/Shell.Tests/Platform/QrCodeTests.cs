/*
 * Checks QR pictures by decoding them back to text and by comparing single pixels at computed
 * places. Some tests call QrCodeImages directly; others go through Qmx_SDKAPI, from C# or from
 * Lua, to cover mixing a code into a picture and saving the result. xUnit builds a new instance
 * for each test, so each has its own TemporaryHome and SdkBridgeStage. Share pictures reach the
 * disk during the next Stage.Step(), so those tests ask first, step, and only then read the files.
 * Texture rows count from the top, while positions given to the API count from the bottom left.
 */
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Shell.Platform;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Platform;

/// <summary>QR code pictures the client makes, read back by ZXing.</summary>
public sealed class QrCodeTests : IDisposable
{
    public const string ShortLink = "https://qmx.example/r/123456";
    public const string Chinese = "扫码加入房间 123456，一起来打牌！";
    /// <summary>
    /// Computed at run time, so unlike the two constants it cannot be an attribute argument. It has
    /// 613 characters: 48 up to "inviter=", 60 parts of 6, 5 for "&amp;sig=" and 200 letters, which
    /// needs a far larger symbol than the short link.
    /// </summary>
    public static readonly string LongLink = "https://hall.example/invite?room=123456&inviter=" + string.Concat(Enumerable.Range(0, 60).Select(i => $"p{i:D3}-x")) + "&sig=" + new string('A', 200);

    /// <summary>
    /// Pairs three texts with kinds 1, 2 and 3, which makes nine cases.
    /// </summary>
    public static TheoryData<string, int> Contents()
    {
        var data = new TheoryData<string, int>();
        foreach (var text in new[] { ShortLink, LongLink, Chinese })
            foreach (var kind in new[] { 1, 2, 3 })
                data.Add(text, kind);
        return data;
    }

    private readonly TemporaryHome _home = new();
    private readonly SdkBridgeStage _sdk;

    /// <summary>
    /// The initialiser of _home has already run here, so the stage can take its configuration.
    /// </summary>
    public QrCodeTests() => _sdk = new SdkBridgeStage(_home.Shell);

    public void Dispose()
    {
        // The stage was built on the home's configuration, so it is disposed before the home.
        _sdk.Dispose();
        _home.Dispose();
    }

    /// <summary>
    /// One flat red differs from both black and white modules, so a single pixel tells icon from
    /// code.
    /// </summary>
    public static Texture Icon(int side = 36)
    {
        var icon = new Texture(side, side) { Name = "icon" };
        icon.Fill(new Color(0.9f, 0.1f, 0.1f, 1f));
        return icon;
    }

    [Theory]
    [MemberData(nameof(Contents))]
    public void Every_kind_of_code_reads_back_as_its_text(string text, int kind)
    {
        // The icon is passed for all three kinds because kind 3 gives null without one.
        var code = QrCodeImages.OfKind(kind, text, 400, 400, Icon());
        Assert.NotNull(code);
        Assert.Equal(text, QrDecoder.Decode(code));
    }

    [Fact]
    public void The_fixed_kind_is_256_pixels_square_whatever_size_is_asked()
    {
        // The asked size is neither square nor near 256, so a result that followed either number
        // would fail.
        var code = QrCodeImages.OfKind(QrCodeImages.KindConstantSize, ShortLink, 999, 17, null)!;
        Assert.Equal((256, 256), (code.Width, code.Height));
    }

    [Fact]
    public void The_icon_kind_without_an_icon_and_unknown_kinds_make_no_code()
    {
        Assert.Null(QrCodeImages.OfKind(QrCodeImages.KindWithIcon, ShortLink, 300, 300, null));
        // The unknown kinds do get an icon, so their null can only come from the kind number.
        Assert.Null(QrCodeImages.OfKind(0, ShortLink, 300, 300, Icon()));
        Assert.Null(QrCodeImages.OfKind(7, ShortLink, 300, 300, Icon()));
    }

    [Fact]
    public void The_icon_sits_one_to_one_over_the_centre()
    {
        var code = QrCodeImages.WithIcon(ShortLink, 300, 300, Icon(36));
        // A 36 pixel icon centred in 300 starts at (300 - 36) / 2 = 132, so 132 is its first pixel
        // and 131 still belongs to the code. Colours are compared as bytes because 0.9 is rounded
        // when a pixel is stored.
        Assert.Equal(new Color(0.9f, 0.1f, 0.1f, 1f).ToBytes(), code.GetPixel(150, 150).ToBytes());
        Assert.Equal(new Color(0.9f, 0.1f, 0.1f, 1f).ToBytes(), code.GetPixel(132, 132).ToBytes());
        Assert.NotEqual(new Color(0.9f, 0.1f, 0.1f, 1f).ToBytes(), code.GetPixel(131, 131).ToBytes());
    }

    [Fact]
    public void A_free_size_code_is_at_least_the_symbol_and_logs_its_size()
    {
        using var log = new LogLines();
        // Ten pixels cannot hold this symbol, so the picture grows to one pixel a module instead
        // of losing modules.
        var small = _sdk.Lua.Host.Evaluate<Texture>($"return Qmx_SDKAPI.Qmx_GenerateQRImageFreeSize('{LongLink}', 10, 10)")!;
        // The symbol with its one-module quiet zone, one pixel a module.
        Assert.Equal(small.Width, QrCodeImages.Encode(LongLink, QRCoder.QRCodeGenerator.ECCLevel.M).GetLength(0));
        Assert.Contains($"w={small.Width},h={small.Height}", log.At(LogLevel.Info));
        // Enlarging gives the decoder 3 by 3 pixels for each module.
        Assert.Equal(LongLink, QrDecoder.Decode(Scale(small, 3)));

        var large = Qmx_SDKAPI.Qmx_GenerateQRImageFreeSize(ShortLink, 500, 300);
        Assert.Equal((500, 300), (large.Width, large.Height));
    }

    [Fact]
    public void The_code_has_a_quiet_zone_of_one_module()
    {
        var matrix = QrCodeImages.Encode(ShortLink, QRCoder.QRCodeGenerator.ECCLevel.M);
        int side = matrix.GetLength(0);
        // One pass covers the four outer edges. Light edges together with the dark module at [1,
        // 1] fix the zone at exactly one module; a wider one would fail the last check.
        for (int i = 0; i < side; i++)
            Assert.False(matrix[0, i] || matrix[i, 0] || matrix[side - 1, i] || matrix[i, side - 1]);
        Assert.True(matrix[1, 1]); // the finder pattern's corner
    }

    [Fact]
    public void Codes_made_from_lua_read_back()
    {
        _sdk.Lua.Host.SetGlobal("red", Icon(30));
        _sdk.Run($"""
            fixed = Qmx_SDKAPI.Qmx_GenerateQRImageConstantSize('{Chinese}', 320, 320)
            icon = Qmx_SDKAPI.Qmx_GenerateQRImageWithIcon('{ShortLink}', 300, 300, red)
            """);
        var fixedCode = _sdk.Lua.Host.GetGlobal<Texture>("fixed")!;
        // Called by its own name, the constant-size function keeps the asked 320 by 320. The 256
        // pixel rule applies when the kind is chosen through OfKind.
        Assert.Equal((320, 320), (fixedCode.Width, fixedCode.Height));
        Assert.Equal(Chinese, QrDecoder.Decode(fixedCode));
        Assert.Equal(ShortLink, QrDecoder.Decode(_sdk.Lua.Host.GetGlobal<Texture>("icon")!));
    }

    [Fact]
    public void Mixing_writes_the_code_from_the_bottom_left_and_skips_what_falls_outside()
    {
        var base_ = TemporaryHome.Gradient(100, 80);
        var code = new Texture(30, 20);
        code.Fill(Color.Black);
        code.SetPixel(0, 19, Color.White); // the code's bottom-left pixel (rows are kept top first)

        _sdk.Lua.Host.SetGlobal("base", base_);
        _sdk.Lua.Host.SetGlobal("code", code);
        var mixed = _sdk.Lua.Host.Evaluate<Texture>("return Qmx_SDKAPI.Qmx_MixImagAndQRCode(base, code, 85, -5)")!;

        // The checks below use base_ as the reference, which proves something only if the mix went
        // into another texture.
        Assert.NotSame(base_, mixed);
        Assert.Equal(base_.GetPixel(50, 40), mixed.GetPixel(50, 40));
        // The code covers x 85..99 (15 of 30 columns fit) and bottom-up y 0..14 (rows 65..79 top first).
        Assert.Equal(Color.Black.ToBytes(), mixed.GetPixel(99, 79).ToBytes());
        // This is where the code's top-left pixel lands. A copy flipped top to bottom would put
        // the white pixel here; the right way up, that pixel falls at y = -5, off the picture.
        Assert.Equal(Color.Black.ToBytes(), mixed.GetPixel(85, 65).ToBytes());
        Assert.Equal(base_.GetPixel(84, 79), mixed.GetPixel(84, 79));
        Assert.Equal(base_.GetPixel(90, 64), mixed.GetPixel(90, 64));
        // Rows 0 to 63, at 100 pixels of 4 bytes, lie above the code and must be unchanged byte
        // for byte.
        Assert.Equal(base_.GetRawData()[..(64 * 100 * 4)], mixed.GetRawData()[..(64 * 100 * 4)]);
    }

    public static TheoryData<string> ShareTexts() => new() { ShortLink, Chinese, LongLink };

    [Theory]
    [MemberData(nameof(ShareTexts))]
    public void A_share_picture_from_lua_is_saved_to_the_data_folder_and_the_gallery_and_its_code_reads_back(string text)
    {
        _sdk.Lua.Host.SetGlobal("base", TemporaryHome.Gradient(1280, 720));
        _sdk.Lua.Host.SetGlobal("text", text);
        string path = _sdk.Lua.Host.Evaluate<string>("return Qmx_SDKAPI.Qmx_SaveImageWithQRCode(text, base, 2, 300, 300, 60, 40, nil)")!;

        Assert.StartsWith(Path.Combine(_sdk.Stage.DataPath, "shareImg"), path);
        Assert.EndsWith(".png", path);
        Assert.Equal(path, Qmx_SDKAPI.imagePath);
        Assert.False(File.Exists(path)); // written once the frame is drawn
        _sdk.Stage.Step();

        Assert.Equal(text, QrDecoder.DecodeFile(path));
        var saved = Qmx.Engine.Imaging.ImageCodec.Decode(File.ReadAllBytes(path), path);
        Assert.Equal((1280, 720), (saved.Width, saved.Height));
        var gallery = Assert.Single(_home.AlbumFiles);
        Assert.EndsWith(".jpg", gallery);
        // The gallery copy is a separate .jpg file, so its code is decoded again instead of being
        // taken as equal to the first.
        Assert.Equal(text, QrDecoder.DecodeFile(gallery));
        Assert.Contains(NativeCall.PictureSaved, Toasts.Showing);
    }

    [Fact]
    public void Share_pictures_asked_for_at_once_are_all_kept()
    {
        var base_ = TemporaryHome.Gradient(64, 64);
        // ToArray makes the twenty calls now, before the step. A lazy sequence would run them
        // again each time paths is read.
        var paths = Enumerable.Range(0, 20).Select(_ => Qmx_SDKAPI.Qmx_SaveImageWithQRCode(ShortLink, base_, 2, 0, 0, 0, 0, null)).ToArray();
        _sdk.Stage.Step();
        Assert.Equal(20, paths.Distinct().Count());
        Assert.All(paths, p => Assert.True(File.Exists(p)));
        Assert.Equal(20, _home.AlbumFiles.Length);
    }

    [Fact]
    public void A_share_picture_asking_for_an_icon_code_without_an_icon_is_saved_without_a_code()
    {
        var base_ = TemporaryHome.Gradient(320, 200);
        string path = Qmx_SDKAPI.Qmx_SaveImageWithQRCode(ShortLink, base_, 3, 150, 150, 10, 10, null);
        _sdk.Stage.Step();
        var saved = Qmx.Engine.Imaging.ImageCodec.Decode(File.ReadAllBytes(path), path);
        Assert.Equal(base_.GetRawData(), saved.Rgba);
    }

    [Fact]
    public void A_code_placed_partly_outside_the_share_picture_is_clipped_at_its_edges()
    {
        var base_ = TemporaryHome.Gradient(400, 300);
        // The two zeros are the asked size, which kind 1 ignores in favour of 256.
        var picture = Qmx_SDKAPI.ComposeSharePicture(base_, ShortLink, 1, 0, 0, 300, 200, null);
        var code = QrCodeImages.ConstantSize(ShortLink, 256, 256);
        // The code's bottom-left lands at (300, 200) from the bottom left: its top 156 rows and right 156 columns fall away.
        for (int y = 0; y < 100; y++)
            for (int x = 300; x < 400; x++)
                Assert.Equal(code.GetPixel(x - 300, 156 + y), picture.GetPixel(x, y));
        // These two pixels lie just left of the code and just below it.
        Assert.Equal(base_.GetPixel(299, 50), picture.GetPixel(299, 50));
        Assert.Equal(base_.GetPixel(350, 100), picture.GetPixel(350, 100));
    }

    [Fact]
    public void Saving_a_texture_as_png_writes_jpeg_bytes_inside_the_data_folder_only()
    {
        var pic = TemporaryHome.Gradient(64, 48);
        _sdk.Lua.Host.SetGlobal("pic", pic);
        _sdk.Run("Qmx_SDKAPI.Qmx_SaveTextureCodeToPng('codes/invite.png', pic)");
        var written = File.ReadAllBytes(Path.Combine(_sdk.Stage.DataPath, "codes", "invite.png"));
        // Sniff looks at the bytes, so the .png name does not decide the answer.
        Assert.Equal(Qmx.Engine.Imaging.ImageFileFormat.Jpeg, Qmx.Engine.Imaging.ImageCodec.Sniff(written));

        Qmx_SDKAPI.Qmx_SaveTextureCodeToPng(Path.Combine(_sdk.Stage.DataPath, "abs.png"), pic);
        Assert.True(File.Exists(Path.Combine(_sdk.Stage.DataPath, "abs.png")));

        // Opened after the two permitted saves, so the count of two covers just the refused ones:
        // an absolute path and a relative one that climbs out.
        using var log = new LogLines();
        string outside = Path.Combine(_home.Home, "escaped.png");
        Qmx_SDKAPI.Qmx_SaveTextureCodeToPng(outside, pic);
        Qmx_SDKAPI.Qmx_SaveTextureCodeToPng("../escaped.png", pic);
        Assert.False(File.Exists(outside));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_sdk.Stage.DataPath)!, "escaped.png")));
        Assert.Equal(2, log.At(LogLevel.Error).Count(l => l.Contains("only files in the data folder")));
    }

    [Fact]
    public void Without_a_window_a_screenshot_is_an_error_line_and_no_file()
    {
        using var log = new LogLines();
        string path = Qmx_SDKAPI.Qmx_ScreenCapture();
        // Without this step the missing file would prove nothing, since a capture waits for the
        // frame.
        _sdk.Stage.Step();
        Assert.False(File.Exists(path));
        Assert.Contains(log.At(LogLevel.Error), l => l.Contains("no screen to capture"));
    }

    [Fact]
    public void The_album_path_is_the_users_pictures_folder()
    {
        // The expected folder is "Bilder", so a fixed English folder name would fail.
        Assert.Equal(Path.Combine(_home.Home, "Bilder"), _sdk.Lua.Host.Evaluate<string>("return Qmx_SDKAPI.GetAlbumPath()"));
        // The desktop keeps no media index: telling it about a file changes nothing and never fails.
        _sdk.Run("Qmx_SDKAPI.SaveImageToGallery('/no/such/file.png')");
        Assert.Empty(_home.AlbumFiles);
    }

    private static Texture Scale(Texture t, int k)
    {
        var big = new Texture(t.Width * k, t.Height * k);
        // Integer division repeats source pixels without blending: with k = 3, x = 0, 1 and 2 read
        // column 0 and x = 3 reads column 1.
        for (int y = 0; y < big.Height; y++)
            for (int x = 0; x < big.Width; x++)
                big.SetPixel(x, y, t.GetPixel(x / k, y / k));
        return big;
    }
}
