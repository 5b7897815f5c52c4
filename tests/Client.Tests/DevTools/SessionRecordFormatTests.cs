/*
 * Checks the byte format of a session record by writing one into memory with SessionRecordWriter
 * and reading it back through SessionRecordReader. Write returns the finished bytes and Read
 * parses them, so a test can cut, patch or replace bytes in between. One test follows payloads
 * through the round trip and through their own codecs; the others expect a SessionRecordException
 * with a one-line message naming session.qrec. Header bytes, version offsets and the eight-byte
 * trailer are spelled out as literals, so a change of format has to be made here as well.
 */
using System.Numerics;
using Qmx.Client.DevTools.Recording;
using Qmx.Engine.Input;
using Qmx.Engine.Session;
using Qmx.Shell.Platform;

namespace Qmx.Client.Tests.DevTools;

public class SessionRecordFormatTests
{
    /// <summary>
    /// The using statement ends before ToArray, because disposing the writer is what completes the
    /// record: fill only adds frames and items, yet the reader insists on an end mark and a
    /// trailer.
    /// </summary>
    private static byte[] Write(Action<SessionRecordWriter> fill)
    {
        var file = new MemoryStream();
        using (var writer = new SessionRecordWriter(new KeepOpen(file)))
            fill(writer);
        return file.ToArray();
    }

    /// <summary>
    /// Serves both as the source of a payload and as the expected result, so two calls must give
    /// equal entries. The random file name keeps instances apart, and KeepInMemory is itself
    /// asserted after a restore.
    /// </summary>
    private static Qmx.Engine.Prefs.Preferences Prefs()
    {
        var prefs = new Qmx.Engine.Prefs.Preferences(Path.Combine(Path.GetTempPath(), $"qmx-prefs-{Guid.NewGuid():N}.json")) { KeepInMemory = true };
        prefs.SetInt("s_music", 60);
        prefs.SetFloat("scale", 1.5f);
        prefs.SetString("language", "英语");
        return prefs;
    }

    private static SessionRecord Read(byte[] bytes) => SessionRecordReader.Read(new MemoryStream(bytes), "session.qrec");

    [Fact]
    public void Every_kind_of_item_comes_back_in_its_frame_and_order()
    {
        // The samples cover a fractional and a negative position, both values of the pointer flag,
        // and text whose characters take one, two and three bytes in UTF-8.
        var input = new InputFrame();
        input.Pointers.Add(new PointerSample(0, new Vector2(10.5f, 700), true));
        input.Pointers.Add(new PointerSample(3, new Vector2(-1, 2), false));
        input.Scroll = new Vector2(0, -2);
        input.Text.Append("hé 漢");
        input.Keys.AddRange([KeyCode.Return, KeyCode.F5]);
        input.Clipboard = "pasted";
        // Random bytes hardly compress, so this payload stays large inside the Brotli stream; the
        // fixed seed repeats the same bytes in each run.
        var large = new byte[200_000];
        new Random(7).NextBytes(large);
        // The order matters: the slices ..3, 3..6 and 6.. below decide the frame of each item, and
        // the indexes 2, 3, 7 and 9 pick payloads to decode. The empty Web payload covers a length
        // of zero.
        var items = new (OutsideKind Kind, byte[] Payload)[]
        {
            (OutsideKind.Startup, "qmx-hall://room/000012"u8.ToArray()),
            (OutsideKind.Seeds, new byte[16]),
            (OutsideKind.Preferences, PreferencesCodec.Encode(Prefs())),
            (OutsideKind.Input, InputCodec.Encode(input)),
            (OutsideKind.Socket, [1, 2, 3]),
            (OutsideKind.Web, []),
            (OutsideKind.Download, large),
            (OutsideKind.Native, NativeMessages.Encode("main", "Qmx_OnGetExternalStartupCmdRet", "")),
            (OutsideKind.Completion, BitConverter.GetBytes(12L)),
            (OutsideKind.Check, CheckEntry.Of("socket send", "{\"cmd\":1}"u8).Encode()),
        };
        var bytes = Write(w =>
        {
            // Items written before the first BeginFrame belong to frame 0.
            foreach (var (kind, payload) in items[..3])
                w.Write(kind, payload);
            w.BeginFrame(1.0 / 60);
            foreach (var (kind, payload) in items[3..6])
                w.Write(kind, payload);
            w.BeginFrame(0.25);
            w.BeginFrame(1e-9);
            foreach (var (kind, payload) in items[6..])
                w.Write(kind, payload);
        });

        // Eight bytes of signature, then the version as two bytes with the low one first: 1 is
        // stored as 01 00.
        Assert.True(bytes.AsSpan().StartsWith("QMXREC\r\n\u0001\u0000"u8));
        var record = Read(bytes);
        // Compared without tolerance, so frame times must be kept as full doubles; 1e-9 would
        // vanish in any coarse rounding.
        Assert.Equal([1.0 / 60, 0.25, 1e-9], record.FrameSeconds);
        // Frame 2 has no items because the third BeginFrame follows the second directly, so the
        // numbers jump from 1 to 3.
        Assert.Equal([0L, 0, 0, 1, 1, 1, 3, 3, 3, 3], record.Items.Select(i => i.Frame));
        Assert.Equal(items.Select(i => i.Kind), record.Items.Select(i => i.Kind));
        Assert.All(items.Zip(record.Items), pair => Assert.Equal(pair.First.Payload, pair.Second.Payload));
        // A kind added to the enum fails here until the list above has an item for it. Frame and
        // End are left out because they are marks of the format and not items.
        Assert.Equal(Enum.GetValues<OutsideKind>().Except([OutsideKind.Frame, OutsideKind.End]), record.Items.Select(i => i.Kind).Distinct().Order());

        // The payloads the seams write read back as they were.
        var again = new InputFrame();
        InputCodec.Decode(record.Items[3].Payload, again);
        Assert.Equal(input.Pointers, again.Pointers);
        Assert.Equal((input.Scroll, "hé 漢", "pasted"), (again.Scroll, again.Text.ToString(), again.Clipboard));
        Assert.Equal(input.Keys, again.Keys);
        Assert.Equal(("main", "Qmx_OnGetExternalStartupCmdRet", ""), NativeMessages.Decode(record.Items[7].Payload));
        Assert.Equal(CheckEntry.Of("socket send", "{\"cmd\":1}"u8), CheckEntry.Decode(record.Items[9].Payload));
        var prefs = Prefs();
        // Restoring must replace the whole set: an entry missing from the payload has to
        // disappear, not just the shared ones be overwritten.
        prefs.SetString("other", "gone");
        PreferencesCodec.Restore(record.Items[2].Payload, prefs);
        Assert.Equal(Prefs().Entries.OrderBy(e => e.Key), prefs.Entries.OrderBy(e => e.Key));
        Assert.True(prefs.KeepInMemory); // a replay never writes the player's preferences
    }

