/*
 * Turns one frame of input into bytes and back, with no tags or version in the data. Decode must
 * therefore read the same fields, in the same order and widths, as Write puts them; a change to
 * one needs the same change in the other.
 */
using System.Numerics;
using Qmx.Engine.Input;

namespace Qmx.Client.DevTools.Recording;

/// <summary>An input frame as a record keeps it: pointers, wheel, typed text, keys and pasted text.</summary>
public static class InputCodec
{
    public static byte[] Encode(InputFrame frame)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer))
            Write(w, frame);
        // ToArray still works after the writer has closed the stream, and by then everything is
        // flushed.
        return buffer.ToArray();
    }

    public static void Write(BinaryWriter w, InputFrame frame)
    {
        {
            // The count is one byte, so at most 255 pointers; each takes 13 bytes.
            w.Write((byte)frame.Pointers.Count);
            foreach (var p in frame.Pointers)
            {
                w.Write(p.Id);
                w.Write(p.Position.X);
                w.Write(p.Position.Y);
                w.Write(p.Pressed);
            }
            w.Write(frame.Scroll.X);
            w.Write(frame.Scroll.Y);
            w.Write(frame.Text.ToString());
            w.Write((ushort)frame.Keys.Count);
            foreach (var key in frame.Keys)
                w.Write((int)key);
            // The flag tells no paste (null) from a pasted empty text, since both write an empty
            // string.
            w.Write(frame.Clipboard is not null);
            w.Write(frame.Clipboard ?? "");
        }
    }

    /// <summary>Fills a cleared frame from a kept one.</summary>
    public static void Decode(byte[] payload, InputFrame frame)
    {
        using var r = new BinaryReader(new MemoryStream(payload));
        int pointers = r.ReadByte();
        // Arguments are evaluated left to right, which matches the written order: id, x, y,
        // pressed.
        for (int i = 0; i < pointers; i++)
            frame.Pointers.Add(new PointerSample(r.ReadInt32(), new Vector2(r.ReadSingle(), r.ReadSingle()), r.ReadBoolean()));
        frame.Scroll = new Vector2(r.ReadSingle(), r.ReadSingle());
        // Pointers, text and keys are added to what the frame holds, hence the need for a cleared
        // one.
        frame.Text.Append(r.ReadString());
        int keys = r.ReadUInt16();
        for (int i = 0; i < keys; i++)
            frame.Keys.Add((KeyCode)r.ReadInt32());
        bool pasted = r.ReadBoolean();
        string clipboard = r.ReadString();
        frame.Clipboard = pasted ? clipboard : null;
    }
}
