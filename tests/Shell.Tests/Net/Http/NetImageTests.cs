/*
 * Checks NetImage, which fetches pictures by address, caches them and puts them on UI nodes as
 * sprites. SetImage and SetCircleImage apply a cached picture at once; otherwise the request joins
 * downloadList, which is worked off one download at a time as frames are stepped. Finished
 * pictures go into table, keyed by address, while failing ones are retried up to MaxAttempts and
 * then dropped. The server counts its hits, so a test can tell a cache hit from a new download.
 * The last tests cover the separate timer that calls the script function auto_location.
 */
using System.Numerics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qmx.Engine;
using Qmx.Engine.Imaging;
using Qmx.Engine.UI;
using Qmx.Shell.Net;

namespace Qmx.Shell.Tests.Net.Http;

public sealed class NetImageTests : NetWorld
{
    private NetImage _loader = null!;

    protected override void Routes(IEndpointRouteBuilder app)
    {
        // "/img/{w}x{h}/{tag}": a PNG of that size, its red channel set to w.
        app.MapGet("/img/{w:int}x{h:int}/{tag}", (int w, int h, string tag) =>
        {
            Hit($"img/{w}x{h}/{tag}");
            var picture = new PixelImage(w, h);
            // The buffer holds four bytes per pixel, so i steps from red to red and i + 3 is
            // alpha. The cast to byte would wrap for widths above 255; the tests stay far below.
            for (int i = 0; i < picture.Rgba.Length; i += 4)
                (picture.Rgba[i], picture.Rgba[i + 3]) = ((byte)w, 255);
            return Results.Bytes(ImageCodec.EncodePng(picture), "image/png");
        });
        app.MapGet("/broken/{tag}", (string tag) =>
        {
            Hit("broken/" + tag);
            return Results.NotFound();
        });
        app.MapGet("/not-a-picture", () =>
        {
            Hit("not-a-picture");
            return Results.Text("hello, I am text");
        });
    }

    protected override void Setup()
    {
        _loader = new SceneObject("Canvas").AddComponent<NetImage>();
    }

    private Image Widget(string name) => SceneObject.CreateUI(name).AddComponent<Image>();

    private string Img(int w, int h, string tag = "a") => Server.Url($"/img/{w}x{h}/{tag}");

    [Fact]
    public void Picture_lands_on_the_image_as_a_whole_sprite_with_pivot_at_the_corner()
    {
        var image = Widget("avatar");
        _loader.SetImage(image.Transform, Img(8, 4));
        StepUntil(() => image.Sprite is not null, "the picture");

        var sprite = image.Sprite!;
        Assert.Equal((8, 4), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new Rect(0, 0, 8, 4), sprite.Rect);
        Assert.Equal(Vector2.Zero, sprite.Pivot);
        // The first raw byte is the red of a pixel, which the server set to the width, so 8 proves
        // that the right pixels arrived and not only the right size.
        Assert.Equal(8, sprite.Texture.GetRawData()[0]);
    }

    [Fact]
    public void Same_address_on_two_widgets_is_downloaded_once()
    {
        var first = Widget("one");
        var second = Widget("two");
        _loader.SetImage(first.Transform, Img(5, 5));
        // No frame has run yet, so the picture cannot be cached and both requests have to share
        // one download.
        _loader.SetImage(second.Transform, Img(5, 5));
        StepUntil(() => first.Sprite is not null && second.Sprite is not null, "both pictures");

        Assert.Equal(1, Hits("img/5x5/a"));
        Assert.Same(first.Sprite!.Texture, second.Sprite!.Texture);
        Assert.Empty(_loader.downloadList);

        // Now cached: a third widget gets it at once.
        var third = Widget("three");
        _loader.SetImage(third.Transform, Img(5, 5));
        // Checked without stepping a frame: a cached picture is applied inside the SetImage call.
        Assert.Same(first.Sprite.Texture, third.Sprite!.Texture);
    }

