using Qmx.Client.Tests.Support;
using Qmx.GameServer.Demo;
using Qmx.Scripting;
using Qmx.Engine.Imaging;
using Qmx.Shell.Platform;

namespace Qmx.Client.Tests;

/// <summary>
/// The Bull Fight table in a real window against the seeded demo server, in both languages: the
/// dealt hand waiting for its fifth card, the fifth card up large to squeeze, and the payout.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BullFightTableWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [Fact]
    public void The_table_draws_the_deal_the_card_to_squeeze_and_the_payout_in_both_languages()
    {
        string gallery = Directory.CreateTempSubdirectory("qmx-bullfight-gallery-").FullName;
        using var cleanUp = new DeletedFolder(gallery);
        using var hall = new WindowedHall("Qmx Bull Fight table", Width, Height,
            server: () => DemoServer.Start(new DemoHallOptions { Seed = 21, RevealLimit = TimeSpan.FromMinutes(10) }),
            beforeBoot: _ => NativeCall.GalleryRoot = gallery);
        void Picture(string name)
        {
            var picture = hall.Capture();
            hall.AssertNoErrors();
            PictureAssert.MatchesReference(picture, name);
        }

        hall.StepUntil(() => hall.Find("lobby/Rooms/Viewport/Content/Scroll03") is not null
                             && hall.Text("lobby/Top/Name").StartsWith("Guest ", StringComparison.Ordinal), "the lobby filled");
        // The window's input is the real mouse; the buttons' own handlers are called as a click would.
        ScriptCallbacks.Call("OnClickRoom", "Scroll03");
        foreach (var language in new[] { "en", "zh" })
        {
            if (language == "zh")
                ScriptCallbacks.Call("OnClickLanguageZh");
            hall.StepUntil(() => hall.Active("table/Reveal"), $"{language}: the round was dealt");
            hall.Frames(30); // the four own cards finish turning
            Picture("bullfight-dealt-" + language);
            if (language == "en")
                ShareTheTable(hall, gallery);

            ScriptCallbacks.Call("OnTableSqueeze");
            hall.StepUntil(() => hall.Active("reveal/SqueezeCard"), $"{language}: the fifth card came up");
            hall.Frames(5);
            Picture("bullfight-squeeze-" + language);

            ScriptCallbacks.Call("OnTableOpenCard");
            hall.StepUntil(() => hall.Text("table/Hint") is "Next round soon..." or "下一局即将开始…", $"{language}: the round was paid");
            hall.Frames(10);
            Picture("bullfight-payout-" + language);
        }
    }

    // The table's Share button: the screen with a code of the room's link goes to the gallery, and
    // the table says so.
    private static void ShareTheTable(WindowedHall hall, string gallery)
    {
        var table = hall.Capture();
        ScriptCallbacks.Call("OnTableShare");
        string album = Path.Combine(gallery, NativeCall.DefaultAlbumName);
        hall.StepUntil(() => Directory.Exists(album) && Directory.GetFiles(album).Length > 0, "the shared screen reached the gallery");
        Assert.Equal("Screenshot saved to the gallery: its code opens this room", hall.Text("table/Banner/Text"));
        string shared = Assert.Single(Directory.GetFiles(album));
        Assert.Equal("qmx-hall://room/000004", QrDecoder.DecodeFile(shared));
        // The code reads from a band under the table; the table itself is as drawn: no notice over the
        // hands, nothing over the player's name and gold.
        var picture = ImageCodec.Decode(File.ReadAllBytes(shared), shared);
        Assert.Equal(Width, picture.Width);
        Assert.True(picture.Height > Height, $"the picture is {picture.Height} pixels high");
        Assert.Equal("qmx-hall://room/000004", QrDecoder.Decode(picture.Crop(0, Height, Width, picture.Height - Height)));
        foreach (var node in new[] { "table/Banner", "table/Seat0/Info", "table/Seat0/Hand", "table/Seat2/Hand" })
        {
            var (min, max) = hall.ScreenBox(hall.Find(node)!);
            int x = (int)min.X, y = (int)min.Y, w = (int)(max.X - min.X), h = (int)(max.Y - min.Y);
            Assert.True(table.Crop(x, y, w, h).Rgba.AsSpan().SequenceEqual(picture.Crop(x, y, w, h).Rgba), $"{node} differs in the shared picture");
        }
        Assert.NotEmpty(Toasts.Showing); // the gallery's own notice
        hall.StepUntil(() => !hall.Active("table/Banner") && Toasts.Showing.Count == 0, "the banner and the notice went");
    }

    private sealed class DeletedFolder(string path) : IDisposable
    {
        public void Dispose() => Directory.Delete(path, recursive: true);
    }
}
