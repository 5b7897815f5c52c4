using Qmx.Client.Tests.Support;
using Qmx.Engine;
using Qmx.Engine.Imaging;
using Qmx.Scripting;
using Qmx.Shell.Boot;
using Qmx.Shell.Cards;

namespace Qmx.Client.Tests;

/// <summary>
/// The demo hall's card table in a real window, every effect driven by the X server's own mouse through
/// xdotool and pictured at stages of its drag: the card's station is compared with a reference picture.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CardTableWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;
    // The felt square the cards lie on, in picture pixels (x from the left, y from the top); the card's centre is (640, 350).
    private const int StationX = 420, StationY = 130, StationSize = 440;

    [Fact]
    public void The_page_curl_follows_the_mouse_from_the_right_edge_and_turns_over_past_halfway()
    {
        using var table = new WindowTable("Peel");
        var poker = table.Find("cardtable/PeelCard")!.GetComponent<Poker>()!;
        table.Move(745, 350);
        table.Down();
        Assert.True(poker.pageDragging, "the edge press did not reach the card");
        table.Move(660, 350);
        table.Shot("card-peel-right-third");
        table.Move(580, 350);
        table.Shot("card-peel-right-two-thirds");
        table.Up();
        Assert.False(poker.interactable);   // past the threshold: turned over
        table.Shot("card-peel-turned");
        table.AssertPictures();
    }

    [Fact]
    public void The_squeeze_slides_the_face_in_from_the_lower_edge_and_shows_it_whole_past_the_threshold()
    {
        using var table = new WindowTable("Squeeze");
        var squeeze = table.Find("cardtable/SqueezeCard")!.GetComponent<Cuopai>()!;
        table.Move(640, 505);
        table.Down();
        table.Move(640, 420);
        Assert.Equal("b_t", squeeze.mode);
        table.Shot("card-squeeze-bottom-start");
        table.Move(640, 320);
        table.Shot("card-squeeze-bottom-most");
        table.Move(640, 230);
        table.Up();
        Assert.True(table.Find("cardtable/SqueezeCard/EndBottom")!.SceneObject.ActiveSelf);
        table.Shot("card-squeeze-revealed");
        table.AssertPictures();
    }

    [Fact]
    public void The_free_squeeze_turns_its_masks_with_a_diagonal_drag_and_springs_back_when_let_go_short()
    {
        using var table = new WindowTable("Free");
        var free = table.Find("cardtable/FreeCard")!.GetComponent<CuopaiEx>()!;
        table.Move(560, 450);
        table.Down();
        table.Move(600, 410);
        Assert.Equal(45, free.rot, 1);   // up and to the right: both masks turn by 45 degrees
        table.Shot("card-free-diagonal-start");
        table.Move(640, 370);
        table.Shot("card-free-diagonal-more");
        table.Up();
        Assert.Equal(0, free.dstX);
        table.Shot("card-free-back-at-rest");
        table.AssertPictures();
    }

    [Fact]
    public void The_rubbed_card_lifts_with_an_upward_swipe_and_turns_at_four_fifths_of_the_height()
    {
        using var table = new WindowTable("Rub");
        var rub = table.Find("cardtable/RubCard")!.GetComponent<RubPoker>()!;
        table.Move(640, 600);
        table.Down();
        table.Move(640, 450);
        Assert.True(rub.beginSlider);
        table.Shot("card-rub-lifted-third");
        table.Move(640, 300);
        table.Shot("card-rub-lifted-most");
        table.Move(640, 160);
        Assert.True(rub.isTurned);
        table.Up();
        table.Frames(30);
        table.Shot("card-rub-turned");
        table.AssertPictures();
    }

    [Fact]
    public void The_bent_card_rolls_up_from_the_left_edge_springs_back_and_flips_at_its_end_value()
    {
        using var table = new WindowTable("Bend");
        var bend = table.Find("cardtable/BendCard/Mesh")!.GetComponent<Qmx_CreatCard>()!;
        table.Move(300, 360);
        table.Down();
        table.Move(300 + 128, 360);     // a tenth of the width: "_PosX" = 1
        Assert.Equal(1, bend.m_Material!.GetFloat(CardBend.PosX), 1);
        table.Shot("card-bend-left-one");
        table.Move(300 + 320, 360);     // a quarter: 2.5, short of the end value 3
        Assert.Equal(2.5f, bend.m_Material.GetFloat(CardBend.PosX), 1);
        table.Shot("card-bend-left-most");
        table.Up();
        Assert.Equal(0, bend.m_Material.GetFloat(CardBend.PosX));
        table.Move(300, 360);
        table.Down();
        table.Move(300 + 375, 360);
        Assert.False(bend.m_End);
        // One step over the end value: the flip starts in the frame that sees the pointer there.
        table.Move(300 + 392, 360, settle: 0);
        Assert.True(bend.m_End);
        table.Frames(1);                // early in the turn-over
        table.Shot("card-bend-flipping");
        table.Up();
        table.Frames(40);
        table.Shot("card-bend-final-face");
        table.AssertPictures();
    }

    /// <summary>The demo hall booted in a real window with the card table open on one station.</summary>
    private sealed class WindowTable : IDisposable
    {
        private readonly WindowedHall _hall;
        private readonly XPointer _pointer;
        private readonly List<(string Name, PixelImage Picture)> _pictures = [];

        public WindowTable(string station)
        {
            _hall = new WindowedHall("Qmx card table", Width, Height);
            for (int frame = 0; frame < 3000 && Find("lobby/CardTable") is null; frame++)
                _hall.Frames(1, sleepMilliseconds: 10);
            Assert.True(ScriptCallbacks.StartFlag, "the hall's scripts never started");
            var lua = ScriptHostEntry.Instance!.Host!;
            lua.DoString($"OnClickCardTable() OnCardTableTab('{station}')", "test");
            _pointer = new XPointer(_hall, "Qmx card table", Height);
            Frames(3);
            Assert.True(Find($"cardtable/{station}Card")?.SceneObject.ActiveInHierarchy);
        }

        public Transform? Find(string path) => _hall.Find(path);

        public void Move(int x, int y, int settle = 12) => _pointer.Move(x, y, settle);

        public void Down() => _pointer.Down();

        public void Up() => _pointer.Up();

        public void Shot(string name) =>
            _pictures.Add((name, _hall.Capture().Crop(StationX, StationY, StationSize, StationSize)));

        public void AssertPictures()
        {
            _hall.AssertNoErrors();
            foreach (var (name, picture) in _pictures)
                PictureAssert.MatchesReference(picture, name);
        }

        public void Frames(int count) => _pointer.Frames(count);

        public void Dispose() => _hall.Dispose();
    }
}