    [Fact]
    public void Downloads_run_one_at_a_time_in_order()
    {
        var images = Enumerable.Range(1, 3).Select(i => Widget("w" + i)).ToArray();
        for (int i = 0; i < 3; i++)
            _loader.SetImage(images[i].Transform, Img(i + 1, 1));
        // One frame is enough to start the first download. canDownload then stays false while it
        // runs and holds back the other two.
        Frame();
        Assert.False(_loader.canDownload);
        Assert.Equal(1, _loader.DownloadsStarted);
        StepUntil(() => images.All(x => x.Sprite is not null), "all pictures");
        Assert.Equal(3, _loader.DownloadsStarted);
        Assert.True(_loader.canDownload);
    }

    [Fact]
    public void Cache_is_emptied_when_a_request_finds_more_than_ten_pictures()
    {
        var image = Widget("w");
        for (int i = 1; i <= 10; i++)
        {
            _loader.SetImage(image.Transform, Img(i, 1));
            // Waiting after each request makes the table grow by exactly one per round, so the
            // counts below are known.
            StepUntil(() => _loader.table.Count == i, $"picture {i}");
        }

        // The eleventh keeps the ten.
        _loader.SetImage(image.Transform, Img(11, 1));
        // The limit is tested when a request comes in: ten is not more than ten, so nothing is
        // cleared, and the cache may grow to eleven once the download ends.
        Assert.Equal(10, _loader.table.Count);
        StepUntil(() => _loader.table.Count == 11, "picture 11");

        // The next request finds eleven and empties the cache first, so even a known address is fetched again.
        _loader.SetImage(image.Transform, Img(1, 1));
        Assert.Empty(_loader.table);
        StepUntil(() => _loader.table.Count == 1, "picture 1 again");
        // One hit is from the first round of the loop, the other from the fetch after the cache
        // was emptied.
        Assert.Equal(2, Hits("img/1x1/a"));
    }

    [Fact]
    public void Target_destroyed_before_its_picture_arrives_is_skipped()
    {
        var doomed = Widget("doomed");
        var kept = Widget("kept");
        _loader.SetImage(doomed.Transform, Img(3, 3, "d"));
        _loader.SetImage(kept.Transform, Img(3, 3, "d"));
        Frame(); // the download has started for the doomed one
        // Both widgets wait for the same address, so the download begun for the destroyed one must
        // still serve the other.
        SceneObject.Destroy(doomed.SceneObject);
        StepUntil(() => kept.Sprite is not null, "the kept picture");

        Assert.Null(doomed.Sprite);
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// The cases are an error status, a good status whose body is no picture, and a failing address
    /// with a query. The route sees no query in its path, so the third shares its hit key with the
    /// first.
    /// </summary>
    [Theory]
    [InlineData("/broken/x", "broken/x")]
    [InlineData("/not-a-picture", "not-a-picture")]
    [InlineData("/broken/x?token=s3cret", "broken/x")]
    public void Bad_address_is_retried_a_bounded_number_of_times_and_never_blocks_the_queue(string path, string hitKey)
    {
        var bad = Widget("bad");
        var bad2 = Widget("bad2");
        var good = Widget("good");
        _loader.SetImage(bad.Transform, Server.Url(path));
        _loader.SetImage(bad2.Transform, Server.Url(path));
        _loader.SetImage(good.Transform, Img(2, 2, "g"));
        StepUntil(() => good.Sprite is not null, "the good picture");
        // Leaves time for a stray extra attempt to reach the server before the hits are counted.
        Frames(10);

        // The attempts are counted per address and not per widget: two widgets wait for it, yet
        // the total is a single MaxAttempts, and both leave the queue together.
        Assert.Equal(NetImage.MaxAttempts, Hits(hitKey));
        Assert.Null(bad.Sprite);
        Assert.Null(bad2.Sprite);
        Assert.Empty(_loader.downloadList);
        Assert.DoesNotContain(Server.Url(path), _loader.table.Keys);
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("gave up on"));
        Assert.DoesNotContain(Logged, e => e.Message.Contains("s3cret")); // an address's query values stay out of the log

        // Asking again later starts afresh.
        _loader.SetImage(bad.Transform, Server.Url(path));
        StepUntil(() => _loader.downloadList.Count == 0, "the second round");
        // The total doubles because giving up leaves no lasting mark: a later request gets the
        // full number of attempts again.
        Assert.Equal(2 * NetImage.MaxAttempts, Hits(hitKey));
    }

