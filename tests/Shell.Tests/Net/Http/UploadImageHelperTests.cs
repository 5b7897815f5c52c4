/*
 * Checks UploadImageHelper from both ends: the answer its callback gets and the form file a local
 * HTTP server receives. Routes adds an endpoint that records the file and one that answers 500. An
 * upload test takes a list and a callback from Answers, starts the upload, then steps frames until
 * the answer comes, or for a fixed number where nothing more may come. The texture tests call the
 * resizing methods directly on the 2 x 2 Checker and look at pixels.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Imaging;
using Qmx.Shell.Net;

namespace Qmx.Shell.Tests.Net.Http;

public sealed class UploadImageHelperTests : NetWorld
{
    private readonly List<string> _received = [];
    private byte[]? _lastPhoto;

    protected override void Routes(IEndpointRouteBuilder app)
    {
        app.MapPost("/upload", async (HttpRequest r) =>
        {
            var form = await r.ReadFormAsync();
            // The upload has to use the form field name "photo"; under another name this is null
            // and the handler throws before anything is recorded.
            var photo = form.Files["photo"]!;
            using var copy = new MemoryStream();
            await photo.CopyToAsync(copy);
            // The handler runs outside the test's own thread. Recording ends before the response
            // is returned, so a test that has seen the answer finds both fields set.
            lock (_received)
            {
                _lastPhoto = copy.ToArray();
                _received.Add($"{photo.FileName} {photo.ContentType} {photo.Length}");
            }
            return Results.Text("stored " + photo.Length);
        });
        app.MapPost("/upload-fails", () => Results.Text("nope", statusCode: 500));
    }

    private (List<(int Code, string Text)> Answers, Action<int, string> Action) Answers()
    {
        var answers = new List<(int, string)>();
        return (answers, (code, text) => answers.Add((code, text)));
    }

    [Fact]
    public void Jpeg_of_exactly_the_limit_is_uploaded()
    {
        var (answers, action) = Answers();
        // The limit is 5 * 1024 * 1024 = 5242880 and is itself still allowed. Zero bytes are no
        // JPEG, yet they go out as image/jpeg, so the type doesn't come from the content.
        UploadImageHelper.UpLoadTexture("7", new byte[UploadImageHelper.limitlen], Server.Url("/upload"), action);
        StepUntil(() => answers.Count == 1, "the answer");

        Assert.Equal((2, $"stored {5242880}"), answers[0]);
        Assert.Equal("upheader_7.jpg image/jpeg 5242880", _received.Single());
    }

    [Fact]
    public void One_byte_over_the_limit_answers_3_with_the_limit_in_mebibytes()
    {
        var (answers, action) = Answers();
        UploadImageHelper.UpLoadTexture("7", new byte[UploadImageHelper.limitlen + 1], Server.Url("/upload"), action);
        // A fixed run of frames, not a wait for the first answer, so that a second answer or a
        // request would still show up below.
        Frames(10);

        Assert.Equal([(3, "5")], answers);
        Assert.Empty(_received);
    }

    [Fact]
    public void Photo_is_encoded_as_jpeg_and_uploaded()
    {
        var texture = new Texture(64, 48);
        texture.Fill(new Color(0.2f, 0.6f, 0.9f, 1f));
        var (answers, action) = Answers();
        UploadImageHelper.UploadImages("u1", texture, Server.Url("/upload"), action);
        StepUntil(() => answers.Count == 1, "the answer");

        Assert.Equal(2, answers[0].Code);
        Assert.StartsWith("upheader_u1.jpg image/jpeg", _received.Single());
        Assert.Equal(ImageFileFormat.Jpeg, ImageCodec.Sniff(_lastPhoto));
        var decoded = ImageCodec.Decode(_lastPhoto, "photo");
        Assert.Equal((64, 48), (decoded.Width, decoded.Height));
    }

    [Fact]
    public void Failed_upload_answers_2_with_the_error_text()
    {
        var (answers, action) = Answers();
        UploadImageHelper.UpLoadTexture("9", [1, 2, 3], Server.Url("/upload-fails"), action);
        StepUntil(() => answers.Count == 1, "the answer");
        // A failure carries the same code 2 as a success and differs only in the text, which is
        // the status line and not the body "nope".
        Assert.Equal((2, "HTTP/1.1 500 Internal Server Error"), answers[0]);
    }

    [Fact]
    public void Photo_upload_needs_a_script_state()
    {
        Scripts.Dispose();
        var (answers, action) = Answers();
        UploadImageHelper.UploadImages("u1", new Texture(4, 4), Server.Url("/upload"), action);
        Frames(20);
        Assert.Empty(answers);
        Assert.Empty(_received);
    }

    private static Texture Checker()
    {
        // 2 x 2, rows from the top: red green / blue white.
        var t = new Texture(2, 2);
        t.SetPixel(0, 0, new Color(1, 0, 0, 1));
        t.SetPixel(1, 0, new Color(0, 1, 0, 1));
        t.SetPixel(0, 1, new Color(0, 0, 1, 1));
        t.SetPixel(1, 1, new Color(1, 1, 1, 1));
        return t;
    }

    [Fact]
    public void Resize_to_the_same_size_copies_the_pixels()
    {
        var source = Checker();
        var copy = UploadImageHelper.ResizeTexture(source, 2, 2)!;
        Assert.NotSame(source, copy);
        Assert.Equal(source.GetRawData(), copy.GetRawData());
        Assert.Null(UploadImageHelper.ResizeTexture(null, 4, 4));
    }

    [Fact]
    public void Resize_keeps_the_corners_and_blends_between_them()
    {
        var big = UploadImageHelper.ResizeTexture(Checker(), 8, 8)!;
        Assert.Equal((8, 8, TextureFormat.RGBA32, false), (big.Width, big.Height, big.Format, big.MipMaps));
        Assert.Equal(new Color(1, 0, 0, 1), big.GetPixel(0, 0));
        Assert.Equal(new Color(1, 1, 1, 1), big.GetPixel(7, 7));
        // Pixel 3 of 8 lies between red and green: 3/7 of the way gives about R 0.57 and G 0.43.
        // The wide range allows for other sampling positions.
        var middle = big.GetPixel(3, 0);
        Assert.InRange(middle.R, 0.3f, 0.7f);
        Assert.InRange(middle.G, 0.3f, 0.7f);
    }

    [Fact]
    public void Scale_samples_each_pixel_at_x_over_width_from_the_bottom()
    {
        // GetPixel counts rows from the top, so row r from the bottom is read at y = 3 - r: row 0
        // at y = 3, row 2 at y = 1. Pixel (2, 2) samples 2/4 = 0.5 on both axes.
        var scaled = UploadImageHelper.ScaleTexture(Checker(), 4, 4);
        Assert.Equal((4, 4), (scaled.Width, scaled.Height));
        // Pixel (0, 0) from the bottom samples (0, 0): the bottom-left texel, blue.
        Assert.Equal(new Color(0, 0, 1, 1), scaled.GetPixel(0, 3));
        // (2, 2) samples the very centre: an even blend of all four.
        var centre = scaled.GetPixel(2, 1);
        Assert.InRange(centre.R, 0.45f, 0.55f);
        Assert.InRange(centre.G, 0.45f, 0.55f);
        Assert.InRange(centre.B, 0.45f, 0.55f);
    }

    [Fact]
    public void Duplicate_keeps_the_source_size_and_fills_from_the_bottom_left()
    {
        var source = Checker();
        var same = UploadImageHelper.DuplicateTexture(source, 2, 2);
        Assert.Equal(source.GetRawData(), same.GetRawData());

        // The asked size sets how much is written, not the size of the result: 1 x 1 writes the
        // bottom-left pixel (0, 1) and leaves (0, 0) transparent.
        var small = UploadImageHelper.DuplicateTexture(source, 1, 1);
        Assert.Equal((2, 2), (small.Width, small.Height));
        Assert.Equal(new Color(0, 0, 0, 0), small.GetPixel(0, 0)); // top row not covered
        var covered = small.GetPixel(0, 1);                        // bottom-left: the whole source squeezed
        Assert.InRange(covered.R, 0.45f, 0.55f);
    }
}
