/*
 * Parses UTF-8 JSON into a document and walks it once to build a SkeletonData. A private Reader,
 * created for each call, collects the results in lists whose positions serve as the bone and slot
 * indexes. Sections are read in a fixed order, whatever their order in the JSON: bones, slots,
 * attachments, events, animations. Each may refer by name only to what has been read before, so
 * moving a step breaks the lookups of a later one. Small helpers check kinds and defaults and
 * carry a path such as "bones[2]/parent" for the error message.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Qmx.Engine.Assets;

namespace Qmx.Engine.Skeleton;

/// <summary>
/// Reads skeleton data from its JSON form (files named "*.skeleton.json"; FORMAT.md next to this file
/// describes it). Sprites are named by object path and resolved while reading.
/// </summary>
public static class SkeletonJson
{
    /// <summary>
    /// Compared exactly with the root's "format" value. Data without that key is accepted.
    /// </summary>
    public const string FormatTag = "qmx-skeleton/1";

    /// <param name="name">The asset name, used in error messages.</param>
    /// <param name="utf8">The file's bytes.</param>
    /// <param name="resolveSprite">
    /// Finds a sprite by object path; a path it cannot find is an error. Without a resolver the sprites
    /// stay unresolved and every attachment must give its size.
    /// </param>
    /// <exception cref="SkeletonFormatException">The data is not valid.</exception>
    public static SkeletonData Read(string name, ReadOnlySpan<byte> utf8, Func<string, Sprite?>? resolveSprite = null)
    {
        JsonDocument doc;
        try
        {
            // A Utf8JsonReader is used because it can read straight from a span. The options let
            // hand-edited data contain comments and trailing commas.
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            doc = JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException e)
        {
            // Callers then have one exception type to catch for malformed JSON; the JsonException
            // stays available as the inner exception.
            throw new SkeletonFormatException($"skeleton '{name}': not valid JSON ({e.Message})", e);
        }
        // Elements cannot be used once the document is disposed, so the result must hold only
        // finished values. That is why the projections over keys below end in ToArray and no lazy
        // query over elements is stored.
        using (doc)
            return new Reader(name, resolveSprite).Read(doc.RootElement);
    }

    /// <summary>
    /// Encodes the text so that both overloads go through the same parsing and checks.
    /// </summary>
    public static SkeletonData Read(string name, string json, Func<string, Sprite?>? resolveSprite = null) =>
        Read(name, System.Text.Encoding.UTF8.GetBytes(json), resolveSprite);

    /// <summary>
    /// Good for one Read only: its lists are handed to the SkeletonData without a copy, so reading
    /// a second time would append to data already returned.
    /// </summary>
    private sealed class Reader(string name, Func<string, Sprite?>? resolveSprite)
    {
        private readonly List<BoneData> _bones = [];
        private readonly List<SlotData> _slots = [];
        private readonly List<EventData> _events = [];
        private readonly List<Animation> _animations = [];
        /// <summary>
        /// Indexed by slot index. Stays empty until the slots have been read, since their number
        /// sets its length.
        /// </summary>
        private Dictionary<string, RegionAttachment>[] _attachments = [];

        public SkeletonData Read(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
                throw Fail("", "the file must hold a JSON object");
            if (root.TryGetProperty("format", out var format) && format.GetString() != FormatTag)
                throw Fail("format", $"expected \"{FormatTag}\", found \"{format}\"");
            // The only required section. The others may be missing and then leave their lists
            // empty.
            ReadBones(Required(root, "bones", JsonValueKind.Array, ""));
            if (root.TryGetProperty("slots", out var slots))
                ReadSlots(Expect(slots, JsonValueKind.Array, "slots"));
            // Every slot gets a table, even one without attachments, because the SkeletonData
            // constructor demands equal counts. ToArray also fixes the instances; a lazy query
            // would create new, empty dictionaries on each pass.
            _attachments = _slots.Select(_ => new Dictionary<string, RegionAttachment>(StringComparer.Ordinal)).ToArray();
            if (root.TryGetProperty("attachments", out var attachments))
                ReadAttachments(Expect(attachments, JsonValueKind.Object, "attachments"));
            // A slot names its setup attachment before the attachments are known, so the name can
            // be checked only now. A slot without one is skipped.
            foreach (var slot in _slots)
                if (slot.AttachmentName is { } a && !_attachments[slot.Index].ContainsKey(a))
                    throw Fail($"slots/{slot.Name}/attachment", $"slot '{slot.Name}' has no attachment '{a}'");
            // Must precede the animations, whose event keys look up these entries and take missing
            // values from them.
            if (root.TryGetProperty("events", out var events))
                ReadEvents(Expect(events, JsonValueKind.Object, "events"));
            if (root.TryGetProperty("animations", out var animations))
                foreach (var a in Expect(animations, JsonValueKind.Object, "animations").EnumerateObject())
                    _animations.Add(ReadAnimation(a.Name, Expect(a.Value, JsonValueKind.Object, $"animations/{a.Name}")));
            return new SkeletonData(name, _bones, _slots, _attachments, _events, _animations);
        }

        private void ReadBones(JsonElement bones)
        {
            // Holds only the bones read so far. A parent that comes later, or a bone naming
            // itself, is therefore not found, which guarantees the parent-first order that
            // Skeleton needs to build bones and compute world transforms. For example, "arm" with
            // parent "root" passes at index 1 after "root" at 0, but fails at bones[0]/parent when
            // listed first.
            var byName = new Dictionary<string, BoneData>(StringComparer.Ordinal);
            int i = 0;
            foreach (var b in bones.EnumerateArray())
            {
                string at = $"bones[{i}]";
                Expect(b, JsonValueKind.Object, at);
                string boneName = String(b, "name", at);
                if (byName.ContainsKey(boneName))
                    throw Fail(at, $"a second bone named '{boneName}'");
                // Stays null for a root bone: without a parent name the && stops before the
                // lookup. More than one root is allowed.
                BoneData? parent = null;
                if (OptionalString(b, "parent", at) is { } parentName && !byName.TryGetValue(parentName, out parent))
                    throw Fail($"{at}/parent", $"bone '{parentName}' must come before its child '{boneName}'");
                // Position and rotation default to 0 and scale to 1, so a bone with only a name
                // sits unchanged on its parent.
                var bone = new BoneData(i, boneName, parent)
                {
                    X = Number(b, "x", at, 0),
                    Y = Number(b, "y", at, 0),
                    Rotation = Number(b, "rotation", at, 0),
                    ScaleX = Number(b, "scaleX", at, 1),
                    ScaleY = Number(b, "scaleY", at, 1),
                    Length = Number(b, "length", at, 0),
                };
                byName.Add(boneName, bone);
                _bones.Add(bone);
                i++;
            }
            // Tested after the loop, so an empty array is reported like any other format error.
            if (_bones.Count == 0)
                throw Fail("bones", "a skeleton needs at least one bone");
        }

        private void ReadSlots(JsonElement slots)
        {
            // The array position becomes the slot's index and, with it, its place in the
            // back-to-front drawing order.
            int i = 0;
            foreach (var s in slots.EnumerateArray())
            {
                string at = $"slots[{i}]";
                Expect(s, JsonValueKind.Object, at);
                string slotName = String(s, "name", at);
                if (_slots.Any(x => x.Name == slotName))
                    throw Fail(at, $"a second slot named '{slotName}'");
                string boneName = String(s, "bone", at);
                var bone = _bones.FirstOrDefault(b => b.Name == boneName) ?? throw Fail($"{at}/bone", $"no bone '{boneName}'");
                // The attachment name is stored unchecked here; Read verifies it once the
                // attachment tables are filled.
                _slots.Add(new SlotData(i, slotName, bone)
                {
                    Color = s.TryGetProperty("color", out var c) ? ReadColor(c, $"{at}/color") : Color.White,
                    AttachmentName = OptionalString(s, "attachment", at),
                });
                i++;
            }
        }

        private void ReadAttachments(JsonElement bySlot)
        {
            foreach (var slotEntry in bySlot.EnumerateObject())
            {
                // Entries may come in any order and leave slots out, because the slot's own index
                // picks the table.
                var slot = Slot(slotEntry.Name, $"attachments/{slotEntry.Name}");
                foreach (var a in Expect(slotEntry.Value, JsonValueKind.Object, $"attachments/{slot.Name}").EnumerateObject())
                {
                    string at = $"attachments/{slot.Name}/{a.Name}";
                    Expect(a.Value, JsonValueKind.Object, at);
                    string? spritePath = OptionalString(a.Value, "sprite", at);
                    Sprite? sprite = null;
                    // Three outcomes: no path gives no sprite; a path without a resolver is kept
                    // as text only; a path the resolver answers with null is an error.
                    if (spritePath is not null && resolveSprite is not null)
                        sprite = resolveSprite(spritePath) ?? throw Fail($"{at}/sprite", $"sprite '{spritePath}' not found");
                    // NaN marks a size that was not given. It cannot be mistaken for a real value,
                    // since Number rejects anything that is not finite.
                    float width = Number(a.Value, "width", at, float.NaN), height = Number(a.Value, "height", at, float.NaN);
                    if (sprite is not null)
                    {
                        // Each side is filled in separately. With a 100 by 40 sprite rectangle and
                        // only "width": 50 given, the attachment becomes 50 by 40.
                        if (float.IsNaN(width)) width = sprite.Rect.Width;
                        if (float.IsNaN(height)) height = sprite.Rect.Height;
                    }
                    if (float.IsNaN(width) || float.IsNaN(height))
                        throw Fail(at, "an attachment needs a width and a height when its sprite is not resolved");
                    // The indexer lets a later entry with the same name replace the earlier one.
                    _attachments[slot.Index][a.Name] = new RegionAttachment(a.Name, spritePath, sprite)
                    {
                        X = Number(a.Value, "x", at, 0),
                        Y = Number(a.Value, "y", at, 0),
                        Rotation = Number(a.Value, "rotation", at, 0),
                        ScaleX = Number(a.Value, "scaleX", at, 1),
                        ScaleY = Number(a.Value, "scaleY", at, 1),
                        Width = width,
                        Height = height,
                        Color = a.Value.TryGetProperty("color", out var c) ? ReadColor(c, $"{at}/color") : Color.White,
                    };
                }
            }
        }

        private void ReadEvents(JsonElement events)
        {
            foreach (var e in events.EnumerateObject())
            {
                string at = $"events/{e.Name}";
                Expect(e.Value, JsonValueKind.Object, at);
                // These are the defaults for event keys that leave a value out. The cast to int
                // drops the fraction, so 2.7 becomes 2.
                _events.Add(new EventData(e.Name)
                {
                    Int = (int)Number(e.Value, "int", at, 0),
                    Float = Number(e.Value, "float", at, 0),
                    String = OptionalString(e.Value, "string", at) ?? "",
                });
            }
        }

        private Animation ReadAnimation(string animationName, JsonElement a)
        {
            string at = $"animations/{animationName}";
            var timelines = new List<Timeline>();
            // Largest LastTime among the animation's timelines, used as the duration when none is
            // given. Timelines with LastTime 0.8 and 1.2 give 1.2.
            float lastKey = 0;

            if (a.TryGetProperty("bones", out var bones))
            {
                foreach (var boneEntry in Expect(bones, JsonValueKind.Object, $"{at}/bones").EnumerateObject())
                {
                    string bat = $"{at}/bones/{boneEntry.Name}";
                    var bone = _bones.FirstOrDefault(b => b.Name == boneEntry.Name) ?? throw Fail(bat, $"no bone '{boneEntry.Name}'");
                    foreach (var t in Expect(boneEntry.Value, JsonValueKind.Object, bat).EnumerateObject())
                    {
                        string tat = $"{bat}/{t.Name}";
                        // Returns the key elements together with times and curves of the same
                        // length, so index i means the same key in all three.
                        var keys = Keys(t.Value, tat, out var times, out var curves);
                        // A component left out of a key takes the neutral value of its kind: 0 for
                        // angle and translation, 1 for scale. A scale key with only "x": 2 thus
                        // reads as (2, 1).
                        Timeline timeline = t.Name switch
                        {
                            "rotate" => new RotateTimeline(bone.Index, times, keys.Select((k, i) => Number(k, "angle", $"{tat}[{i}]", 0)).ToArray(), curves),
                            "translate" => new TranslateTimeline(bone.Index, times, keys.Select((k, i) => new Vector2(Number(k, "x", $"{tat}[{i}]", 0), Number(k, "y", $"{tat}[{i}]", 0))).ToArray(), curves),
                            "scale" => new ScaleTimeline(bone.Index, times, keys.Select((k, i) => new Vector2(Number(k, "x", $"{tat}[{i}]", 1), Number(k, "y", $"{tat}[{i}]", 1))).ToArray(), curves),
                            _ => throw Fail(tat, $"unknown bone timeline '{t.Name}' (rotate, translate or scale)"),
                        };
                        timelines.Add(timeline);
                        lastKey = Math.Max(lastKey, timeline.LastTime);
                    }
                }
            }

            if (a.TryGetProperty("slots", out var slots))
            {
                foreach (var slotEntry in Expect(slots, JsonValueKind.Object, $"{at}/slots").EnumerateObject())
                {
                    string sat = $"{at}/slots/{slotEntry.Name}";
                    var slot = Slot(slotEntry.Name, sat);
                    foreach (var t in Expect(slotEntry.Value, JsonValueKind.Object, sat).EnumerateObject())
                    {
                        string tat = $"{sat}/{t.Name}";
                        // Curves are parsed for both kinds of slot timeline, so a malformed one is
                        // an error even on attachment keys, which do not use them.
                        var keys = Keys(t.Value, tat, out var times, out var curves);
                        Timeline timeline;
                        if (t.Name == "attachment")
                        {
                            var names = new string?[keys.Count];
                            for (int i = 0; i < keys.Count; i++)
                            {
                                // A missing or null name is valid and stays null in the array;
                                // only a real name must exist in this slot's table.
                                names[i] = OptionalString(keys[i], "name", $"{tat}[{i}]");
                                if (names[i] is { } n && !_attachments[slot.Index].ContainsKey(n))
                                    throw Fail($"{tat}[{i}]/name", $"slot '{slot.Name}' has no attachment '{n}'");
                            }
                            timeline = new AttachmentTimeline(slot.Index, times, names);
                        }
                        else if (t.Name == "color")
                        {
                            // No kind is passed to Required because a colour may be a text or an
                            // array; ReadColor does that check. Unlike the bone values, a colour
                            // has no default here.
                            var colors = keys.Select((k, i) => ReadColor(Required(k, "color", null, $"{tat}[{i}]"), $"{tat}[{i}]/color")).ToArray();
                            timeline = new ColorTimeline(slot.Index, times, colors, curves);
                        }
                        else
                        {
                            throw Fail(tat, $"unknown slot timeline '{t.Name}' (attachment or color)");
                        }
                        timelines.Add(timeline);
                        lastKey = Math.Max(lastKey, timeline.LastTime);
                    }
                }
            }

            // Remains null when the animation has no "events" entry, and is passed on to the
            // Animation that way.
            EventTimeline? eventTimeline = null;
            if (a.TryGetProperty("events", out var events))
            {
                string eat = $"{at}/events";
                var keys = Keys(events, eat, out var times, out _);
                var fired = new SkeletonEvent[keys.Count];
                for (int i = 0; i < keys.Count; i++)
                {
                    string kat = $"{eat}[{i}]";
                    string eventName = String(keys[i], "name", kat);
                    var data = _events.FirstOrDefault(e => e.Name == eventName) ?? throw Fail($"{kat}/name", $"no event '{eventName}'");
                    // Values missing from the key come from the event's own defaults. The time is
                    // the one the timeline receives for the same index, so the two agree.
                    fired[i] = new SkeletonEvent(data, times[i],
                        (int)Number(keys[i], "int", kat, data.Int), Number(keys[i], "float", kat, data.Float),
                        OptionalString(keys[i], "string", kat) ?? data.String);
                }
                eventTimeline = new EventTimeline(times, fired);
                lastKey = Math.Max(lastKey, eventTimeline.LastTime);
            }

            // A given duration wins over the last key, whether shorter or longer. Zero is allowed
            // and is also the result when there are no timelines.
            float duration = Number(a, "duration", at, lastKey);
            if (duration < 0)
                throw Fail($"{at}/duration", "must not be negative");
            return new Animation(animationName, duration, timelines, eventTimeline);
        }

        // Keys must be objects with a "time" that never goes back; "curve" shapes the way to the next key.
        private List<JsonElement> Keys(JsonElement array, string at, out float[] times, out Curve[] curves)
        {
            // Copied to a list because callers address keys by index.
            var keys = Expect(array, JsonValueKind.Array, at).EnumerateArray().ToList();
            times = new float[keys.Count];
            curves = new Curve[keys.Count];
            for (int i = 0; i < keys.Count; i++)
            {
                string kat = $"{at}[{i}]";
                Expect(keys[i], JsonValueKind.Object, kat);
                // A key without a time counts as 0, which suits the first key; after a key at 0.5
                // it fails the order check below.
                times[i] = Number(keys[i], "time", kat, 0);
                if (times[i] < 0)
                    throw Fail($"{kat}/time", "must not be negative");
                // Equal times pass: 0, 0.5, 0.5 is accepted, while 0.5, 0.2 fails at the second
                // key.
                if (i > 0 && times[i] < times[i - 1])
                    throw Fail($"{kat}/time", "keys must be in time order");
                curves[i] = keys[i].TryGetProperty("curve", out var c) ? ReadCurve(c, $"{kat}/curve") : Curve.Linear;
            }
            return keys;
        }

        private Curve ReadCurve(JsonElement c, string at)
        {
            if (c.ValueKind == JsonValueKind.String)
            {
                return c.GetString() switch
                {
                    "linear" => Curve.Linear,
                    "stepped" => Curve.Stepped,
                    var other => throw Fail(at, $"unknown curve '{other}' (linear, stepped or four Bézier numbers)"),
                };
            }
            if (c.ValueKind == JsonValueKind.Array && c.GetArrayLength() == 4 && c.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number))
            {
                // Curve.Bezier limits both x values to 0 to 1, so [0.3, 0, 1.5, 1] gets an x2 of
                // 1. The y values are kept as they are and may overshoot.
                var v = c.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                return Curve.Bezier(v[0], v[1], v[2], v[3]);
            }
            throw Fail(at, "a curve is \"linear\", \"stepped\" or [x1, y1, x2, y2]");
        }

        // "#rrggbb", "#rrggbbaa" (the '#' optional) or [r, g, b] / [r, g, b, a] on the 0 to 1 scale.
        private Color ReadColor(JsonElement c, string at)
        {
            if (c.ValueKind == JsonValueKind.String)
            {
                var hex = c.GetString()!.TrimStart('#');
                // A text of another length or with other characters falls through to the error at
                // the end.
                if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
                {
                    // Six digits are moved up one byte and given full alpha, so both forms unpack
                    // alike. "#ff8000" becomes 0xff8000ff, which gives about (1, 0.502, 0, 1).
                    if (hex.Length == 6)
                        v = (v << 8) | 0xff;
                    return new Color((v >> 24) / 255f, ((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
                }
            }
            else if (c.ValueKind == JsonValueKind.Array && c.GetArrayLength() is 3 or 4 && c.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number))
            {
                var v = c.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                // Array components are taken without clamping; a missing fourth one means opaque.
                return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1);
            }
            throw Fail(at, "a colour is \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] from 0 to 1");
        }

        /// <summary>
        /// The caller passes its own path, so the error points at the place that used the name and
        /// not at the slot list.
        /// </summary>
        private SlotData Slot(string slotName, string at) =>
            _slots.FirstOrDefault(s => s.Name == slotName) ?? throw Fail(at, $"no slot '{slotName}'");

        /// <summary>
        /// A null kind skips the kind check and leaves it to the caller.
        /// </summary>
        private JsonElement Required(JsonElement obj, string key, JsonValueKind? kind, string at)
        {
            if (!obj.TryGetProperty(key, out var v))
                throw Fail(Join(at, key), "missing");
            return kind is { } k ? Expect(v, k, Join(at, key)) : v;
        }

        /// <summary>
        /// Returns the element itself so that a check can be chained directly into enumeration.
        /// </summary>
        private JsonElement Expect(JsonElement v, JsonValueKind kind, string at) =>
            v.ValueKind == kind ? v : throw Fail(at, $"expected {Describe(kind)}, found {Describe(v.ValueKind)}");

        /// <summary>
        /// Missing, null and empty texts all fail here, which keeps names usable as dictionary keys
        /// and in error paths.
        /// </summary>
        private string String(JsonElement obj, string key, string at) =>
            OptionalString(obj, key, at) is { Length: > 0 } s ? s : throw Fail(Join(at, key), "a non-empty text is needed");

        /// <summary>
        /// An explicit null counts as missing, but any other kind that is not a text is an error
        /// instead of being ignored.
        /// </summary>
        private string? OptionalString(JsonElement obj, string key, string at)
        {
            if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
                return null;
            return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Fail(Join(at, key), $"expected a text, found {Describe(v.ValueKind)}");
        }

        /// <summary>
        /// Only a missing key yields the fallback; an explicit null fails, unlike in
        /// OptionalString.
        /// </summary>
        private float Number(JsonElement obj, string key, string at, float fallback)
        {
            if (!obj.TryGetProperty(key, out var v))
                return fallback;
            // The kind is tested first because GetSingle throws on anything but a number. The
            // finite test catches literals beyond the range of float, such as 1e60.
            if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle()))
                throw Fail(Join(at, key), $"expected a number, found {Describe(v.ValueKind)}");
            return v.GetSingle();
        }

        /// <summary>
        /// The root has an empty path, so its keys get no leading slash: "bones", not "/bones".
        /// </summary>
        private static string Join(string at, string key) => at.Length == 0 ? key : $"{at}/{key}";

        private static string Describe(JsonValueKind kind) => kind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.String => "a text",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "a boolean",
            JsonValueKind.Null => "null",
            _ => "nothing",
        };

        /// <summary>
        /// Builds the exception without throwing it, so callers can write "throw Fail(...)" inside
        /// ?? and switch expressions. With name "hero" and path "bones[2]/x" the message starts
        /// "skeleton 'hero', bones[2]/x:".
        /// </summary>
        private SkeletonFormatException Fail(string at, string message) =>
            new(at.Length == 0 ? $"skeleton '{name}': {message}" : $"skeleton '{name}', {at}: {message}");
    }
}