    [Fact]
    public void Circle_variant_leaves_a_plain_image_alone_when_the_picture_is_cached()
    {
        var image = Widget("plain");
        _loader.SetImage(image.Transform, Img(4, 4, "c"));
        StepUntil(() => image.Sprite is not null, "the picture");
        var shown = image.Sprite;

        var other = Widget("other");
        _loader.SetCircleImage(other.Transform, Img(4, 4, "c"));
        // The picture is cached, so it would have been applied by now. The node has only a plain
        // Image, which the circle variant does not touch on this path.
        Assert.Null(other.Sprite);
        Assert.Same(shown, image.Sprite);
    }

    [Fact]
    public void Node_without_a_plain_image_gets_the_picture_on_its_circle_image()
    {
        var circle = SceneObject.CreateUI("round").AddComponent<CircleImage>();
        // SetImage falls back to the CircleImage when the node has no plain Image.
        _loader.SetImage(circle.Transform, Img(6, 6, "r"));
        StepUntil(() => circle.Sprite is not null, "the picture");
        Assert.Equal(Vector2.Zero, circle.Sprite!.Pivot);

        // Cached now: the circle variant applies it at once.
        var second = SceneObject.CreateUI("round2").AddComponent<CircleImage>();
        _loader.SetCircleImage(second.Transform, Img(6, 6, "r"));
        Assert.Same(circle.Sprite.Texture, second.Sprite!.Texture);
        Assert.Equal(1, Hits("img/6x6/r"));
    }

    [Fact]
    public void Circle_variant_waits_in_the_queue_like_the_plain_one()
    {
        var circle = SceneObject.CreateUI("round").AddComponent<CircleImage>();
        _loader.SetCircleImage(circle.Transform, Img(7, 7, "q"));
        StepUntil(() => circle.Sprite is not null, "the picture");
        Assert.Equal(7, circle.Sprite!.Texture.Width);
    }

    [Fact]
    public void Inv_calls_auto_location_after_the_delay_then_repeatedly_until_cancelled()
    {
        _loader.Inv(0.5f, 1f);
        // At 0.02 s a frame, 0.5 s is 25 frames, so the first call is due just after these 24. The
        // two frames that follow allow for rounding.
        Frames(24);
        Assert.Empty(Scripts.Named("auto_location"));
        Frames(2);
        Assert.Single(Scripts.Named("auto_location"));
        // The second call is due 1 s after the first, at 1.5 s or frame 75; 76 frames have run by
        // the end of this line.
        Frames(50);
        Assert.Equal(2, Scripts.Named("auto_location").Count());

        // A new schedule replaces the old one.
        _loader.Inv(0.1f, 0.1f);
        Frames(26);
        // A period of 0.1 s is five frames, so 26 frames add about five calls to the two already
        // made. The range allows one either way.
        Assert.InRange(Scripts.Named("auto_location").Count(), 6, 8);

        _loader.CancleInv();
        int count = Scripts.Named("auto_location").Count();
        // Long enough to expose a survivor: the first schedule would next be due at 2.5 s, frame
        // 125, and 102 frames have run so far.
        Frames(100);
        Assert.Equal(count, Scripts.Named("auto_location").Count());
        Assert.All(Scripts.Named("auto_location"), c => Assert.Empty(c.Args));
    }

    [Fact]
    public void CanelInv_clears_the_method_name_and_every_schedule()
    {
        // callMethodName is static and so outlives a single loader; the test gives it a value to
        // show that CanelInv resets it.
        NetImage.callMethodName = "something";
        _loader.Inv(0.1f, 0.1f);
        _loader.CanelInv();
        // One second would hold about ten calls of the 0.1 s schedule if it were still alive.
        Frames(50);
        Assert.Equal("", NetImage.callMethodName);
        Assert.Empty(Scripts.Named("auto_location"));
    }
}
