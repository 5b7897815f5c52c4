/*
 * Checks SkeletonJson.Read, which turns JSON text into skeleton data or refuses it with a
 * SkeletonFormatException. The first test compares the arm fixture with what was read, the second
 * passes a lookup function for sprites, and the last runs many small broken documents. Error
 * messages begin with the skeleton's name and give the place of the fault as a path into the JSON,
 * so callers can find it without a debugger.
 */
using Qmx.Engine.Skeleton;

namespace Qmx.Engine.Tests.Skeleton;

public class SkeletonJsonTests
{
    [Fact]
    public void Reads_bones_slots_attachments_events_and_animations()
    {
        var data = SkeletonFixtures.ArmData();

        Assert.Equal(["root", "upper", "lower"], data.Bones.Select(b => b.Name));
        Assert.Same(data.FindBone("upper"), data.FindBone("lower")!.Parent);
        Assert.Equal(100, data.FindBone("lower")!.X);
        // The text "#ff000080" is red, green, blue, alpha in hex, and 0x80 is 128.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), data.FindSlot("body")!.Color);
        Assert.Equal("open", data.FindSlot("hand")!.AttachmentName);
        // The number is the slot's index in file order, so 1 is "hand". The "box" attachment
        // belongs to slot 0 and must not be found here.
        Assert.Equal(20, data.FindAttachment(1, "open")!.Width);
        Assert.Null(data.FindAttachment(1, "box"));
        Assert.Equal(7, data.FindEvent("hit")!.Int);

        var swing = data.FindAnimation("swing")!;
        Assert.Equal(1, swing.Duration);
        // The four are rotate and translate for the upper bone, attachment for the hand and colour
        // for the body; the event keys are kept apart in Events.
        Assert.Equal(4, swing.Timelines.Count);
        Assert.Equal(["step", "hit", "step"], swing.Events!.Events.Select(e => e.Name));
        // A key's own values win over the event's defaults, which fill what the key leaves out.
        Assert.Equal(("mid", 7), (swing.Events.Events[1].String, swing.Events.Events[1].Int));
        // Grow states no duration and gets the time of its last key. Lift's only key is at 0, so
        // its stated 0.5 s decides.
        Assert.Equal(2, data.FindAnimation("grow")!.Duration);
        Assert.Equal(0.5f, data.FindAnimation("lift")!.Duration);
        Assert.Equal(0.25f, data.FindAnimation("blink")!.Duration);
    }

    [Fact]
    public void Sprites_are_resolved_by_path_and_give_the_default_size()
    {
        var json = """
        { "bones": [ { "name": "root" } ],
          "slots": [ { "name": "s", "bone": "root", "attachment": "a" } ],
          "attachments": { "s": { "a": { "sprite": "fx/star" }, "b": { "sprite": "fx/star", "width": 5 } } } }
        """;
        var star = TestSprites.Make("star", 64, 32);
        var asked = new List<string>();
        // The lookup records each path it is asked for and knows a single sprite.
        var data = SkeletonJson.Read("stars", json, path => { asked.Add(path); return path == "fx/star" ? star : null; });

        var a = data.FindAttachment(0, "a")!;
        Assert.Same(star, a.Sprite);
        Assert.Equal((64f, 32f), (a.Width, a.Height));
        // Width and height fall back separately: "b" states a width of 5 and takes just its
        // height, 32, from the sprite.
        Assert.Equal((5f, 32f), (data.FindAttachment(0, "b")!.Width, data.FindAttachment(0, "b")!.Height));
        // The lookup runs once per attachment, even when two name the same path.
        Assert.Equal(["fx/star", "fx/star"], asked);

        // A lookup that returns null is a format error, reported at the first attachment that
        // needs the sprite.
        var missing = Assert.Throws<SkeletonFormatException>(() => SkeletonJson.Read("stars", json, _ => null));
        Assert.Contains("attachments/s/a/sprite", missing.Message);
        Assert.Contains("'fx/star' not found", missing.Message);
    }