    [Fact]
    public void A_cut_off_record_is_refused_with_one_line_wherever_it_was_cut()
    {
        var bytes = Write(w =>
        {
            for (int f = 0; f < 50; f++)
            {
                w.BeginFrame(1.0 / 60);
                w.Write(OutsideKind.Input, new byte[40 + f]);
            }
        });
        Assert.Equal(50, Read(bytes).FrameCount);
        // Lengths 3 and 9 end inside the ten-byte header, so the file is not recognised at all.
        // From 11 on the header is whole and the cut falls in the compressed data or, for the last
        // length, in the trailer.
        foreach (int keep in new[] { 3, 9, 11, bytes.Length / 2, bytes.Length - 1 })
        {
            var e = Assert.Throws<SessionRecordException>(() => Read(bytes[..keep]));
            Assert.DoesNotContain('\n', e.Message);
            Assert.Contains("session.qrec", e.Message);
            Assert.Matches(keep < 10 ? "is not a session record" : "is damaged", e.Message);
        }
    }

    [Fact]
    public void A_whole_stream_without_its_end_mark_is_damaged_not_short()
    {
        // Header, a compressed frame mark and nothing more, with a trailer that matches.
        var compressed = new MemoryStream();
        // The ten bytes are the kind, the length 8 and the double 1.0 in little-endian order.
        // Disposing the Brotli stream writes its final block, and leaveOpen keeps
        // compressed.Length readable afterwards.
        using (var brotli = new System.IO.Compression.BrotliStream(compressed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            brotli.Write([(byte)OutsideKind.Frame, 8, 0, 0, 0, 0, 0, 0, 0xF0, 0x3F]);
        var file = new MemoryStream();
        file.Write("QMXREC\r\n\u0001\u0000"u8);
        file.Write(compressed.ToArray());
        // The trailer holds the compressed length as a long. It agrees with the data here, so the
        // reader gets past it and fails on the missing end mark.
        file.Write(BitConverter.GetBytes(compressed.Length));
        var e = Assert.Throws<SessionRecordException>(() => Read(file.ToArray()));
        Assert.Equal("session.qrec is damaged: it ends after frame 1 without its end mark", e.Message);
    }

    [Theory]
    [InlineData(2, "session.qrec is a session record of version 2; this client reads version 1")]
    [InlineData(0, "session.qrec is a session record of version 0; this client reads version 1")]
    public void A_record_of_another_version_is_refused(ushort version, string message)
    {
        var bytes = Write(w => w.BeginFrame(0.5));
        // The version lies outside the compressed part, so it can be patched in place without
        // disturbing the rest.
        bytes[8] = (byte)version;
        bytes[9] = (byte)(version >> 8);
        Assert.Equal(message, Assert.Throws<SessionRecordException>(() => Read(bytes)).Message);
    }

    [Fact]
    public void Foreign_files_and_unknown_items_are_refused()
    {
        Assert.Equal("session.qrec is not a session record", Assert.Throws<SessionRecordException>(() => Read("PNG\r\n\u001a\n whatever it is"u8.ToArray())).Message);
        Assert.Equal("session.qrec is not a session record", Assert.Throws<SessionRecordException>(() => Read([])).Message);
        // The writer accepts a kind it does not know; it is the reader that refuses it.
        var unknown = Write(w => { w.BeginFrame(0.5); w.Write((OutsideKind)200, [1]); });
        Assert.Equal("session.qrec is damaged: an item of unknown kind 200 in frame 1", Assert.Throws<SessionRecordException>(() => Read(unknown)).Message);
        // The right header over something that is not a compressed stream.
        var garbage = Write(_ => { })[..10].Concat(Enumerable.Repeat((byte)0xFF, 64)).Concat(BitConverter.GetBytes(64L)).ToArray();
        // The trailer says 64 and 64 bytes of 0xFF follow the header, so the length agrees and the
        // failure has to come from decompressing.
        Assert.Matches("is damaged", Assert.Throws<SessionRecordException>(() => Read(garbage)).Message);
    }

    /// <summary>Keeps the memory readable after the writer closes its stream.</summary>
    private sealed class KeepOpen(Stream inner) : Stream
    {
        /// <summary>
        /// Reading and seeking are refused, so the writer has to produce the record strictly
        /// forward. Dispose is not overridden, which is why closing this wrapper leaves the inner
        /// stream open.
        /// </summary>
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    }
}
