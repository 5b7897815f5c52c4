/*
 * Checks how client frames are cut from a byte sequence and decoded as data or talk frames.
 * ClientFrameWriter produces the wire bytes, ClientFrameReader.TryRead takes one frame off the
 * front of the buffer passed by reference, and AsData or AsTalk interprets that frame. Some tests
 * shorten or alter the bytes to separate three outcomes: not enough data yet, a broken frame
 * length, and a payload length that is only found wrong on decoding. Segments builds the most
 * fragmented input possible for the cutting test.
 */
using System.Buffers;
using System.Text;
using Qmx.GameServer.Protocol;

namespace Qmx.GameServer.Tests.Protocol;

public class ClientFrameTests
{
    [Fact]
    public void Data_frame_reads_back_every_header_field()
    {
        // The values differ in every byte, so a swapped byte order shows, and the command has its
        // top bit set, so it would not survive being read as a signed number.
        byte[] wire = ClientFrameWriter.Data(0xA0B0C0D0, PayloadKind.Schema, [1, 2, 3], serverType: 0x1234, zipFlag: 2);
        var buffer = new ReadOnlySequence<byte>(wire);

        Assert.True(ClientFrameReader.TryRead(ref buffer, out var frame));
        var data = frame!.AsData();

        Assert.True(buffer.IsEmpty);
        // The expected frame borrows data.Payload, so this comparison covers only the header
        // fields. The payload bytes are compared on the next line.
        Assert.Equal(new DataFrame(2, PayloadKind.Schema, 0x1234, 0xA0B0C0D0, data.Payload), data);
        Assert.Equal(new byte[] { 1, 2, 3 }, data.Payload.ToArray());
    }

    [Fact]
    public void Frames_are_cut_from_a_sequence_whatever_its_segments()
    {
        byte[] wire = [.. ClientFrameWriter.Json(1, "first"), .. ClientFrameWriter.Json(2, "second")];
        // one segment per byte: every field straddles segment boundaries
        var buffer = Segments.OneBytePerSegment(wire);
        var commands = new List<uint>();

        // Each successful read moves the buffer past one frame, and the loop ends when the emptied
        // buffer yields no more.
        while (ClientFrameReader.TryRead(ref buffer, out var frame))
            commands.Add(frame!.Command);

        Assert.Equal(new uint[] { 1, 2 }, commands);
        Assert.True(buffer.IsEmpty);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(11)]
    public void Incomplete_frame_waits_and_leaves_the_buffer_untouched(int available)
    {
        // The whole frame is 13 bytes, 12 ahead of the text and 1 for it. The cases stop inside
        // the 2-byte length, right after it, and two bytes before the end.
        byte[] wire = ClientFrameWriter.Json(1, "x");
        var buffer = new ReadOnlySequence<byte>(wire, 0, available);

        Assert.False(ClientFrameReader.TryRead(ref buffer, out _));
        Assert.Equal(available, buffer.Length);
    }

    [Fact]
    public void Frame_length_below_the_header_is_a_protocol_error()
    {
        // The declared length is 9 and 11 bytes are present, so the reader cannot pass this off as
        // a frame still arriving.
        var buffer = new ReadOnlySequence<byte>(new byte[] { 0, 9, 0, 0, 0, 0, 0, 0, 0, 0, 0 });
        try
        {
            ClientFrameReader.TryRead(ref buffer, out _);
            // The exception thrown by Assert.Fail is not an InvalidDataException, so the catch
            // below does not swallow it.
            Assert.Fail("a frame of 9 bytes was accepted");
        }
        catch (InvalidDataException)
        {
        }
    }

    [Fact]
    public void Data_frame_whose_payload_length_disagrees_is_refused()
    {
        byte[] wire = ClientFrameWriter.Json(1, "abc");
        wire[11] = 2; // claims 2 payload bytes, carries 3
        var buffer = new ReadOnlySequence<byte>(wire);
        // The frame length itself is intact, so cutting succeeds and the mismatch appears only in
        // AsData.
        Assert.True(ClientFrameReader.TryRead(ref buffer, out var frame));

        Assert.Throws<InvalidDataException>(() => frame!.AsData());
    }

    [Fact]
    public void Talk_frame_reads_version_command_text_and_extra_bytes()
    {
        // 0xFF never occurs in UTF-8, so extra bytes treated as part of the text would not come
        // back unchanged.
        byte[] wire = ClientFrameWriter.Talk(3, 77, "你好", [0xFF, 0x00, 0x10]);
        var buffer = new ReadOnlySequence<byte>(wire);
        Assert.True(ClientFrameReader.TryRead(ref buffer, out var frame));

        var talk = frame!.AsTalk();

        Assert.Equal(3u, talk.Version);
        Assert.Equal(77u, talk.Command);
        Assert.Equal(77u, frame.Command);
        Assert.Equal("你好", talk.Text);
        Assert.Equal(new byte[] { 0xFF, 0x00, 0x10 }, talk.Extra.ToArray());
        Assert.Equal(6 + 12 + 3, frame.Body.Length);
    }

    [Fact]
    public void Compressed_data_frame_decodes_its_text()
    {
        // The test compresses the payload itself and declares it with zipFlag 1, so Text() has to
        // decompress before it decodes.
        byte[] packed = SnappyBlock.Compress(Encoding.UTF8.GetBytes("hello hello hello"));
        byte[] wire = ClientFrameWriter.Data(4, PayloadKind.Json, packed, zipFlag: 1);
        var buffer = new ReadOnlySequence<byte>(wire);
        Assert.True(ClientFrameReader.TryRead(ref buffer, out var frame));

        Assert.Equal("hello hello hello", frame!.AsData().Text());
    }
}

internal static class Segments
{
    /// <summary>
    /// Needs at least one byte, since the first segment is cut before the loop and an empty array
    /// makes AsMemory throw. The final 1 is the end index within the last segment.
    /// </summary>
    public static ReadOnlySequence<byte> OneBytePerSegment(byte[] bytes)
    {
        var first = new Segment(bytes.AsMemory(0, 1), 0);
        var last = first;
        for (int i = 1; i < bytes.Length; i++)
            last = last.Append(bytes.AsMemory(i, 1));
        return new ReadOnlySequence<byte>(first, 0, last, 1);
    }

    private sealed class Segment : ReadOnlySequenceSegment<byte>
    {
        public Segment(ReadOnlyMemory<byte> memory, long runningIndex)
        {
            Memory = memory;
            RunningIndex = runningIndex;
        }

        public Segment Append(ReadOnlyMemory<byte> memory)
        {
            // The running index is the offset of the segment from the start of the sequence, here
            // 0, 1, 2 and so on. The sequence computes its length and positions from it, so a
            // wrong value would corrupt both.
            var next = new Segment(memory, RunningIndex + Memory.Length);
            Next = next;
            return next;
        }
    }
}