    /// <summary>
    /// Each case pairs a document that is broken in one respect with a fragment of the expected
    /// message. In the paths, list items appear by index, as in bones[0], and members of JSON
    /// objects by name, as in attachments/s/a. An empty bone list and a missing one are told apart,
    /// and a parent has to be listed before its children.
    /// </summary>
    [Theory]
    [InlineData("""{ "bones": [] }""", "bones: a skeleton needs at least one bone")]
    [InlineData("""{ "slots": [] }""", "bones: missing")]
    [InlineData("""{ "format": "other/2", "bones": [ { "name": "r" } ] }""", "format: expected")]
    [InlineData("""{ "bones": [ { "name": "a", "parent": "b" }, { "name": "b" } ] }""", "bones[0]/parent: bone 'b' must come before")]
    [InlineData("""{ "bones": [ { "name": "a" }, { "name": "a" } ] }""", "bones[1]: a second bone named 'a'")]
    [InlineData("""{ "bones": [ { "name": "r", "x": "1" } ] }""", "bones[0]/x: expected a number, found a text")]
    [InlineData("""{ "bones": [ { "name": "r" } ], "slots": [ { "name": "s", "bone": "q" } ] }""", "slots[0]/bone: no bone 'q'")]
    [InlineData("""{ "bones": [ { "name": "r" } ], "slots": [ { "name": "s", "bone": "r", "attachment": "x" } ] }""", "slots/s/attachment: slot 's' has no attachment 'x'")]
    [InlineData("""{ "bones": [ { "name": "r" } ], "slots": [ { "name": "s", "bone": "r", "color": "#12" } ] }""", "slots[0]/color: a colour is")]
    [InlineData("""{ "bones": [ { "name": "r" } ], "attachments": { "nope": {} } }""", "attachments/nope: no slot 'nope'")]
    [InlineData("""{ "bones": [ { "name": "r" } ], "slots": [ { "name": "s", "bone": "r" } ], "attachments": { "s": { "a": {} } } }""", "attachments/s/a: an attachment needs a width")]
    [InlineData("""{ "bones": [ { "name": "r" } ], "animations": { "a": { "bones": { "r": { "shear": [] } } } } }""", "animations/a/bones/r/shear: unknown bone timeline")]
    [InlineData("""{ "bones": [ { "name": "r" } ], "animations": { "a": { "bones": { "x": {} } } } }""", "animations/a/bones/x: no bone 'x'")]
    [InlineData("""{ "bones": [ { "name": "r" } ], "animations": { "a": { "bones": { "r": { "rotate": [ { "time": 1 }, { "time": 0.5 } ] } } } } }""", "animations/a/bones/r/rotate[1]/time: keys must be in time order")]
    [InlineData("""{ "bones": [ { "name": "r" } ], "animations": { "a": { "bones": { "r": { "rotate": [ { "time": 0, "curve": "bouncy" } ] } } } } }""", "rotate[0]/curve: unknown curve 'bouncy'")]
    [InlineData("""{ "bones": [ { "name": "r" } ], "animations": { "a": { "events": [ { "time": 0, "name": "boom" } ] } } }""", "animations/a/events[0]/name: no event 'boom'")]
    [InlineData("""{ "bones": [ { "name": "r" } ], "slots": [ { "name": "s", "bone": "r" } ], "animations": { "a": { "slots": { "s": { "attachment": [ { "time": 0, "name": "ghost" } ] } } } } }""", "attachment[0]/name: slot 's' has no attachment 'ghost'")]
    [InlineData("""{ "bones": [ { "name": "r" } ], "animations": { "a": { "duration": -1 } } }""", "animations/a/duration: must not be negative")]
    [InlineData("""{ "bones": [ { "name": "r" } """, "not valid JSON")]
    [InlineData("""[1, 2]""", "the file must hold a JSON object")]
    public void Bad_data_is_refused_with_the_place_named(string json, string expected)
    {
        // Assert.Throws accepts this exact type only, so even text that isn't valid JSON has to
        // surface as a SkeletonFormatException and not as the parser's own exception.
        var e = Assert.Throws<SkeletonFormatException>(() => SkeletonJson.Read("bad", json));
        Assert.StartsWith("skeleton 'bad'", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
